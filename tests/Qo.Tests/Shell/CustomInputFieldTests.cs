/*
 * Exercises the input field widget on a real canvas: its validation rules, alert label, typing
 * filter, focus moves and reports to the page. The constructor loads a scene whose builder creates
 * one field per CustomType, stores it in m_Fields under that type, and puts a Page on the canvas
 * to record what the fields report. Rule tests go through Check, which writes the text and
 * validates it directly, while the interaction tests tap, type and press keys through m_Test and
 * let frames or seconds pass. xUnit makes a new instance for each test case, so texts and alerts
 * do not leak between them.
 */
using Qo.Engine;
using Qo.Engine.Input;
using Qo.Engine.Ui;
using Qo.TestKit;
using Qo.Tests.Framework;

namespace Qo.Tests.Shell;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other; these tests change
/// static state such as ScreenKeyboard.Provider, so they must stay in it.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class CustomInputFieldTests : IDisposable
{
    private const string SCENE = "FieldTest";

    // The page side of "CheckValue": every group number it hears, in order.
    private sealed class Page : Behaviour, CustomInputField.IReceiver
    {
        public List<int> Heard { get; } = [];

        public void CheckValue(int num) => Heard.Add(num);
    }

    private readonly QoTestApp m_Test;
    /// <summary>
    /// Assigned by the scene builder rather than by the constructor body, so it is null until
    /// LoadScene has built the scene.
    /// </summary>
    private Page m_Page = null!;
    private readonly Dictionary<CustomInputField.CustomType, CustomInputField> m_Fields = [];

    public CustomInputFieldTests()
    {
        m_Test = new QoTestApp();
        ShippedTexts.Load();
        m_Test.App.Scenes.Register(SCENE, _ =>
        {
            var canvas = QoUi.MainCanvas();
            m_Page = canvas.AddComponent<Page>();
            var column = new ShellUi.Column(canvas.transform, 40, 400);
            // Numbers the fields from 0 in enum order, so a field's group equals (int)type as long
            // as the enum values run 0, 1, 2 without gaps. The tests that read Heard rely on that
            // equality.
            int group = 0;
            foreach (var type in Enum.GetValues<CustomInputField.CustomType>())
                m_Fields[type] = ShellUi.Field(column, type.ToString(), "Login.Email", type, canvas, group++);
        });
        m_Test.App.Scenes.LoadScene(SCENE);
        // Tests index m_Fields without waiting, so the scene must be built before the constructor
        // returns.
        m_Test.Frames(2);
    }

    public void Dispose() => m_Test.Dispose();

    [Theory]
    [InlineData("learner@example.com", true)]
    [InlineData("first.last-name@mail-server.co.kr", true)]
    [InlineData("a_b@x.io", true)]
    [InlineData("a@b.c", false)]
    [InlineData("a@b.info", false)]
    [InlineData("a@b.com.x", false)]
    [InlineData("a@sub.domain.com", false)]
    [InlineData("a@my-host.com", true)]
    [InlineData("no-at-sign.com", false)]
    [InlineData("a+b@x.com", false)]
    [InlineData("a@x.com ", false)]
    public void EmailRule(string text, bool valid)
    {
        // The static rule is asked first and then the field, so a field that stops using the rule
        // fails even when the rule itself is right.
        Assert.Equal(valid, CustomInputField.IsEmail(text));
        var field = Check(CustomInputField.CustomType.Email, text);
        Assert.Equal(valid, field.isValuable);
        // One label serves both states: it carries the field's name while the text is valid and
        // the error sentence otherwise.
        Assert.Equal(valid ? "E-mail" : "Please enter a valid e-mail address.", field.m_AlertText!.text);
        var join = Check(CustomInputField.CustomType.JoinEmail, text);
        Assert.Equal(valid, join.isValuable);
    }

    /// <summary>
    /// The limit lies between five and six characters. The Korean row has seven and passes, so the
    /// rule counts characters without demanding Latin letters or digits.
    /// </summary>
    [Theory]
    [InlineData("abcde", false)]
    [InlineData("abcdef", true)]
    [InlineData("비밀번호입니다", true)]
    [InlineData("12345", false)]
    public void PasswordLengthRule(string text, bool valid)
    {
        var field = Check(CustomInputField.CustomType.Password, text);
        Assert.Equal(valid, field.isValuable);
        if (!valid) Assert.Equal("Your password must be at least 6 characters.", field.m_AlertText!.text);
    }

    /// <summary>
    /// Spaces and punctuation go, while letters, digits, single Korean jamo and the middle dot
    /// stay: "ㄱㅏ·nurse_01" loses nothing but its underscore.
    /// </summary>
    [Theory]
    [InlineData("hello!", "hello")]
    [InlineData("간호사 김", "간호사김")]
    [InlineData("ㄱㅏ·nurse_01", "ㄱㅏ·nurse01")]
    [InlineData("<script>", "script")]
    [InlineData("학교123", "학교123")]
    public void NoneFieldFiltersWhatIsTyped(string typed, string kept)
    {
        var field = m_Fields[CustomInputField.CustomType.None];
        // Assigning the text is enough to run the filter; no CheckValue call or frame is needed
        // before reading it back.
        field.m_Input!.text = typed;
        Assert.Equal(kept, field.m_Input.text);
        // The other kinds keep every character: an address or a password is never cut.
        var password = m_Fields[CustomInputField.CustomType.Password];
        password.m_Input!.text = typed;
        Assert.Equal(typed, password.m_Input.text);
    }

    [Fact]
    public void ErrorTurnsTheLabelRedAndClearingShowsNoError()
    {
        var field = Check(CustomInputField.CustomType.Email, "not-an-address");
        // Long enough for the delay and the colour fade to finish, which
        // ColourFadesOverItsTimeAfterTheDelay expects within 0.37 s.
        m_Test.Seconds(0.5f);
        Assert.True(field.m_AlertText!.gameObject.activeSelf);
        Assert.Equal(QoConfig.COLOR_RED, field.m_AlertText.color);

        field.m_Input!.text = "";
        // Empty text is a case of its own: the field is not valid, yet the alert is hidden and the
        // placeholder returns instead of an error.
        field.CheckValue();
        m_Test.Seconds(0.5f);
        Assert.False(field.isValuable);
        Assert.False(field.m_AlertText.gameObject.activeSelf);
        Assert.True(field.m_Placeholder!.gameObject.activeSelf);
        Assert.NotEqual(QoConfig.COLOR_RED, field.m_AlertText.color);
    }

    [Fact]
    public void ColourFadesOverItsTimeAfterTheDelay()
    {
        var field = m_Fields[CustomInputField.CustomType.Email];
        var normal = field.m_AlertText!.color;
        field.m_Input!.text = "bad";
        field.CheckValue();
        // The waits add up: at 0.05 s the fade has not begun, at 0.17 s the colour is between the
        // two ends, and at 0.37 s it is fully red. Changing the delay or duration of the fade
        // means choosing these waits again.
        m_Test.Seconds(0.05f);
        Assert.Equal(normal, field.m_AlertText.color);
        m_Test.Seconds(0.12f);
        var midway = field.m_AlertText.color;
        Assert.NotEqual(normal, midway);
        Assert.NotEqual(QoConfig.COLOR_RED, midway);
        m_Test.Seconds(0.2f);
        Assert.Equal(QoConfig.COLOR_RED, field.m_AlertText.color);
    }

    [Fact]
    public void ServerErrorHoldsUntilTheTextValidatesAgain()
    {
        var field = Check(CustomInputField.CustomType.Email, "taken@example.com");
        Assert.True(field.isValuable);
        // The address passes the field's own rule, so it is the alert alone that makes the field
        // invalid here.
        field.OnAlert(true, "already registered");
        Assert.False(field.isValuable);
        Assert.Equal("already registered", field.m_AlertText!.text);
        // The text has not changed; validating it again judges the text alone and so lifts the
        // server's error.
        field.CheckValue();
        Assert.True(field.isValuable);
    }

    [Fact]
    public void EveryValidationAndResetTellsThePageItsGroup()
    {
        // Drops anything reported while the scene was being built, so the list below holds this
        // test's reports alone.
        m_Page.Heard.Clear();
        Check(CustomInputField.CustomType.Password, "secret1");
        // This field was never filled in the test, and a reset still reports its group even though
        // its validity stays false.
        m_Fields[CustomInputField.CustomType.JoinEmail].ResetInput();
        // The typed text reports its validity once, the validation again, the reset once.
        Assert.Equal([(int)CustomInputField.CustomType.Password, (int)CustomInputField.CustomType.Password, (int)CustomInputField.CustomType.JoinEmail], m_Page.Heard);
        Assert.False(m_Fields[CustomInputField.CustomType.JoinEmail].isValuable);
    }

    [Fact]
    public void TypingThenLeavingTheFieldValidatesIt()
    {
        var email = m_Fields[CustomInputField.CustomType.Email];
        var password = m_Fields[CustomInputField.CustomType.Password];
        m_Test.Tap(email.m_Input!);
        m_Test.Frames(1);
        m_Test.Type("learner@example.com");
        m_Test.Frames(1);
        Assert.True(email.m_ResetBtn!.activeSelf);
        // Enter hands the focus to m_NextFocus, which the test sets itself to the password field.
        email.m_NextFocus = password.m_Input;
        m_Test.Press(Qo.Engine.Input.Key.Enter);
        m_Test.Frames(3);
        // The test never calls CheckValue, so this validity comes from typing and leaving the
        // field.
        Assert.True(email.isValuable);
        Assert.True(password.m_Input!.isFocused);
    }

    /// <summary>
    /// None is the first field and Password the last, so Tab from Password wraps round to None and
    /// Shift+Tab from None wraps back to Password.
    /// </summary>
    [Theory]
    [InlineData(CustomInputField.CustomType.Email, false, CustomInputField.CustomType.JoinEmail)]
    [InlineData(CustomInputField.CustomType.Email, true, CustomInputField.CustomType.None)]
    [InlineData(CustomInputField.CustomType.Password, false, CustomInputField.CustomType.None)]
    [InlineData(CustomInputField.CustomType.None, true, CustomInputField.CustomType.Password)]
    public void TabAndShiftTabMoveTheFocusInReadingOrderAndWrap(CustomInputField.CustomType from, bool shift, CustomInputField.CustomType to)
    {
        m_Test.Tap(m_Fields[from].m_Input!);
        m_Test.Frames(1);
        // Shift is a held state, not a key press: it must be set before Tab, and released
        // afterwards so that it is no longer down when "x" is typed.
        m_Test.App.Input.SetKey(Key.Shift, shift);
        m_Test.Press(Key.Tab);
        m_Test.App.Input.SetKey(Key.Shift, false);
        m_Test.Frames(1);
        Assert.True(m_Fields[to].m_Input!.isFocused, $"{to} should have the focus");
        Assert.False(m_Fields[from].m_Input!.isFocused);
        // Typing shows that the characters really arrive in the new field, which the isFocused
        // flag alone would not prove.
        m_Test.Type("x");
        Assert.Equal("x", m_Fields[to].text);
    }

    /// <summary>
    /// A disabled button withholds the press and nothing else: in both rows Enter still leaves the
    /// password valid and takes the focus away.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void EnterInTheLastFieldPressesThePagesActionWhenItIsEnabled(bool enabled, int presses)
    {
        int pressed = 0;
        var password = m_Fields[CustomInputField.CustomType.Password];
        var submit = ShellUi.Button(m_Page.transform, "Submit", "Confirm", QoStyle.Look.Primary, () => pressed++);
        QoUi.Place(submit.gameObject, System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(100, 40), new System.Numerics.Vector2(100, 40));
        submit.interactable = enabled;
        password.m_Submit = submit;
        m_Test.Tap(password.m_Input!);
        m_Test.Frames(1);
        m_Test.Type("secret1");
        m_Test.Press(Key.Enter);
        m_Test.Frames(2);
        Assert.Equal(presses, pressed);
        Assert.True(password.isValuable);
        Assert.False(password.m_Input!.isFocused);
    }

    [Fact]
    public void TheClearButtonEmptiesTheFieldAndKeepsTheFocusInIt()
    {
        var email = m_Fields[CustomInputField.CustomType.Email];
        m_Test.Tap(email.m_Input!);
        m_Test.Frames(1);
        m_Test.Type("wrong@");
        m_Test.Frames(1);
        // The tap lands on the button and not on the input, so the field has to keep or regain the
        // focus itself. The text typed below without another tap depends on it.
        m_Test.Tap((Component)email.m_ResetBtn!.transform);
        m_Test.Frames(2);
        Assert.Equal("", email.text);
        Assert.True(email.m_Input!.isFocused);
        m_Test.Type("a@b.com");
        Assert.Equal("a@b.com", email.text);
    }

    [Fact]
    public void ValidityReachesThePageWhileTypingAndAFixedTextDropsItsError()
    {
        var password = m_Fields[CustomInputField.CustomType.Password];
        m_Test.Tap(password.m_Input!);
        m_Test.Frames(1);
        m_Page.Heard.Clear();
        // Five characters leave the field as invalid as it was, so nothing is reported. The sixth
        // turns it valid, and that change gives the single entry in Heard.
        m_Test.Type("secre");
        Assert.False(password.isValuable);
        m_Test.Type("t");
        Assert.True(password.isValuable);
        Assert.Equal([(int)CustomInputField.CustomType.Password], m_Page.Heard);
        // The focus has not moved, so the report came from typing and not from leaving the field.
        Assert.True(password.m_Input!.isFocused);

        password.OnAlert(true, "refused");
        // Backspace cuts "secret" to five characters and "t" makes it six again; once valid, the
        // label returns to the placeholder's text and "refused" is gone.
        m_Test.Press(Key.Backspace);
        m_Test.Type("t");
        Assert.True(password.isValuable);
        Assert.Equal(password.m_Placeholder!.text, password.m_AlertText!.text);
    }

    [Fact]
    public void CancelledScreenKeyboardRestoresTheTextBeforeIt()
    {
        var keyboard = new ScreenKeyboard();
        // Must be set before ActivateInputField, so that the field is activated with this keyboard
        // available.
        ScreenKeyboard.Provider = _ => keyboard;
        try
        {
            var field = m_Fields[CustomInputField.CustomType.Email];
            field.m_Input!.ActivateInputField();
            field.m_Input.text = "learner@example.com";
            // The shortened text below arrives when the keyboard is already cancelled, so leaving
            // the field must discard it and bring back the full address.
            keyboard.state = ScreenKeyboard.Status.Canceled;
            field.m_Input.text = "learner@exam";
            field.m_Input.DeactivateInputField();
            m_Test.Frames(2);
            Assert.Equal("learner@example.com", field.text);
            Assert.True(field.isValuable);
        }
        finally
        {
            // The provider is static; resetting it in finally keeps a failed assertion from
            // handing this keyboard to later tests.
            ScreenKeyboard.Provider = _ => null;
        }
    }

    [Fact]
    public void ViewPasswordSwitchesMaskAndIcon()
    {
        var field = m_Fields[CustomInputField.CustomType.Password];
        field.ViewPassword(true);
        Assert.Equal(InputType.Standard, field.m_Input!.inputType);
        // Icon 0 belongs to the masked state and icon 1 to the readable one.
        Assert.False(field.m_PasswordIcons[0]!.activeSelf);
        Assert.True(field.m_PasswordIcons[1]!.activeSelf);
        field.ViewPassword(false);
        Assert.Equal(InputType.Password, field.m_Input.inputType);
        Assert.True(field.m_PasswordIcons[0]!.activeSelf);
    }

    /// <summary>
    /// Writes the text and then validates it, which are separate steps: the assignment can already
    /// report validity to the page, and CheckValue reports again. A test that counts reports must
    /// allow for both.
    /// </summary>
    private CustomInputField Check(CustomInputField.CustomType type, string text)
    {
        var field = m_Fields[type];
        field.m_Input!.text = text;
        field.CheckValue();
        return field;
    }
}
