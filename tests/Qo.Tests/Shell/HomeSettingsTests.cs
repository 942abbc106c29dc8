/*
 * Works the settings panel through its fields, dialogs and switches, then looks for the effect in
 * the labels, in Me.Instance, in the stored preferences and on the server. Tests that change the
 * profile call NewLearner before Open, so that a learner is signed in when the panel starts. Type
 * stands for editing a field and leaving it, and WaitIdle has to follow a confirmation that sends
 * a request before its result is read. ServerUser fetches the learner afresh, which separates a
 * saved change from one that is only displayed.
 */
using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Rendering;
using Qo.Engine.Ui;
using Qo.Model;
using Qo.Tests.Server;
using Qo.Web;

namespace Qo.Tests.Shell;

// The settings panel against the stand-in server on loopback: profile edits, refused changes, the password
// change, sign-out.
public sealed class HomeSettingsTests(DevServerFixture dev) : HomeTestBase(dev)
{
    private Settings Open()
    {
        var canvas = QoUi.MainCanvas();
        var home = GameObject.CreateUi("Home", canvas.transform).AddComponent<Home_new>();
        // The panel also updates the nickname on the home page, so the bare page needs a label to
        // receive it.
        home.m_Nickname = QoUi.Label(home.transform, "Nickname", "", 20, Color.black);
        var settings = Settings.Build(canvas.transform, home);
        settings.gameObject.SetActive(true);
        Test.Frames(2);
        return settings;
    }

    private void Type(CustomInputField field, string text)
    {
        field.m_Input!.text = text;
        // Leaving the field validates it.
        field.CheckValue();
        Test.Frames(3);
    }

    /// <summary>
    /// Logs in again with the current token and reads the user from the reply, so the result is the
    /// server's copy and not the values held in Me.Instance.
    /// </summary>
    private User ServerUser() => QoJson.Deserialize<User>(Call(cb => Api.TokenLogin(cb)).data!["user"]!.ToJsonString())!;

    [Fact]
    public void WithoutStoredPreferencesEverySwitchIsOnAndAnEmptyDepartmentShowsNone()
    {
        // Only the key this test compares is loaded; the department label shows its text because
        // no department is set.
        LocalizationManager.LoadSheet(CsvTable.Parse("Key,Korean,English\nNone,없음,None"));
        var s = Open();
        Assert.True(s.m_BGMToggle!.isOn);
        Assert.True(s.m_EffectToggle!.isOn);
        Assert.True(s.m_AlermToggle!.isOn);
        Assert.Equal("None", s.m_DepartmentText!.text);
    }

    [Fact]
    public void ANewNicknameIsCheckedConfirmedAndSaved()
    {
        NewLearner();
        var s = Open();
        string before = Me.Instance.NickName;
        s.ClickModify(Settings.FIELD_NICKNAME);
        // Confirming the unchanged nickname just closes the dialog. The missing "circle on" in
        // Trail shows that no waiting circle appeared.
        Type(s.m_IPInput!, before);
        s.ConfirmInputPopup(s.m_IPInput!);
        Assert.False(s.m_InputPopup!.activeSelf);
        Assert.DoesNotContain("circle on", Trail);

        // A random name of nine characters, so repeated runs against the same server do not meet a
        // nickname already taken.
        string fresh = "n" + Guid.NewGuid().ToString("N")[..8];
        s.ClickModify(Settings.FIELD_NICKNAME);
        Type(s.m_IPInput!, fresh);
        Assert.True(s.m_IPButton!.interactable);
        s.ConfirmInputPopup(s.m_IPInput!);
        // Saving takes two rounds: the first ends in a yes/no question, and only after the yes
        // does the second store the name.
        WaitIdle();
        var ask = Assert.Single(Alerts);
        Assert.Equal(HttpUi.ALERT_YES_OR_NO, ask.Type);
        ConfirmAlert();
        WaitIdle();
        Assert.Equal(fresh, s.m_NickmameText!.text);
        Assert.Equal(fresh, s.m_HomeNickname!.text);
        Assert.False(s.m_InputPopup.activeSelf);
        Assert.Equal(fresh, ServerUser().nickname);
    }

    [Fact]
    public void ATakenNicknameIsShownUnderTheFieldAndThePopupStays()
    {
        NewLearner();
        string taken = Me.Instance.NickName;
        string token = Me.Instance.Token;
        // Signs in a second learner in place of the first, whose nickname is now taken on the
        // server.
        NewLearner();
        var s = Open();
        s.ClickModify(Settings.FIELD_NICKNAME);
        Type(s.m_IPInput!, taken);
        s.ConfirmInputPopup(s.m_IPInput!);
        WaitIdle();
        // The refusal shows on the field only after some frames, so isValuable is read after this
        // wait.
        Test.Frames(20);
        Assert.True(s.m_InputPopup!.activeSelf);
        Assert.False(s.m_IPInput!.isValuable);
        Assert.NotEqual(taken, Me.Instance.NickName);
        // Confirms that the second learner is the one signed in; otherwise the nickname would be
        // the learner's own and not a taken one.
        Assert.NotEqual(token, Me.Instance.Token);
    }

    [Theory]
    [InlineData(Settings.FIELD_SCHOOL)]
    [InlineData(Settings.FIELD_DEPARTMENT)]
    public void AProfileChangeTheServerRefusesIsRolledBackAndExplained(int field)
    {
        NewLearner();
        var s = Open();
        // The first, accepted change sets the value that the refused one must fall back to.
        s.ClickModify(field);
        Type(s.m_IPInput!, "GoodSchool");
        s.ConfirmInputPopup(s.m_IPInput!);
        WaitIdle();
        // Unlike the nickname, these fields are saved without a question, so any alert here would
        // mean a failure.
        Assert.Empty(Alerts);
        Assert.Equal("GoodSchool", field == Settings.FIELD_SCHOOL ? ServerUser().company : ServerUser().department);

        // Longer than the server keeps: refused.
        s.ClickModify(field);
        Type(s.m_IPInput!, new string('a', 120));
        s.ConfirmInputPopup(s.m_IPInput!);
        WaitIdle();
        Assert.Single(Alerts);
        // After the refusal the label, the local profile and the server must agree on the old
        // value; a rollback of only one would leave them apart.
        var label = field == Settings.FIELD_SCHOOL ? s.m_SchoolText! : s.m_DepartmentText!;
        Assert.Equal("GoodSchool", label.text);
        Assert.Equal("GoodSchool", field == Settings.FIELD_SCHOOL ? Me.Instance.Company : Me.Instance.Department);
        Assert.Equal("GoodSchool", field == Settings.FIELD_SCHOOL ? ServerUser().company : ServerUser().department);
    }

    [Fact]
    public void ThePasswordIsVerifiedAndChangedOnTheServer()
    {
        string email = NewLearner();
        var s = Open();
        // The change page opens only once the server has accepted the current password, so a wrong
        // one is tried first and must leave it closed.
        s.ClickChangePW();
        Type(s.m_EnterPWInput!, "wrong-password");
        s.PasswordEnter();
        WaitIdle();
        Test.Frames(20);
        Assert.False(s.m_ChangePwUI!.activeSelf);
        Assert.False(s.m_EnterPWInput!.isValuable);

        Type(s.m_EnterPWInput, PASSWORD);
        s.PasswordEnter();
        WaitIdle();
        Assert.True(s.m_ChangePwUI.activeSelf);

        var first = s.m_ChangePWInput!;
        var second = s.m_ChangePWInput2!;
        // The two entries differ in their last character only, which is enough to keep the button
        // disabled.
        Type(first, "another12");
        Type(second, "another13");
        Assert.False(s.m_ChangePWOKbtn!.interactable);
        Test.Frames(20);
        Assert.False(second.isValuable);

        // The new password equals the current one, so ChangePassword must stop before any request.
        Type(first, PASSWORD);
        Type(second, PASSWORD);
        // Clears the traces of the earlier password checks, which would otherwise fail the next
        // assertion.
        Trail.Clear();
        s.ChangePassword();
        Assert.DoesNotContain("circle on", Trail);

        Type(first, "another12");
        Type(second, "another12");
        Assert.True(s.m_ChangePWOKbtn.interactable);
        s.ChangePassword();
        WaitIdle();
        // The page closes when the alert reporting the result is answered.
        ConfirmAlert();
        Assert.False(s.m_ChangePwUI.activeSelf);
        // A login with the new password proves that the server stored it, which the closed page
        // alone would not.
        Assert.Equal(QoStatusCode.Sucess, (QoStatusCode)Call(cb => Api.Login(email, "another12", cb)).statusCode);
    }

    [Fact]
    public void SigningOutKeepsOnlyTheLanguage()
    {
        NewLearner();
        // This level makes the music switch come up off. That shows the preference was in force
        // before sign-out, so its absence later is the work of the sign-out.
        App.Prefs.SetFloat(QoConfig.AUDIO_BGM, -80f);
        QoUtil.SetLanguage("English");
        Api.HOST = Dev.Base + "en/";
        var s = Open();
        Assert.False(s.m_BGMToggle!.isOn);
        s.ClickLogout();
        // Signing out asks first; only the yes clears the data and leads to the login scene.
        ConfirmAlert();
        Test.WaitForScene(QoConfig.SCENE_LOGIN);
        Assert.Equal("English", App.Prefs.GetString(QoUtil.PREF_LANGUAGE));
        Assert.False(App.Prefs.HasKey(QoConfig.AUDIO_BGM));
        Assert.Equal("", Shared.GetClientToken());
        Assert.Equal("", Me.Instance.Email);
    }

    [Fact]
    public void ASwitchSlidesInFixedStepsAndThenReportsItsNewState()
    {
        var s = Open();
        s.ShowAppSettings();
        Test.Frames(1);
        var bgm = s.m_BGMToggle!;
        var heard = new List<bool>();
        bgm.OnChange.AddListener(heard.Add);
        // Switching only starts the slide. The state and the listeners change when it ends, so
        // isOn is still true and nothing has been heard.
        bgm.Switching();
        Assert.True(bgm.isOn);
        Assert.Empty(heard);
        Test.WaitUntil(() => !bgm.switching, "the switch to finish");
        // One entry, not two: the listener is told once, with the new state.
        Assert.Equal([false], heard);
        Assert.False(bgm.isOn);
        Assert.Equal(0f, ToggleController.t);
        Assert.Equal(QoSoundManager.LEVEL_OFF, App.Prefs.GetFloat(QoConfig.AUDIO_BGM, 0f));
    }

    [Fact]
    public void TheNotificationSwitchKeepsItsStateWhenThePageOpensAgain()
    {
        var s = Open();
        s.ShowAppSettings();
        Test.Frames(1);
        s.m_AlermToggle!.Switching();
        Test.WaitUntil(() => !s.m_AlermToggle.switching, "the switch to finish");
        Assert.False(s.m_AlermToggle.isOn);
        Assert.Equal(QoSoundManager.LEVEL_OFF, App.Prefs.GetFloat(QoConfig.ALERM_SETTING, 0f));
        // Hiding and showing the panel makes it set its switches again, and the notification
        // switch must come back off, as stored.
        s.gameObject.SetActive(false);
        s.gameObject.SetActive(true);
        Test.Frames(1);
        Assert.False(s.m_AlermToggle.isOn);
        // The music switch was not touched, so it has to stay on; the two settings are kept under
        // separate keys.
        Assert.True(s.m_BGMToggle!.isOn);
    }

    [Fact]
    public void ClosingADocumentWithTheViewsOwnCloseButtonLeavesNoBlankPage()
    {
        var s = Open();
        s.ShowAppSettings();
        s.SetWebView(QoUtil.TERMS_OF_USE);
        Test.Frames(1);
        Assert.True(s.m_WebviewUI!.activeSelf);
        // This button belongs to the web view, not to the page around it, so the page has to
        // notice the closing and hide itself too.
        var close = s.m_WebView!.closeButton;
        Assert.NotNull(close);
        Test.Tap(close);
        Assert.False(s.m_WebView.isVisible);
        Assert.False(s.m_WebviewUI.activeSelf, "the document page stayed open, blank, behind the closed view");
        Assert.True(s.m_AppSettingPage!.activeInHierarchy);
    }

    [Fact]
    public void TwoNewPasswordsThatDifferSayItWhileTypingAndMatchingOnesEnableTheButton()
    {
        // Loads the real texts, since the assertions below compare the alert with the localized
        // message.
        ShippedTexts.Load();
        var s = Open();
        s.m_ChangePwUI!.SetActive(true);
        Test.Frames(2);
        // Sets the text without calling CheckValue, so the comparison has to happen during typing
        // and not only when the field is left.
        s.m_ChangePWInput!.m_Input!.text = "secret12";
        s.m_ChangePWInput2!.m_Input!.text = "secret13";
        Test.Frames(1);
        Assert.False(s.m_ChangePWOKbtn!.interactable);
        Assert.Equal(LocalizationManager.Localize("Password.Notequalment"), s.m_ChangePWInput2.m_AlertText!.text);
        s.m_ChangePWInput2.m_Input.text = "secret12";
        Test.Frames(1);
        Assert.True(s.m_ChangePWOKbtn.interactable);
        Assert.NotEqual(LocalizationManager.Localize("Password.Notequalment"), s.m_ChangePWInput2.m_AlertText.text);
    }

    /// <summary>
    /// One dialog serves several fields, so its placeholder must change with the field being
    /// edited.
    /// </summary>
    [Theory]
    [InlineData(Settings.FIELD_NICKNAME, "Nickname")]
    [InlineData(Settings.FIELD_DEPARTMENT, "Department")]
    public void TheEditDialogsFieldShowsTheNameOfWhatItEdits(int field, string key)
    {
        ShippedTexts.Load();
        var s = Open();
        s.ClickModify(field);
        Test.Frames(2);
        Assert.Equal(LocalizationManager.Localize(key), s.m_IPInput!.m_Placeholder!.text);
        Assert.True(s.m_IPInput.m_Placeholder.gameObject.activeInHierarchy);
    }

    [Fact]
    public void TheSettingsRowsStackOneUnderAnotherWithTheirActionsAtTheRightEnd()
    {
        var s = Open();
        s.ShowAppSettings();
        // Brings the rectangles up to date before they are measured.
        Test.Host.Layout();
        // In these coordinates y grows downwards, so a lower row has the larger y.
        static RectF At(Component c) => ((RectTransform)c.transform).ScreenRectYDown;
        var switches = new[] { s.m_BGMToggle!, s.m_EffectToggle!, s.m_AlermToggle! }.Select(At).ToList();
        var language = At(s.m_SelectLanguage!);
        var version = At(s.m_AppVerText!);
        // The distance between the first two switches is the yardstick: the third switch and the
        // version row under the language row must keep it, to one decimal place.
        float row = switches[1].y - switches[0].y;
        Assert.True(row > 0, "the rows do not stack downwards");
        Assert.Equal(row, switches[2].y - switches[1].y, 1);
        Assert.Equal(row, version.y - language.y, 1);
        Assert.All(switches, r => Assert.Equal(switches[0].xMax, r.xMax, 1));
        // The button is looked up from the parent of the value label, so it is the one in the
        // language row.
        var languageButton = s.m_SelectLanguage!.transform.parent!.GetComponentInChildren<QoButton>()!;
        Assert.Equal(switches[0].xMax, At(languageButton).xMax, 1);
        // The value has to end where its button begins or before, or the two would overlap.
        Assert.True(language.xMax <= At(languageButton).x, "the value runs under its button");
    }

    [Fact]
    public void JobTypeAndMarketingConsentReachTheServer()
    {
        NewLearner();
        var s = Open();
        s.ClickToggleModify(Settings.LIST_JOB);
        var popup = s.m_TogglePopup!;
        Assert.True(popup.gameObject.activeSelf);
        // Calls the callback directly in place of a tap in the list. The server keeps the key
        // itself, not its translation.
        s.ToggleCallback("Job.Paramedic");
        WaitIdle();
        Assert.Equal("Job.Paramedic", ServerUser().job_type);

        s.ClickMarketing(true);
        WaitIdle();
        // Consent is stored as a number: above 0 when given, back to 0 when withdrawn.
        Assert.True(ServerUser().marketing_consent > 0);
        s.ClickMarketing(false);
        WaitIdle();
        Assert.Equal(0, ServerUser().marketing_consent);
        Assert.Empty(Alerts);
    }

    [Fact]
    public void ChoosingALanguageSwitchesTheTextsAndTheServersLanguage()
    {
        // The key holds each language's own name, so the label shows at once which language is
        // active.
        LocalizationManager.LoadSheet(CsvTable.Parse("Key,Korean,English\nSelectLanguage,한국어,English"));
        var s = Open();
        s.ClickToggleModify(Settings.LIST_LANGUAGE);
        // The first entry is Korean. One choice has to move the texts, the server's language
        // segment and the label together, and the way back to English also checks the stored
        // preference.
        s.ToggleCallback(QoConfig.LANGUAGES[0]);
        Assert.Equal("Korean", LocalizationManager.Language);
        Assert.Equal("ko/", QoConfig.WWW_LANG);
        Assert.Equal("한국어", s.m_SelectLanguage!.text);
        s.ToggleCallback("English");
        Assert.Equal("en/", QoConfig.WWW_LANG);
        Assert.Equal("English", s.m_SelectLanguage.text);
        Assert.Equal("English", App.Prefs.GetString(QoUtil.PREF_LANGUAGE));
    }
}
