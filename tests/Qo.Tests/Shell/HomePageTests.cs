/*
 * Checks what the home page does with the state it finds when it starts: a stored scene name,
 * scenario data, a saved triage or no user at all. That state has to be in place before OpenHome,
 * which creates the page and runs one frame. Records takes the place of the record pages and notes
 * what it is asked to open, so the tests compare a plain list instead of real panels.
 */
using Qo.Engine;
using Qo.Model;
using Qo.TestKit;
using Qo.Tests.Server;

namespace Qo.Tests.Shell;

// The home page after a trainer: which evaluation opens, once, from the "PreScene" the loader left.
public sealed class HomePageTests : ClientTestBase
{
    /// <summary>
    /// Keeps the calls in order: the scenario type for an evaluation, "list" for the status list.
    /// SetInit leaves no trace.
    /// </summary>
    private sealed class Records : IHomeRecords
    {
        public List<string> Opened { get; } = [];

        public void SetInit()
        {
        }

        public void ShowStatusUI() => Opened.Add("list");

        public void ShowEvaluationUI(string scenarioType, ScenarioData record) => Opened.Add(scenarioType);
    }

    private readonly Records m_Records = new();

    /// <summary>
    /// Answers the status change the page sends for a paused scenario, so that request succeeds.
    /// </summary>
    public HomePageTests() => Server.On("PUT", "/scenario/status", 200, Envelope.Of(200, "", "{}"));

    private Home_new OpenHome()
    {
        var home = GameObject.CreateUi("Home", null).AddComponent<Home_new>();
        // Set before the first frame, so that whatever the page opens on starting already reaches
        // the recorder.
        home.m_Records = m_Records;
        Test.Frames(1);
        return home;
    }

    /// <summary>
    /// The casualty count decides whether there is anything to evaluate: 3 or 5 opens an
    /// evaluation, 0 does not.
    /// </summary>
    private static Participant Me(int casualties) =>
        new() { user_email = "learner@example.com", evaluation = new EvaluationData { casualties_count = casualties } };

    /// <summary>
    /// Pairs of the scene just left and the scenario type expected to open. Null as the second
    /// value means nothing opens, as after 5_PPE_New or when no scene was stored.
    /// </summary>
    public static TheoryData<string?, string?> Cases => new()
    {
        { "4_Play", "triage" },
        { "6_GCS", "gcs" },
        { "7_PupilReflex", "pupil_reaction" },
        { "8_MotorPower", "motor_power" },
        { "9_IntravenousInjection", "iv_injection" },
        { "10_BloodDraw", "blood_draw" },
        { "5_PPE_New", null },
        { null, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ThePlayedTrainersEvaluationOpensOnce(string? preScene, string? opened)
    {
        SignIn();
        // The scenario id marks a finished upload; without it no evaluation opens, as the next
        // test shows.
        Shared.SetData(QoConfig.SCENARIO_ID, "s1");
        Shared.SetData(QoConfig.SCENARIO_TYPE_TRIAGE, new ScenarioData_Triage { participants = [Me(3)] });
        Shared.SetData(QoConfig.SCENARIO_TYPE_GCS, new ScenarioData_GCS { participants = [Me(5)] });
        Shared.SetData(QoConfig.SCENARIO_TYPE_PUPIL_REFLEX, new ScenarioData_PupilReflex { participants = [Me(5)] });
        Shared.SetData(QoConfig.SCENARIO_TYPE_MOTOR_POWER, new ScenarioData_Motor { participants = [Me(5)] });
        // IV data carries its casualty count directly instead of in participants. The blood draw
        // case stores no entry of its own, and its evaluation must open all the same.
        Shared.SetData(QoConfig.SCENARIO_TYPE_IV_INJECTION, new ScenarioData_IV { casualties_count = 1 });
        if (preScene != null) Shared.SetData(QoConfig.PRE_SCENE_NAME, preScene);
        OpenHome();
        Assert.Equal(opened == null ? [] : [opened], m_Records.Opened);
        // The page removes the scene name once it has used it, which is why the second OpenHome
        // adds nothing and the count stays at 1.
        Assert.Null(Shared.GetData(QoConfig.PRE_SCENE_NAME));
        OpenHome();
        Assert.Equal(opened == null ? 0 : 1, m_Records.Opened.Count);
    }

    /// <summary>
    /// Each row breaks one condition only: the first has 3 casualties but no scenario id, the
    /// second has the id but 0 casualties.
    /// </summary>
    [Theory]
    [InlineData("4_Play", false, 3)]
    [InlineData("6_GCS", true, 0)]
    public void NoEvaluationWithoutAFinishedUploadOrWithoutPatients(string preScene, bool scenarioId, int casualties)
    {
        SignIn();
        if (scenarioId) Shared.SetData(QoConfig.SCENARIO_ID, "s1");
        Shared.SetData(QoConfig.SCENARIO_TYPE_TRIAGE, new ScenarioData_Triage { participants = [Me(casualties)] });
        Shared.SetData(QoConfig.SCENARIO_TYPE_GCS, new ScenarioData_GCS { participants = [Me(casualties)] });
        Shared.SetData(QoConfig.PRE_SCENE_NAME, preScene);
        OpenHome();
        Assert.Empty(m_Records.Opened);
        // The name is used up even when nothing opens, so it cannot trigger an evaluation on a
        // later visit.
        Assert.Null(Shared.GetData(QoConfig.PRE_SCENE_NAME));
    }

    [Fact]
    public void APausedTriageIsOfferedFirstAndItsPauseIsSentBeforeTheAnswer()
    {
        SignIn();
        Shared.SetData(QoConfig.SCENARIO_TYPE_TRIAGE, new ScenarioData_Triage { _id = "paused", participants = [Me(3)] });
        Shared.SaveTriageData_Local();
        // Empties the shared data after the local save, so the page can learn of the paused triage
        // only from the saved copy.
        Shared.Clear();
        Shared.SetData(QoConfig.PRE_SCENE_NAME, "6_GCS");
        Shared.SetData(QoConfig.SCENARIO_TYPE_GCS, new ScenarioData_GCS { participants = [Me(5)] });
        var home = OpenHome();
        Assert.True(home.m_IsSaveData);
        Assert.Equal((int)AlertPopup.AlertType.YesorNo, Alerts.Single().Type);
        // The alert is still unanswered here, so the "pause" request cannot depend on the
        // learner's choice.
        WaitIdle();
        Assert.Contains(Server.Requests, r => r.Method == "PUT" && r.Path == "/scenario/status" && r.Body.Contains("\"pause\"", StringComparison.Ordinal));
        Assert.Empty(m_Records.Opened);

        // Answering no discards the saved triage, both the page's flag and the stored preference.
        Alerts[0].Callback!(false);
        Assert.False(home.m_IsSaveData);
        Assert.False(App.Prefs.HasKey(QoConfig.SAVED_SCENARIO));
    }

    [Fact]
    public void WithoutASignedInUserTheRecordsAndNoticesTabsOnlyExplain()
    {
        var home = OpenHome();
        home.ClickStatusToggle(true);
        home.ClickAlarmToggle(true);
        Assert.Equal([Home_new.LOGIN_REQUIRED, Home_new.LOGIN_REQUIRED], Alerts.Select(a => a.Message));
        Assert.Empty(m_Records.Opened);
        Assert.DoesNotContain(Server.Requests, r => r.Path.Contains("notifications", StringComparison.Ordinal));
    }
}
