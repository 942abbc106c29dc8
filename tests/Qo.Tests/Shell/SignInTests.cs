/*
 * Follows a learner from the opening page to the version check, or to whatever holds them up on
 * the way. Most tests prepare a stored token or a scripted reply first and then call Open, because
 * the intro acts on the token while it opens. Without a usable token the intro ends with its
 * buttons, from which OpenSignInForm goes on to the e-mail form and the password reset. Results
 * are read from the pages, the alerts, the stored token and saved scenario, and the requests the
 * loopback server received.
 */
using Assets.Parlowen;
using Qo.Engine;
using Qo.Model;
using Qo.TestKit;
using Qo.Tests.Server;
using Qo.Web;

namespace Qo.Tests.Shell;

// The opening page and the sign-in page of "1_Login" against a loopback training server.
public sealed class SignInTests : ClientTestBase
{
    private const string EMAIL = "learner@example.com";

    public SignInTests()
    {
        ShellScenes.Register(App);
        // Leaving "1_Login" is what these tests look at; the version check itself has its own tests.
        App.Scenes.Register(QoConfig.SCENE_VERSION_CHECK, _ => { });
        ShippedTexts.Load();
        QoUi.MainCanvas("Boot");
    }

    /// <summary>
    /// Written by hand as an interpolated string, so literal braces are doubled. The flag is
    /// spelled out because a C# bool would print as True, which is not valid JSON.
    /// </summary>
    private static string SignInData(bool certificated, string nickname, string token = "new-token") =>
        $"{{\"user\":{{\"email\":\"{EMAIL}\",\"nickname\":\"{nickname}\",\"company\":\"Hospital\"}},\"token\":\"{token}\",\"certificated\":{(certificated ? "true" : "false")}}}";

    /// <summary>
    /// Whatever the intro reads at start, such as the token or the server's reply, must be in place
    /// before this call. The two frames let the scene's objects appear before Intro is looked up.
    /// </summary>
    private Intro Open()
    {
        App.Scenes.LoadScene(QoConfig.SCENE_LOGIN);
        Test.Frames(2);
        return Test.Find<Intro>();
    }

    /// <summary>
    /// Both pages are switched off while the intro is showing, so the search includes inactive
    /// objects.
    /// </summary>
    private Login LoginPage => App.FindObjectOfType<Login>(true)!;
    private Join JoinPage => App.FindObjectOfType<Join>(true)!;

    /// <summary>
    /// Waits for the buttons as well as the flag, since a test may click as soon as this returns.
    /// </summary>
    private void WaitIntroButtons(Intro intro) =>
        Test.WaitUntil(() => intro.IsIntroShown && intro.m_LoginBtns!.gameObject.activeInHierarchy, "the intro buttons");

    /// <summary>
    /// A null key stands for the case where the browser opens and no alert may appear.
    /// </summary>
    [Theory]
    [InlineData("", false, "Intro.ContactNone")]
    [InlineData("https://example.com/contact", false, "Intro.ContactNoBrowser")]
    [InlineData("https://example.com/contact", true, null)]
    public void ContactSaysWhenThereIsNoAddressOrNoBrowserAndOffersToCopyTheAddress(string address, bool browser, string? messageKey)
    {
        ShippedTexts.Load();
        // The address and the process starter are static, so they are saved here and put back in
        // the finally block, even when an assertion fails or the test returns early.
        string saved = Intro.CONTACT_ADDRESS;
        var savedStart = SystemBrowser.StartProcess;
        string? copied = null;
        App.Input.SetClipboard = text => copied = text;
        try
        {
            Intro.CONTACT_ADDRESS = address;
            // Only reports whether a browser could be started; no process is launched by the test.
            SystemBrowser.StartProcess = _ => browser;
            var intro = Open();
            WaitIntroButtons(intro);
            intro.GoContactPage();
            Test.Frames(2);
            var alert = App.FindObjectOfType<AlertPopup>();
            if (messageKey == null)
            {
                Assert.Null(alert);
                return;
            }
            Assert.NotNull(alert);
            Assert.Equal(LocalizationManager.Localize(messageKey, address), alert.m_Text!.text);
            Assert.Contains(address, alert.m_Text.text, StringComparison.Ordinal);
            // Without an address there is nothing to copy, so the button text and the clipboard
            // are checked only in the case with an address but no browser.
            if (address.Length == 0) return;
            Assert.Equal(ShippedTexts.Text("Intro.CopyAddress"), alert.m_YesBtnText!.text);
            alert.OnClickYes();
            Assert.Equal(address, copied);
        }
        finally
        {
            Intro.CONTACT_ADDRESS = saved;
            SystemBrowser.StartProcess = savedStart;
        }
    }

    [Fact]
    public void WithoutTokenTheIntroPlaysAndEndsOnItsFinalPlaces()
    {
        var intro = Open();
        Assert.False(intro.m_Login!.gameObject.activeSelf);
        // A moment in the middle of the animation: the ranges leave out both ends, so a page that
        // jumps straight to its final state fails. The logo, for instance, settles at 0.55, just
        // below the accepted 0.56.
        Test.Seconds(0.75f);
        Assert.InRange(intro.m_LoginBtnCanvas!.alpha, 0.05f, 0.95f);
        Assert.InRange(intro.m_Logo!.anchorMax.X, 0.56f, 0.99f);
        WaitIntroButtons(intro);
        Assert.Equal(0.55f, intro.m_Logo.anchorMax.X, 3);
        Assert.Equal(System.Numerics.Vector2.Zero, intro.m_LoginBtns!.anchoredPosition);
        Assert.Equal(1f, intro.m_LoginBtnCanvas.alpha, 3);
        // With no token stored there is nothing to exchange, so the server must not be contacted.
        Assert.Empty(Server.Requests);
    }

    [Fact]
    public void RejectedTokenClearsTheStoredStateAndShowsTheButtonsWithoutAnError()
    {
        Shared.SetClientToken("old-token");
        Shared.SetPlayerPrefabString(QoConfig.SAVED_SCENARIO, "{}");
        // The server answers normally but refuses the token, which is a different path from the
        // failed exchanges in the tests below.
        Server.On("GET", "/user/signin", 200, Envelope.Of(QoStatusCode.FailToGetSalt, "expired"));
        var intro = Open();
        WaitIntroButtons(intro);
        // The token is sent as it is, with no scheme in front of it.
        Assert.Equal("old-token", Server.Single("GET", "/user/signin").Header("Authorization"));
        Assert.Equal("", Shared.GetClientToken());
        Assert.Equal("", Shared.GetPlayerPrefabString(QoConfig.SAVED_SCENARIO));
        // An expired token is an everyday case: the learner gets the buttons back and no message
        // of either kind.
        Assert.Empty(Alerts);
        Assert.Null(App.FindObjectOfType<AlertPopup>());
    }

    [Fact]
    public void TokenSignInWithoutAnyAnswerStillLeavesTheOpeningPageUsable()
    {
        // A port nobody listens on: the exchange fails without a reply.
        Qo.Web.Api.HOST = RefusedUrl;
        Shared.SetClientToken("old-token");

        var intro = Open();
        Test.WaitUntil(() => Alerts.Count > 0, "the network alert");
        // The page waits for the alert to be answered. The circle stays until the callback runs,
        // and only then do the buttons appear.
        Assert.True(intro.m_LoadingCircle!.activeSelf);
        Alerts[0].Callback!(true);
        WaitIntroButtons(intro);
        Assert.False(intro.m_LoadingCircle.activeSelf);
        // The learner can go on by hand.
        intro.ClickPageBtn(LoginPage);
        Test.Frames(30);
        Assert.True(LoginPage.m_LoginPage!.gameObject.activeInHierarchy);
    }

    [Fact]
    public void TokenSignInWithAnUnreadableReplyStillLeavesTheOpeningPageUsable()
    {
        Shared.SetClientToken("old-token");
        // HTTP succeeds here but the body is no envelope, so this must end in the same alert and
        // the same way out as a missing reply.
        Server.On("GET", "/user/signin", 200, "<html>gateway</html>");
        var intro = Open();
        Test.WaitUntil(() => Alerts.Count > 0, "the network alert");
        Alerts[0].Callback!(true);
        WaitIntroButtons(intro);
    }

    [Fact]
    public void SignInHandedOverByAWebPageIsUsedOnceWithoutAsking()
    {
        Shared.SetClientToken("old-token");
        // The handed-over data competes with a stored token and has to win: the old token is
        // replaced and no sign-in request goes out.
        Shared.SetData(Intro.WEBGL_LOGIN_DATA, SignInData(true, "nurse"));
        // Loads the scene directly, because Open looks for the intro after two frames and the page
        // may have been left by then.
        App.Scenes.LoadScene(QoConfig.SCENE_LOGIN);
        Test.WaitForScene(QoConfig.SCENE_VERSION_CHECK);
        // Removing the entry is what limits it to one use; a later visit to the page finds nothing
        // to sign in with.
        Assert.Null(Shared.GetData(Intro.WEBGL_LOGIN_DATA));
        Assert.Empty(Server.Requests);
        Assert.Equal("new-token", Shared.GetClientToken());
    }

    /// <summary>
    /// -1 means home, otherwise the number is the sign-up page. Certification is judged before the
    /// nickname: an uncertified learner without a nickname goes to step 1, and step 2 is reached
    /// only by a certified one whose nickname is empty.
    /// </summary>
    [Theory]
    [InlineData(true, "nurse", -1)]
    [InlineData(true, "", 2)]
    [InlineData(false, "nurse", 1)]
    [InlineData(false, "", 1)]
    public void SignedInLearnerIsRoutedHomeOrToTheUnfinishedStep(bool certificated, string nickname, int step)
    {
        Assert.Equal(step, Login.RouteOf(certificated, nickname));
        Shared.SetClientToken("old-token");
        Server.On("GET", "/user/signin", 200, Envelope.Of(200, "", SignInData(certificated, nickname)));
        Open();
        if (step < 0)
        {
            Test.WaitForScene(QoConfig.SCENE_VERSION_CHECK);
        }
        else
        {
            Test.WaitUntil(() => JoinPage.gameObject.activeInHierarchy && JoinPage.m_Pages[step]!.gameObject.activeSelf, $"sign-up step {step}");
            // Lets the change of pages finish, so that the loop below can insist on exactly one
            // active page of the three.
            Test.Frames(30);
            for (int i = 0; i < 3; i++) Assert.Equal(i == step, JoinPage.m_Pages[i]!.gameObject.activeSelf);
            Assert.Equal(QoConfig.SCENE_LOGIN, App.Scenes.ActiveScene.name);
        }
        Assert.Equal("new-token", Shared.GetClientToken());
        Assert.Equal(EMAIL, Me.Instance.Email);
        Assert.Equal(certificated, Me.Instance.Certificated);
        Assert.Contains(Analytics.ServiceEvents, e => e.Name == AnalyticsManagerDefines.ID_SIGN_IN);
    }

    private Login OpenSignInForm()
    {
        var intro = Open();
        WaitIntroButtons(intro);
        intro.ClickPageBtn(LoginPage);
        Test.Frames(30);
        return LoginPage;
    }

    /// <summary>
    /// Assigning the text is followed by an explicit check, since the login button is read
    /// immediately afterwards.
    /// </summary>
    private static void Enter(CustomInputField field, string text)
    {
        field.m_Input!.text = text;
        field.CheckValue();
    }

    /// <summary>
    /// Unlike the other two, FailValidation comes with HTTP 400. Its envelope must still be read,
    /// because the text shown is the server's own.
    /// </summary>
    [Theory]
    [InlineData(QoStatusCode.WrongPassword, false)]
    [InlineData(QoStatusCode.NonExistentAccount, true)]
    [InlineData(QoStatusCode.FailValidation, true)]
    public void SignInErrorsGoUnderTheFieldConcerned(QoStatusCode status, bool underEmail)
    {
        var login = OpenSignInForm();
        Enter(login.m_EmailUI!, EMAIL);
        // A valid address alone does not enable the button; the password has to pass too.
        Assert.False(login.m_LoginBtn!.interactable);
        Enter(login.m_PwUI!, "secret1");
        Assert.True(login.m_LoginBtn.interactable);
        Server.On("POST", "/user/signin", status == QoStatusCode.FailValidation ? 400 : 200, Envelope.Of(status, "no luck"));
        login.TryLogin();
        WaitIdle();
        var failed = underEmail ? login.m_EmailUI! : login.m_PwUI!;
        var other = underEmail ? login.m_PwUI! : login.m_EmailUI!;
        Assert.Equal("no luck", failed.m_AlertText!.text);
        Assert.False(failed.isValuable);
        // The field not concerned keeps its valid state, so the learner has only one entry to
        // correct.
        Assert.True(other.isValuable);
        // The request carries the Base64 form of the password typed above, not the text itself.
        Assert.Equal("c2VjcmV0MQ==", Server.Single("POST", "/user/signin").Field("user_pw"));
    }

    [Fact]
    public void SignInWithEmailClearsTheOldStateAndGoesHome()
    {
        // Stands for progress left over from an earlier session, which a fresh sign-in must
        // discard.
        Shared.SetPlayerPrefabString(QoConfig.SAVED_SCENARIO, "{}");
        var login = OpenSignInForm();
        Enter(login.m_EmailUI!, EMAIL);
        Enter(login.m_PwUI!, "secret1");
        Server.On("POST", "/user/signin", 200, Envelope.Of(200, "", SignInData(true, "nurse")));
        login.TryLogin();
        Test.WaitForScene(QoConfig.SCENE_VERSION_CHECK);
        Assert.Equal("", Shared.GetPlayerPrefabString(QoConfig.SAVED_SCENARIO));
        Assert.Equal("new-token", Shared.GetClientToken());
    }

    [Fact]
    public void InvalidFieldsSendNothing()
    {
        var login = OpenSignInForm();
        Enter(login.m_EmailUI!, "not-an-address");
        Enter(login.m_PwUI!, "secret1");
        // Called directly, past the button, so TryLogin itself has to refuse the malformed
        // address.
        login.TryLogin();
        WaitIdle();
        Assert.Empty(Server.Requests);
    }

    [Fact]
    public void PasswordResetRunsItsThreePagesAndComesBackToTheForm()
    {
        var login = OpenSignInForm();
        login.GoFindPWPage();
        Test.Frames(30);
        // The form stays active underneath while the reset pages open over it.
        Assert.True(login.m_LoginPage!.gameObject.activeSelf);
        Enter(login.m_PwEmailInput!, EMAIL);
        Assert.True(login.m_PWSendEmailBtn!.interactable);
        Server.On("GET", "/user/password/certification/email/learner%40example.com", 200, Envelope.Of(200));
        login.SendPwEmail(false);
        WaitIdle();
        Test.Frames(30);
        Assert.True(login.m_PwConfirmUI!.gameObject.activeSelf);
        Assert.False(login.m_PwEmailUI!.gameObject.activeSelf);

        // The code needs exactly four characters: three and five are refused, "ab12" is accepted.
        // The accepted one comes last because it stays in the field and is what the verify request
        // sends.
        foreach (var (code, enabled) in new[] { ("abc", false), ("abcde", false), ("ab12", true) })
        {
            // A limit of 0 means no limit. Otherwise the field could cut "abcde" to a length that
            // passes.
            login.m_PwConfirmNumUI!.m_Input!.characterLimit = 0;
            login.m_PwConfirmNumUI.m_Input.text = code;
            login.m_PwConfirmNumUI.CheckValue();
            Assert.Equal(enabled, login.m_PwConfirmNumBtn!.interactable);
        }
        Server.On("POST", "/user/password/temp/verify", 200, Envelope.Of(200));
        login.SendPwConfirmNumber();
        WaitIdle();
        Test.Frames(30);
        Assert.True(login.m_ChangePWUI!.gameObject.activeSelf);
        Assert.Equal("ab12", Server.Single("POST", "/user/password/temp/verify").Field("tmp_pw"));

        Enter(login.m_ChangePWInput!, "newsecret");
        Server.On("POST", "/user/password/set", 200, Envelope.Of(200));
        login.ChangePW();
        WaitIdle();
        // Picks the alert by its text, so another popup cannot be mistaken for the confirmation.
        var done = Test.WaitFor<AlertPopup>(a => a.m_Text!.text == "Your password has been changed.");
        done.OnClickYes();
        Test.Frames(30);
        Assert.False(login.m_ChangePWUI.gameObject.activeSelf);
        Assert.False(login.m_PwConfirmUI.gameObject.activeSelf);
        Assert.True(login.m_LoginPage.gameObject.activeSelf);
        // The e-mail and password of the form were never filled in, so the button must still be
        // disabled after the reset.
        Assert.False(login.m_LoginBtn!.interactable);
    }

    [Theory]
    [InlineData(QoStatusCode.CertificationNumberError, "code")]
    [InlineData(QoStatusCode.NonExistentAccount, "email")]
    public void WrongCodeOrUnknownAccountShowUnderTheirField(QoStatusCode status, string where)
    {
        var login = OpenSignInForm();
        Enter(login.m_PwEmailInput!, EMAIL);
        // The confirmation is sent without walking through the pages before it, so both fields it
        // concerns are filled here directly.
        login.m_PwConfirmNumUI!.m_Input!.text = "ab12";
        Server.On("POST", "/user/password/temp/verify", 200, Envelope.Of(status, "nope"));
        login.SendPwConfirmNumber();
        WaitIdle();
        // One request can fail for either entry, and the status picks the field: a wrong code goes
        // under the code, an unknown account under the address typed earlier.
        var field = where == "code" ? login.m_PwConfirmNumUI : login.m_PwEmailInput!;
        Assert.Equal("nope", field.m_AlertText!.text);
    }

    [Fact]
    public void RejectedNewPasswordShowsTheLengthRule()
    {
        var login = OpenSignInForm();
        Enter(login.m_ChangePWInput!, "newsecret");
        Server.On("POST", "/user/password/set", 400, Envelope.Of(QoStatusCode.FailValidation, "bad"));
        login.ChangePW();
        WaitIdle();
        // The server's "bad" is not shown. For this status the page puts its own localized length
        // rule under the field.
        Assert.Equal("Your password must be at least 6 characters.", login.m_ChangePWInput!.m_AlertText!.text);
    }

    [Fact]
    public void LanguageListMarksTheCurrentOneAndKoreanSelectsKorean()
    {
        var intro = Open();
        WaitIntroButtons(intro);
        intro.ClickLanguage();
        var list = intro.m_TogglePopup!;
        Assert.True(list.gameObject.activeSelf);
        Assert.Equal("English", list.m_ToggleGroup!.GetSelectedText());
        // The toggles carry each language's own name, while the setting and the stored preference
        // use the English one, "Korean".
        var korean = list.m_ToggleGroup.m_Toggles.First(t => t!.value == "한국어")!;
        // Ticking the toggle is the whole choice: it switches the texts, saves the preference,
        // updates the label and closes the list.
        korean.isOn = true;
        Assert.Equal("Korean", Assets.Parlowen.LocalizationManager.Language);
        Assert.Equal("Korean", App.Prefs.GetString(QoUtil.PREF_LANGUAGE));
        Assert.Equal("한국어", intro.m_SelectLanguage!.text);
        Assert.False(list.gameObject.activeSelf);

        // Closing the list without a choice changes nothing.
        intro.SetLanguage("English");
        intro.SetLanguage("");
        Assert.Equal("English", Assets.Parlowen.LocalizationManager.Language);
    }
}
