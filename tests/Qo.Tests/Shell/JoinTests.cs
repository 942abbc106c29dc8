/*
 * Walks the sign-up pages from the account form through the e-mail confirmation to the profile.
 * The constructor opens the login scene and clicks through to Join, so a test begins on step 0 or
 * jumps ahead with AtStep. It then scripts the reply with Server.On, calls the Join method behind
 * the button, waits, and checks the step, the messages, the stored token and the fields sent. The
 * step number indexes both m_Pages and m_NextBtn: 0 is the account, 1 the confirmation, 2 the
 * profile.
 */
using Qo.Engine.Input;
using Qo.Engine.Ui;
using Qo.Model;
using Qo.TestKit;
using Qo.Tests.Server;
using Qo.Web;

namespace Qo.Tests.Shell;

// The sign-up wizard of "1_Login" against a loopback training server.
public sealed class JoinTests : ClientTestBase
{
    private const string EMAIL = "learner@example.com";
    /// <summary>
    /// The address is part of the path, so its @ has to appear in escaped form to match the
    /// client's request.
    /// </summary>
    private const string CERTIFY = "/user/certification/email/learner%40example.com";
    private const string CONFIRM = "/user/confirm/certification/learner%40example.com";

    private readonly Join m_Join;

    public JoinTests()
    {
        ShellScenes.Register(App);
        App.Scenes.Register(QoConfig.SCENE_VERSION_CHECK, _ => { });
        ShippedTexts.Load();
        // Must be stored before the scene loads, because the job rows are built from this list; a
        // later change needs another SetJobList call.
        Shared.SetData(QoConfig.VERSION_CHECK, new QoAssetsInfo { job_list = ["Job.Nurse", "Job.Paramedic", "Job.Etc"] });
        App.Scenes.LoadScene(QoConfig.SCENE_LOGIN);
        Test.Frames(2);
        var intro = Test.Find<Intro>();
        Test.WaitUntil(() => intro.IsIntroShown, "the intro");
        // The page is still switched off at this point, hence the search that includes inactive
        // objects.
        m_Join = App.FindObjectOfType<Join>(true)!;
        intro.ClickPageBtn(m_Join);
        Test.Frames(30);
    }

    /// <summary>
    /// CheckValue is called by hand so that the field's validity and the buttons depending on it
    /// are up to date when the next statement reads them.
    /// </summary>
    private static void Enter(CustomInputField field, string text)
    {
        field.m_Input!.text = text;
        field.CheckValue();
    }

    /// <summary>
    /// Leaves the terms unticked, so the next button stays disabled until a test ticks them.
    /// </summary>
    private void FillAccount()
    {
        Enter(m_Join.m_EmailUI!, EMAIL);
        Enter(m_Join.m_PwUI!, "secret1");
    }

    /// <summary>
    /// Skips the server exchange that normally leads to the step. The address goes into Me because
    /// the form is left empty, and the certification requests still need it for their path.
    /// </summary>
    private void AtStep(int step)
    {
        Me.Instance.Email = EMAIL;
        m_Join.SetNextPage(step, false);
        Test.Frames(2);
    }

    /// <summary>
    /// The number alone is not enough: the page must also be active in the hierarchy before a test
    /// goes on.
    /// </summary>
    private void WaitStep(int step) =>
        Test.WaitUntil(() => m_Join.CurrentStep == step && m_Join.m_Pages[step]!.gameObject.activeInHierarchy, $"step {step}");

    [Theory]
    [InlineData("terms")]
    [InlineData("marketing")]
    public void TappingACheckBoxsTextTicksTheBox(string row)
    {
        var box = row == "terms" ? m_Join.m_TermsCheckUI! : m_Join.m_MarketingCheckUI!;
        // The label is looked up from the box's parent, so box and text have to share one row.
        var label = box.transform.parent!.GetComponentInChildren<ToggleLabel>()!;
        Assert.False(box.isOn);
        Test.Tap(label);
        Assert.True(box.isOn);
        if (row == "marketing") Assert.True(m_Join.m_MarketingTime > 0);
        // Ticking marketing raises an alert, which would lie over the label and catch the second
        // tap.
        foreach (var popup in App.FindObjectsOfType<AlertPopup>()) popup.gameObject.SetActive(false);
        Test.Tap(label);
        Assert.False(box.isOn);
    }

    [Fact]
    public void AccountStepNeedsTheTermsOnTopOfValidFields()
    {
        Assert.True(m_Join.m_Pages[0]!.gameObject.activeSelf);
        FillAccount();
        Assert.False(m_Join.m_NextBtn[0]!.interactable);
        m_Join.m_TermsCheckUI!.isOn = true;
        Assert.True(m_Join.m_NextBtn[0]!.interactable);
        m_Join.m_TermsCheckUI.isOn = false;
        Assert.False(m_Join.m_NextBtn[0]!.interactable);
    }

    [Fact]
    public void MarketingOnThenOffSendsNoConsentAndTheAccountGoesToStepOne()
    {
        FillAccount();
        m_Join.m_TermsCheckUI!.isOn = true;
        m_Join.m_MarketingCheckUI!.isOn = true;
        // The moment of consent doubles as the flag: nonzero while the box is ticked, back to 0
        // when it is cleared. That 0 is what the request later carries as marketing_consent.
        Assert.NotEqual(0, m_Join.m_MarketingTime);
        Test.WaitFor<AlertPopup>().OnClickYes();
        m_Join.m_MarketingCheckUI.isOn = false;
        Assert.Equal(0, m_Join.m_MarketingTime);
        Server.On("POST", "/user/signup", 200, Envelope.Of(200, "",
            "{\"user\":{\"email\":\"" + EMAIL + "\"},\"token\":\"t-1\",\"cert_key\":\"k-1\"}"));
        m_Join.Signup();
        WaitStep(1);
        Assert.Equal("0", Server.Single("POST", "/user/signup").Field("marketing_consent"));
        Assert.Equal("t-1", Shared.GetClientToken());
        Assert.Equal("k-1", Me.Instance.CertKey);
        Assert.Equal(EMAIL, Me.Instance.Email);
    }

    [Theory]
    [InlineData(QoStatusCode.FailSocialLogin, true)]
    [InlineData(QoStatusCode.FailToEncryption, false)]
    public void RefusedAccountShowsTheServersText(QoStatusCode status, bool asAlert)
    {
        FillAccount();
        // The refusal arrives with HTTP 200; the status inside the envelope is what decides where
        // the text goes.
        Server.On("POST", "/user/signup", 200, Envelope.Of(status, "taken"));
        m_Join.Signup();
        WaitIdle();
        Test.Frames(2);
        var alert = App.FindObjectOfType<AlertPopup>();
        // The two checks together pin the text to one place. FailSocialLogin shows "taken" in the
        // alert and not under the e-mail field, FailToEncryption the other way round.
        Assert.Equal(asAlert, alert != null && alert.m_Text!.text == "taken");
        Assert.Equal(!asAlert, m_Join.m_EmailUI!.m_AlertText!.text == "taken");
        Assert.Equal(0, m_Join.CurrentStep);
    }

    [Fact]
    public void OnlyAResendShowsTheResentNotice()
    {
        AtStep(1);
        Server.On("GET", CERTIFY, 200, Envelope.Of(200, "", "{\"cert_key\":\"k-2\"}"));
        m_Join.RequestEmail(false);
        WaitIdle();
        Test.Frames(2);
        // The first request stores the new key silently; the argument true is what brings the
        // notice.
        Assert.Null(App.FindObjectOfType<AlertPopup>());
        Assert.Equal("k-2", Me.Instance.CertKey);
        m_Join.RequestEmail(true);
        WaitIdle();
        Assert.Equal("The confirmation e-mail has been sent again.", Test.WaitFor<AlertPopup>().m_Text!.text);
    }

    [Fact]
    public void AlreadyCertifiedAccountAskingForAMailGoesToTheProfile()
    {
        AtStep(1);
        // This refusal counts as progress: the address is already confirmed, so the wizard moves
        // on instead of showing the text.
        Server.On("GET", CERTIFY, 200, Envelope.Of(QoStatusCode.AlreadyCertificatedAccount, "already"));
        m_Join.RequestEmail(true);
        WaitStep(2);
    }

    [Theory]
    [InlineData(QoStatusCode.Sucess, 2)]
    [InlineData(QoStatusCode.AlreadyCompletedCertification, 2)]
    [InlineData(QoStatusCode.NonCertificatedAccount, 1)]
    [InlineData(QoStatusCode.NonExistentAccount, 1)]
    public void ConfirmationMovesOnOnlyWhenTheServerAgrees(QoStatusCode status, int step)
    {
        AtStep(1);
        // Only the success reply carries a token. An already completed certification moves on
        // without one.
        string data = status == QoStatusCode.Sucess ? "{\"token\":\"t-2\"}" : "{}";
        Server.On("GET", CONFIRM, 200, Envelope.Of(status, "not yet", data));
        m_Join.CertificationEmail();
        WaitIdle();
        // A fixed wait, since a step that must stay at 1 offers no change to wait for.
        Test.Frames(30);
        Assert.Equal(step, m_Join.CurrentStep);
        if (status == QoStatusCode.Sucess) Assert.Equal("t-2", Shared.GetClientToken());
        if (step == 1) Assert.Equal("not yet", Test.WaitFor<AlertPopup>().m_Text!.text);
    }

    [Theory]
    [InlineData("wheel")]
    [InlineData("drag")]
    [InlineData("keys")]
    public void ALongJobListOpensInsideTheWindowAndScrollsToItsLastRow(string how)
    {
        Shared.SetData(QoConfig.VERSION_CHECK, new QoAssetsInfo { job_list = [.. Enumerable.Range(0, 9).Select(i => "Job.Etc")] });
        m_Join.SetJobList();
        AtStep(2);
        m_Join.m_JobToggle!.isOn = true;
        Test.Frames(2);
        var rows = m_Join.m_JobDropdownContents!.GetComponentsInChildren<JobListItem>();
        // SetJobList adds to the rows built when the page opened: 3 from the constructor's list
        // and 9 from this one make 12.
        Assert.Equal(12, rows.Length);
        var list = (RectTransform)m_Join.m_JobDropdownContents;
        // In these rectangles y grows downwards, so yMax is the lower edge and must not pass the
        // window height.
        Assert.True(list.ScreenRectYDown.yMax <= App.ScreenHeight, $"the list ends at {list.ScreenRectYDown.yMax}, below the window");
        var last = (RectTransform)rows[^1].transform;
        // Guards the test itself: if the last row were visible from the start, the scrolling below
        // would prove nothing.
        Assert.True(last.ScreenRectYDown.yMin > list.ScreenRectYDown.yMax, "the last row should start out of sight");

        var centre = list.ScreenRectYDown.center;
        switch (how)
        {
            case "wheel":
                // The pointer rests on the list without pressing, so that the wheel steps reach
                // it.
                App.Input.SetPointer(0, centre, false);
                for (int i = 0; i < 20; i++)
                {
                    App.Input.AddWheel(-1);
                    Test.Frames(1);
                }
                break;
            case "drag":
                // Pulls from just inside the lower edge to far above the list, well past the end
                // of its content, then allows 60 frames for it to settle.
                Test.Host.Drag(centre with { Y = list.ScreenRectYDown.yMax - 10 }, centre with { Y = list.ScreenRectYDown.yMin - 2000 });
                Test.Frames(60);
                break;
            case "keys":
                App.Input.SetPointer(0, centre, false);
                Test.Frames(1);
                Test.Press(Key.End);
                Test.Frames(1);
                break;
        }
        // One unit of tolerance for rounding; beyond that the whole last row has to lie inside the
        // list.
        Assert.True(last.ScreenRectYDown.yMax <= list.ScreenRectYDown.yMax + 1, $"after the {how} the last row ends at {last.ScreenRectYDown.yMax}, past the list at {list.ScreenRectYDown.yMax}");
        Test.Tap(rows[^1]);
        Assert.Equal("Job.Etc", m_Join.m_SelectJob);
        Assert.False(m_Join.m_JobDropdownContents.gameObject.activeSelf);
    }

    [Fact]
    public void ProfileNeedsAJobFromTheListAndATakenNicknameKeepsTheStep()
    {
        AtStep(2);
        // The dropdown is closed, so its rows are only found when inactive objects are included.
        var rows = m_Join.m_JobDropdownContents!.GetComponentsInChildren<JobListItem>(true);
        Assert.Equal(["Job.Nurse", "Job.Paramedic", "Job.Etc"], rows.Select(r => r.m_Job));
        Enter(m_Join.m_NicknameUI!, "nurse");
        Enter(m_Join.m_SchoolUI!, "Hospital");
        // Nickname and school are valid here, so the missing job is what holds the button back.
        Assert.False(m_Join.m_NextBtn[2]!.interactable);

        m_Join.m_JobToggle!.isOn = true;
        Assert.True(m_Join.m_JobDropdownContents.gameObject.activeSelf);
        rows[1].OnClick();
        Assert.Equal("Job.Paramedic", m_Join.m_SelectJob);
        // The page shows the localized name, while m_SelectJob and the request keep the key
        // "Job.Paramedic".
        Assert.Equal("Paramedic", m_Join.m_JobUI!.text);
        Assert.False(m_Join.m_JobDropdownContents.gameObject.activeSelf);
        Assert.True(m_Join.m_NextBtn[2]!.interactable);

        Server.On("PUT", "/user/update", 200, Envelope.Of(QoStatusCode.DuplicateNickname, "nickname taken"));
        m_Join.UpdateUserInfo();
        WaitIdle();
        Assert.Equal(2, m_Join.CurrentStep);
        Assert.Equal("nickname taken", m_Join.m_NicknameUI!.m_AlertText!.text);
        // The name passed the local check before; the server's refusal turns the field invalid
        // again and leaves the learner on the profile.
        Assert.False(m_Join.m_NicknameUI.isValuable);
        var sent = Server.Single("PUT", "/user/update");
        Assert.Equal("nurse", sent.Field("nickname"));
        Assert.Equal("Job.Paramedic", sent.Field("job_type"));
        Assert.Equal("Hospital", sent.Field("company"));
    }

    [Fact]
    public void FinishedProfileReturnsToTheVersionCheck()
    {
        AtStep(2);
        Enter(m_Join.m_NicknameUI!, "nurse");
        Enter(m_Join.m_SchoolUI!, "Hospital");
        // Sets the job directly, without opening the list, since only the way out of the wizard
        // matters here.
        m_Join.SetJob("Job.Nurse");
        Server.On("PUT", "/user/update", 200, Envelope.Of(200));
        m_Join.UpdateUserInfo();
        Test.WaitForScene(QoConfig.SCENE_VERSION_CHECK);
        // The event name is the two constants joined by an underscore, and it must have been
        // logged by the time the scene has changed.
        Assert.Contains(Analytics.ServiceEvents, e => e.Name == AnalyticsManagerDefines.ID_SIGN_UP + "_" + AnalyticsManagerDefines.LEVEL_COMPLETE);
    }
}
