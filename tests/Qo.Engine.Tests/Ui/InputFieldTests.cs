/*
 * Drives a text input field through simulated taps, drags, keys and typing, and checks what it
 * holds, shows, selects and reports. Each test takes a fresh setup from Make, which ties a field
 * to a label and a placeholder, records its events in lists and replaces the clipboard with a
 * string. Typing reaches a field only after a tap or a Select call has focused it. Results are
 * read from the field, its label and the draw commands. Coordinates depend on Make: the field
 * starts at (100, 100), is 40 high, and its 20 px letters are 11 wide.
 */
using Qo.Engine.Input;
using Qo.Engine.Rendering;
using Qo.Engine.Ui;

namespace Qo.Engine.Tests.Ui;

public class InputFieldTests
{
    private sealed class Field
    {
        public required UiFixture Ui;
        public required InputField Input;
        public required Text Label;
        public required Text Placeholder;
        /// <summary>
        /// Gets one entry per change of the value, not per letter: typing two syllables in one call
        /// adds one entry.
        /// </summary>
        public List<string> Changes = [];
        public List<string> Ends = [];
        public string? Clipboard;

        /// <summary>
        /// The point is 50 px into the field and halfway down, so it also hits the 100 px wide
        /// variant. The tap places the caret too, so tests that begin with text press End before
        /// they edit.
        /// </summary>
        public void Focus() => Ui.Tap(150, 120);
    }

    // Glyphs rounded up to whole pixels at the size they are drawn at, as a real font's are.
    private sealed class WholePixelMeasurer : ITextMeasurer
    {
        /// <summary>
        /// Width is rounded per glyph, so it does not scale evenly: size 20 gives 11 per letter,
        /// but size 11 gives 7 (6.05 rounded up), not 6.05.
        /// </summary>
        public System.Numerics.Vector2 Measure(string text, float fontSize, bool bold = false) => new(text.Length * MathF.Ceiling(fontSize * 0.55f), fontSize * 1.2f);

        public float LineHeight(float fontSize) => fontSize * 1.2f;

        public int Generation => 0;
    }

    /// <summary>
    /// The caller must dispose the returned Ui. The width decides how many letters a single line
    /// can show; the default 600 holds every text used here without scrolling, apart from the tests
    /// that pass a smaller one.
    /// </summary>
    private static Field Make(float width = 600)
    {
        var ui = new UiFixture();
        var input = ui.Add<InputField>("field", 100, 100, width, 40);
        input.gameObject.AddComponent<Image>();
        var placeholder = ui.Add<Text>("placeholder", 100, 100, width, 40, input.transform);
        placeholder.text = "Enter name";
        var label = ui.Add<Text>("text", 100, 100, width, 40, input.transform);
        label.fontSize = 20;
        label.raycastTarget = false;
        input.textComponent = label;
        input.placeholder = placeholder;
        var f = new Field { Ui = ui, Input = input, Label = label, Placeholder = placeholder };
        input.onValueChanged.AddListener(f.Changes.Add);
        input.onEndEdit.AddListener(f.Ends.Add);
        // Both hooks close over f, so they can only be set once it exists. A clipboard that is
        // still null is pasted as empty text.
        ui.App.Input.GetClipboard = () => f.Clipboard ?? "";
        ui.App.Input.SetClipboard = v => f.Clipboard = v;
        return f;
    }

    /// <summary>
    /// At scale 0.55 the 20 px text is drawn at 11 px, where a letter takes 7 px, or about 12.7 in
    /// label units. The 18 letters that fit 200 at scale 1 would then need about 229, so the window
    /// must be chosen from widths at the drawn size.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.55f)]
    [InlineData(1.7f)]
    public void ALongAddressStaysOnOneLineOfASingleLineFieldAtAnyScale(float scale)
    {
        var f = Make(200);
        using var _ = f.Ui;
        f.Ui.App.TextMeasurer = new WholePixelMeasurer();
        f.Input.transform.localScale = new System.Numerics.Vector3(scale, scale, 1);
        f.Input.text = "first.last-name@mail-server.co.kr and more words";
        var layout = f.Label.GetLayout();
        Assert.Single(layout.lines);
        Assert.True(layout.width <= f.Label.rectTransform.rect.width + 0.01f, $"the shown window is {layout.width} wide in a {f.Label.rectTransform.rect.width} label");
    }

    [Fact]
    public void TypingHangulIntoAFocusedFieldAndEnterEndsTheEditOnce()
    {
        var f = Make();
        using var _ = f.Ui;
        // Nothing has focus yet, so this text must be dropped and the placeholder must stay.
        f.Ui.Host.Type("ignored");
        Assert.Equal("", f.Input.text);
        Assert.True(f.Placeholder.enabled);

        f.Focus();
        Assert.True(f.Input.isFocused);
        // An owner may hide the placeholder while the field is empty; drawing does not bring it back.
        f.Placeholder.enabled = false;
        f.Ui.Host.Draw();
        Assert.False(f.Placeholder.enabled);
        f.Ui.Host.Type("안녕");
        f.Ui.Host.Type("하세요");
        Assert.Equal("안녕하세요", f.Input.text);
        Assert.Equal("안녕하세요", f.Label.text);
        Assert.False(f.Placeholder.enabled);
        Assert.Equal(["안녕", "안녕하세요"], f.Changes);
        f.Ui.Key(Key.Backspace);
        f.Ui.Chord(Key.Control, Key.A);
        // Emptying the field brings back the placeholder that was switched off by hand above: the
        // change of text does this, not drawing.
        f.Ui.Key(Key.Delete);
        Assert.True(f.Placeholder.enabled);
        f.Ui.Host.Type("안녕하세요");

        f.Ui.Key(Key.Enter);
        Assert.False(f.Input.isFocused);
        Assert.Equal(["안녕하세요"], f.Ends);
        Assert.Equal("안녕하세요", f.Changes[^1]);
        // The edit has already ended with Enter, so a tap elsewhere must not report a second end.
        f.Ui.Tap(1500, 900);
        Assert.Equal(["안녕하세요"], f.Ends);
    }

    [Fact]
    public void LosingFocusEndsTheEditAndTypingNoLongerReachesTheField()
    {
        var f = Make();
        using var _ = f.Ui;
        f.Focus();
        f.Ui.Host.Type("abc");
        f.Ui.Tap(1500, 900);
        Assert.Equal(["abc"], f.Ends);
        f.Ui.Host.Type("d");
        Assert.Equal("abc", f.Input.text);
    }

    [Fact]
    public void ArrowsHomeEndBackspaceDeleteAndShiftSelectionEdit()
    {
        var f = Make();
        using var _ = f.Ui;
        f.Focus();
        f.Ui.Host.Type("hello");
        // Two steps left from the end put the caret at 3, as "hel|lo". Backspace then removes the
        // letter before it and Delete the one after it, leaving "he|o".
        f.Ui.Key(Key.Left);
        f.Ui.Key(Key.Left);
        f.Ui.Key(Key.Backspace);
        Assert.Equal("helo", f.Input.text);
        f.Ui.Key(Key.Delete);
        Assert.Equal("heo", f.Input.text);
        f.Ui.Key(Key.Home);
        f.Ui.Host.Type("¡");
        Assert.Equal("¡heo", f.Input.text);

        f.Ui.Key(Key.End);
        // Shift keeps the anchor at 4 while the caret moves to 2. Typing replaces the selected
        // "eo" and leaves the caret after the new letter, at 3.
        f.Ui.Chord(Key.Shift, Key.Left);
        f.Ui.Chord(Key.Shift, Key.Left);
        Assert.Equal("eo", f.Input.selectedText);
        f.Ui.Host.Type("X");
        Assert.Equal("¡hX", f.Input.text);
        Assert.Equal(3, f.Input.caretPosition);
    }

    [Fact]
    public void ClipboardChordsCopyCutPasteAndSelectAll()
    {
        var f = Make();
        using var _ = f.Ui;
        f.Focus();
        f.Ui.Host.Type("copy me");
        f.Ui.Chord(Key.Control, Key.A);
        f.Ui.Chord(Key.Control, Key.C);
        Assert.Equal("copy me", f.Clipboard);
        f.Ui.Chord(Key.Control, Key.X);
        Assert.Equal("", f.Input.text);
        // A single-line field drops the line break on paste and joins the two parts without a
        // space.
        f.Clipboard = "line\none 한글";
        f.Ui.Chord(Key.Control, Key.V);
        Assert.Equal("lineone 한글", f.Input.text);
        Assert.Equal("lineone 한글", f.Changes[^1]);
    }

    [Fact]
    public void APasswordFieldMasksAndNeverCopies()
    {
        var f = Make();
        using var _ = f.Ui;
        f.Input.contentType = InputContentType.Password;
        f.Focus();
        f.Ui.Host.Type("s3cret");
        Assert.Equal("s3cret", f.Input.text);
        Assert.Equal("******", f.Label.text);
        f.Clipboard = "before";
        f.Ui.Chord(Key.Control, Key.A);
        f.Ui.Chord(Key.Control, Key.C);
        // Cut must do nothing at all here: if it only skipped the copy, the password would be
        // deleted without reaching the clipboard.
        f.Ui.Chord(Key.Control, Key.X);
        Assert.Equal("before", f.Clipboard);
        Assert.Equal("s3cret", f.Input.text);
        // The drawn commands are searched as well, since the real text could reach the screen by a
        // way other than the label's text.
        Assert.DoesNotContain(f.Ui.Commands<TextCommand>(), c => c.Text.Contains("s3cret"));

        // Changing the input type must refresh the label at once, without a new edit or a frame.
        f.Input.inputType = InputType.Standard;
        Assert.Equal("s3cret", f.Label.text);
    }

    /// <summary>
    /// Characters are judged against the text accepted so far: a minus counts only at the start, a
    /// second decimal point or @ is dropped, and so is a dot right after a dot. Name also changes
    /// case and reduces two spaces to one.
    /// </summary>
    [Theory]
    [InlineData(InputContentType.IntegerNumber, "-12-3a4", "-1234")]
    [InlineData(InputContentType.DecimalNumber, "1.2.3", "1.23")]
    [InlineData(InputContentType.Alphanumeric, "ab-c 9!", "abc9")]
    [InlineData(InputContentType.EmailAddress, "a..b@@c.d 한", "a.b@c.d")]
    [InlineData(InputContentType.Name, "jOHN  smith", "John Smith")]
    [InlineData(InputContentType.Pin, "12a34", "1234")]
    public void ContentTypesFilterTypedCharacters(InputContentType type, string typed, string expected)
    {
        var f = Make();
        using var _ = f.Ui;
        f.Input.contentType = type;
        f.Focus();
        f.Ui.Host.Type(typed);
        Assert.Equal(expected, f.Input.text);
    }

    [Fact]
    public void AValidationHookAndTheCharacterLimitApplyToTypingPastingAndSetting()
    {
        var f = Make();
        using var _ = f.Ui;
        f.Input.characterLimit = 5;
        f.Input.onValidateInput = (_, _, c) => c == '!' ? '\0' : c;
        // The hook runs before the limit is counted. Cutting to five first would keep "ab!cd" and
        // end as "abcd", while here the rejected mark uses up no room.
        f.Input.text = "ab!cdefg";
        Assert.Equal("abcde", f.Input.text);
        f.Focus();
        f.Ui.Key(Key.End);
        f.Ui.Host.Type("x");
        Assert.Equal("abcde", f.Input.text);
        f.Ui.Key(Key.Backspace);
        // Four letters remain, so one place is free: both marks are rejected, the first z fits and
        // the second is cut off.
        f.Clipboard = "!!zz";
        f.Ui.Chord(Key.Control, Key.V);
        Assert.Equal("abcdz", f.Input.text);
    }

    [Fact]
    public void ALongSingleLineShowsTheWindowAroundTheCaret()
    {
        var f = Make(width: 100);
        using var _ = f.Ui;
        f.Focus();
        f.Ui.Host.Type("abcdefghijklmnopqrstuvwxyz");
        // 20 px letters are 11 wide: nine fit in 100.
        Assert.Equal("rstuvwxyz", f.Label.text);
        // The window follows the caret, so moving it to the start shows the first nine letters
        // instead of the last nine.
        f.Ui.Key(Key.Home);
        Assert.Equal("abcdefghi", f.Label.text);
    }

    [Fact]
    public void ClickingAndDraggingPlaceTheCaretAndTheSelection()
    {
        var f = Make();
        using var _ = f.Ui;
        f.Input.text = "abcdefgh";
        // Characters are 11 px wide from x = 100.
        f.Ui.Tap(100 + 33 + 2, 120);
        Assert.Equal(3, f.Input.caretPosition);
        // A press takes the nearest gap between letters: 9 px in is nearer to 11 than to 0 and
        // gives 1, and 69 px in gives 6.
        f.Ui.Drag(100 + 11 - 2, 120, 100 + 66 + 3, 120);
        Assert.Equal(1, f.Input.selectionAnchorPosition);
        Assert.Equal(6, f.Input.selectionFocusPosition);
        Assert.Equal("bcdef", f.Input.selectedText);
        // The selection is found by its fill colour. It starts at 100 + 11 and covers five
        // letters, 55 px.
        var sel = Assert.Single(f.Ui.Commands<RectCommand>(), c => c.Fill == f.Input.selectionColor);
        Assert.Equal(111, sel.Rect.x, 2);
        Assert.Equal(55, sel.Rect.width, 2);
    }

    [Fact]
    public void ADoubleClickSelectsAllAndAMultiLineFieldTakesEnterAsANewLine()
    {
        var f = Make();
        using var _ = f.Ui;
        f.Input.text = "two words";
        f.Ui.Tap(150, 120);
        f.Ui.Tap(150, 120);
        Assert.Equal("two words", f.Input.selectedText);

        f.Input.lineType = InputLineType.MultiLineNewline;
        // End also clears the selection made by the double click; otherwise Enter would replace
        // the whole text with the line break.
        f.Ui.Key(Key.End);
        f.Ui.Key(Key.Enter);
        f.Ui.Host.Type("next");
        Assert.True(f.Input.isFocused);
        Assert.Equal("two words\nnext", f.Input.text);
        Assert.Empty(f.Ends);
        // The caret sits on the second line, after "next" (4 letters of 11).
        Assert.Equal(new System.Numerics.Vector2(44, 24), f.Input.CaretPoint(f.Input.caretPosition));
    }

    [Fact]
    public void EnterCanHandTheFocusToTheNextFieldWhichThenTakesTheTyping()
    {
        var f = Make();
        using var _ = f.Ui;
        var next = f.Ui.Add<InputField>("next", 100, 300, 600, 40);
        next.textComponent = f.Ui.Add<Text>("next text", 100, 300, 600, 40, next.transform);
        var focus = new List<string>();
        next.onFocusGained.AddListener(t => focus.Add("gained " + t));
        f.Input.onFocusLost.AddListener(t => focus.Add("lost " + t));
        // The focus moves from inside the submit handler, so the field's own end of edit must not
        // clear the new selection afterwards.
        f.Input.onSubmit.AddListener(_ => next.Select());

        f.Focus();
        f.Ui.Host.Type("id");
        f.Ui.Key(Key.Enter);
        Assert.True(next.isFocused, $"selected {f.Ui.Events.currentSelectedGameObject?.name}");
        f.Ui.Host.Type("pw");
        Assert.Equal("id", f.Input.text);
        Assert.Equal("pw", next.text);
        Assert.Equal(["id"], f.Ends);
        Assert.Equal(["lost id", "gained "], focus);

        // Disabling the focused field must both end its focus and clear the event system's
        // selection, or the selection would point at a field that takes no input.
        next.interactable = false;
        Assert.False(next.isFocused);
        Assert.Null(f.Ui.Events.currentSelectedGameObject);
    }
}
