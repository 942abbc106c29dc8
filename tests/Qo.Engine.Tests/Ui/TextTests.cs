/*
 * Checks rich text parsing and how a label measures, wraps, aligns, shrinks and draws its text.
 * Label adds a text to a UiFixture, and the tests read its preferred sizes or the TextCommands of
 * a drawn frame, where each command carries one stretch of text with its position, colour and font
 * size. Expected numbers rest on the fixture's fixed measurer, whose widths and line heights grow
 * in proportion to the font size. The redraw cases draw the same label twice, because it keeps its
 * runs between frames.
 */
using System.Numerics;
using Qo.Engine.Rendering;
using Qo.Engine.Ui;

namespace Qo.Engine.Tests.Ui;

public class TextTests
{
    /// <summary>
    /// Each expected string lists the runs as Describe writes them, joined by "; ", so the second
    /// space in "bold|b;  rest|" belongs to the text. Unknown tags, a stray closing tag, a colour
    /// name and a size that is not a number stay in the text as typed. A tag left open holds to the
    /// end.
    /// </summary>
    public static TheoryData<string, string> RichCases => new()
    {
        { "plain", "plain|" },
        { "<b>bold</b> rest", "bold|b;  rest|" },
        { "<color=#ff0000>red</color>", "red|#FF0000" },
        { "<color=\"#00ff00\">green</color>!", "green|#00FF00; !|" },
        { "<size=30>big</size>", "big|30" },
        { "<b><color=#0000ff>both</color></b>", "both|b#0000FF" },
        { "a <i>b</i>", "a <i>b</i>|" },
        { "x</b>y", "x</b>y|" },
        { "<color=red>no</color>", "<color=red>no</color>|" },
        { "<size=abc>n</size>", "<size=abc>n</size>|" },
        { "1 < 2 > 0", "1 < 2 > 0|" },
        { "<b>open", "open|b" },
    };

    /// <summary>
    /// Writes a run as its text, a bar, then b for bold, the colour and the size, leaving out what
    /// the run does not set. The invariant culture keeps the size the same on every machine.
    /// </summary>
    private static string Describe(TextRun r) =>
        r.text + "|" + (r.bold ? "b" : "") + (r.color is { } c ? "#" + c.ToHex() : "") + (r.size is { } s ? s.ToString(System.Globalization.CultureInfo.InvariantCulture) : "");

    [Theory]
    [MemberData(nameof(RichCases))]
    public void RichTextReadsTheSubsetAndShowsEverythingElseAsTyped(string markup, string expected)
    {
        Assert.Equal(expected, string.Join("; ", RichText.Parse(markup).Select(Describe)));
    }

    private static Text Label(UiFixture ui, string text, float w, float h, float size = 10)
    {
        var t = ui.Add<Text>("label", 0, 0, w, h);
        t.text = text;
        t.fontSize = size;
        return t;
    }

    // The fixed measurer gives 5.5 per small letter, 3 per space and 12 per line at size 10.
    [Theory]
    [InlineData("", 100, 0)]
    [InlineData("hello", 100, 12)]
    [InlineData("hello hello", 50, 24)]
    [InlineData("hello hello", 200, 12)]
    [InlineData("a\nb\n", 200, 36)]
    [InlineData("abcdefghijklmnopqrstuvwxyz", 55, 36)]
    public void PreferredHeightFollowsTheWidthTheTextWrapsAt(string text, float width, float height)
    {
        using var ui = new UiFixture();
        var t = Label(ui, text, width, 10);
        // "hello hello" is 10 * 5.5 + 3 = 58 wide, so it takes two lines at 50 and one at 200. The
        // line after a final newline counts, which makes three for "a\nb\n". A word too long for
        // the width is broken: ten letters fill 55, so 26 letters need three lines.
        Assert.Equal(height, t.GetPreferredHeight(width), 3);
        Assert.Equal(height, t.preferredHeight, 3);
    }

    [Fact]
    public void PreferredWidthIsTheWidestUnwrappedLineAndLineSpacingScalesHeight()
    {
        using var ui = new UiFixture();
        var t = Label(ui, "ab\nabcd", 10, 10);
        // "abcd" is 4 * 5.5 = 22 wide. The rectangle's width of 10 must not matter here.
        Assert.Equal(22, t.preferredWidth, 3);
        t.lineSpacing = 1.5f;
        // Overflow stops the narrow rectangle from wrapping the lines, so the two typed lines
        // remain: 2 * 12 * 1.5 = 36.
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        Assert.Equal(36, t.preferredHeight, 3);
        t.text = "<size=20>abcd</size>";
        Assert.Equal(22 * 2, t.preferredWidth, 3);
    }

    [Fact]
    public void WrappedLinesAreAlignedAndColouredPerRun()
    {
        using var ui = new UiFixture();
        // "aa" is 11 wide and "aa bb" 25, so at a width of 20 each word gets its own line.
        var t = Label(ui, "aa <color=#ff0000>bb</color> cc", 20, 100);
        t.alignment = TextAnchor.LowerRight;
        t.color = new Color(1, 1, 1, 0.5f);
        var cmds = ui.Commands<TextCommand>();
        Assert.Equal(["aa", "bb", "cc"], cmds.Select(c => c.Text));
        // Right alignment puts the left edge of each 11-wide word at 20 - 11 = 9. Lower alignment
        // puts three lines of 12 at the bottom, so the first starts at 100 - 36 = 64.
        Assert.All(cmds, c => Assert.Equal(20 - 11, c.Position.X, 3));
        Assert.Equal(100 - 36, cmds[0].Position.Y, 3);
        // The tag replaces red, green and blue, but the label's alpha of 0.5 still applies.
        Assert.Equal(new Color(1, 0, 0, 0.5f), cmds[1].Color);
        Assert.Equal(new Color(1, 1, 1, 0.5f), cmds[2].Color);
    }

    [Fact]
    public void TruncationDropsLinesBelowTheRectangleAndOverflowKeepsThem()
    {
        using var ui = new UiFixture();
        var t = Label(ui, "one\ntwo\nthree", 200, 25);
        // Two lines take 24 of the 25 available. A third would reach 36 and is dropped whole.
        Assert.Equal(["one", "two"], ui.Commands<TextCommand>().Select(c => c.Text));
        t.verticalOverflow = VerticalWrapMode.Overflow;
        Assert.Equal(3, ui.Commands<TextCommand>().Count);
    }

    /// <summary>
    /// In a 200 by 40 box, "short" is limited by height: 33 * 1.2 = 39.6. The second text needs two
    /// lines, 38.4 high at 16 and 40.8 at 17. The third takes two lines at 14 and three at 15,
    /// which would be 54 high.
    /// </summary>
    [Theory]
    [InlineData("short", 10, 40, 33)]
    [InlineData("a much longer sentence here", 10, 40, 16)]
    [InlineData("a much longer sentence here that cannot fit at all", 14, 40, 14)]
    public void BestFitPicksTheLargestSizeThatFits(string text, float min, float max, float expected)
    {
        using var ui = new UiFixture();
        var t = Label(ui, text, 200, 40);
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = min;
        t.resizeTextMaxSize = max;
        Assert.Equal(expected, t.drawnFontSize);
        Assert.All(ui.Commands<TextCommand>(), c => Assert.Equal(expected, c.FontSize));
    }

    // Width 200, height 30: one line of 20 (24 high) fits, two do not.
    [Theory]
    [InlineData("short label", 20)]
    [InlineData("Practise putting on and taking off", 12)]
    [InlineData("Unbreakablewordthatneverfitsatallhere", 12)]
    public void ShrinkToFitDrawsSmallerOnlyWhereTheTextWouldNotFitAndNeverBelowItsLimit(string text, float expected)
    {
        using var ui = new UiFixture();
        var t = Label(ui, text, 200, 30);
        t.fontSize = 20;
        t.shrinkToFit = true;
        Assert.Equal(expected, t.drawnFontSize);
        var cmds = ui.Commands<TextCommand>();
        Assert.All(cmds, c => Assert.Equal(expected, c.FontSize));
        // Above the limit the whole text must be drawn as one line. At the limit it may still not
        // fit, so its content is not checked.
        if (expected > 20 * Text.SHRINK_LIMIT) Assert.Equal(text, Assert.Single(cmds).Text);
        // What a layout group sizes by stays the full size.
        Assert.Equal(20 * 1.2f, t.GetPreferredHeight(10000), 3);
    }

    [Fact]
    public void BestFitNeverBreaksAWordWhileASmallerSizeKeepsItWhole()
    {
        using var ui = new UiFixture();
        var t = Label(ui, "Practise removing", 100, 200);
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 5;
        t.resizeTextMaxSize = 40;
        Assert.Equal(["Practise", "removing"], ui.Commands<TextCommand>().Select(c => c.Text));
        // Eight letters at 22 are 8 * 0.55 * 22 = 96.8 wide. At 23 they would be 101.2 and a word
        // would have to be broken in the width of 100, although the height leaves room for larger
        // text.
        Assert.Equal(22, t.drawnFontSize);
    }

    // A label keeps the runs it drew; each of these must still reach the next frame.
    public static TheoryData<string, Action<Text>, string> Redraws => new()
    {
        { "nothing", _ => { }, "aa bb@0,0 FFFFFF" },
        { "colour", t => t.color = Color.red, "aa bb@0,0 FF0000" },
        { "place", t => t.rectTransform.anchoredPosition += new Vector2(30, 5), "aa bb@30,-5 FFFFFF" },
        { "alignment", t => t.alignment = TextAnchor.UpperRight, "aa bb@75,0 FFFFFF" },
        { "text", t => t.text = "cc", "cc@0,0 FFFFFF" },
        { "lines shown", t => { t.text = "aa\nbb"; t.rectTransform.sizeDelta = new Vector2(100, 12); }, "aa@0,0 FFFFFF" },
    };

    /// <summary>
    /// Positions are y-down, so moving the anchor up by 5 shows as -5. "aa bb" is 25 wide, which
    /// puts it at 100 - 25 = 75 when aligned right. A height of 12 leaves room for one line.
    /// </summary>
    [Theory]
    [MemberData(nameof(Redraws))]
    public void ALabelDrawnAgainShowsWhatChangedSinceTheLastFrame(string _, Action<Text> change, string expected)
    {
        using var ui = new UiFixture();
        var t = Label(ui, "aa bb", 100, 40);
        string Drawn() => string.Join("; ", ui.Commands<TextCommand>().Select(c =>
            string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{c.Text}@{c.Position.X:0},{c.Position.Y:0} {c.Color.ToHex()}")));
        // This first draw makes the label store its runs. Without it the change would be tested on
        // a label with nothing kept.
        Assert.Equal("aa bb@0,0 FFFFFF", Drawn());
        change(t);
        Assert.Equal(expected, Drawn());
    }

    [Fact]
    public void WordsOfOneStyleOnALineAreDrawnAsOneTextWithTheirSpaces()
    {
        using var ui = new UiFixture();
        var t = Label(ui, "Practise  putting on <b>taking</b> off", 1000, 40);
        // The double space stays inside the first text. The space before the bold word is in
        // neither command, while the one after it opens the last.
        Assert.Equal(["Practise  putting on", "taking", " off"], ui.Commands<TextCommand>().Select(c => c.Text));
    }

    [Fact]
    public void TextScalesWithTheCanvasAndHangulWrapsAtSpaces()
    {
        using var ui = new UiFixture();
        // Half the screen size halves the canvas scale, so size 10 is drawn at 5 and the second
        // line starts at 6. preferredHeight stays in canvas units: two lines of 12.
        ui.App.ScreenWidth = 960;
        ui.App.ScreenHeight = 540;
        var t = Label(ui, "안녕 하세요", 40, 100);
        var cmds = ui.Commands<TextCommand>();
        Assert.Equal(["안녕", "하세요"], cmds.Select(c => c.Text));
        Assert.Equal(5, cmds[0].FontSize, 3);
        Assert.Equal(new Vector2(0, 6), cmds[1].Position);
        Assert.Equal(24, t.preferredHeight, 3);
    }

    [Fact]
    public void ALocalizedLabelCanSetTheTextThroughTheLabelHook()
    {
        using var ui = new UiFixture();
        var t = Label(ui, "", 100, 20);
        ITextLabel label = t.gameObject.GetComponent<ITextLabel>()!;
        label.text = "확인";
        Assert.Equal("확인", t.text);
        // Null given through the interface must come back from the label as an empty string.
        label.text = null!;
        Assert.Equal("", t.text);
    }
}
