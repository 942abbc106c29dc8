/*
 * Tests the records tab from the server's list reply to the page that a tap on a row opens. Some
 * tests give one StatusListItem a record directly, while others build the whole tab, serve replies
 * from the loopback server and wait until the client is idle. StatusListItem.SetItem decides what
 * is listed: it returns the type, or an empty text for a record the list must drop. ClickListItem
 * then loads a record and opens its page, resumes a running triage or only raises an alert.
 * Replies have to be registered before the call that asks for them.
 */
using Qo.Engine;
using Qo.Model;
using Qo.PPE;
using Qo.Records;
using Qo.TestKit;
using Qo.Tests.Server;
using Qo.Tests.Shell;

namespace Qo.Tests.Records;

// The records tab against a loopback server: the rows of a list reply, the course tabs and what a tap on a row opens.
public sealed class RecordsTabTests : ClientTestBase
{
    private const string EMAIL = "learner@example.com";
    /// <summary>
    /// The order matters: the tab at index 0 shows everything, so course i stands at tab i + 1, and
    /// the tests pick tabs by number.
    /// </summary>
    private static readonly string[] s_Courses = ["triage", "ppe", "neurological_assessment", "medication", "diagnostic_test"];

    public RecordsTabTests()
    {
        ShippedTexts.Load();
        RecordsScreens.Register(App);
        PPE_Screens.Register(App);
        // Resuming a triage changes to the loading scene. It is registered with an empty builder,
        // so the test can check the change without running what the scene would do.
        App.Scenes.Register(QoConfig.SCENE_LOADING, _ => { });
        SignIn(EMAIL);
        // The tabs are built from this shared course list, so it has to be in place before Tab is
        // called.
        Shared.SetData(QoConfig.VERSION_CHECK, new QoAssetsInfo { course_list = [.. s_Courses] });
    }

    /// <summary>
    /// Makes the participant that belongs to the signed-in learner. Triage rows also show the
    /// method, with "Global + " in front when global sorting is on, while the other types only need
    /// the evaluation.
    /// </summary>
    private static Participant Me(EvaluationData evaluation, string method = "START", bool global = false) =>
        new() { user_email = EMAIL, triage_method = method, global_sorting = global, evaluation = evaluation };

    /// <summary>
    /// Makes a single row from its template without a tab or a server, enough to test SetItem
    /// alone.
    /// </summary>
    private StatusListItem Row() => App.Templates.Instantiate(RecordsScreens.LIST_ITEM).GetComponent<StatusListItem>()!;

    /// <summary>
    /// The cases sit on both sides of each pass limit. Triage fails at 0.89, GCS passes at 0.6, and
    /// IV or blood draw passes with a score of 60: 40.9 failed points count as 40, while 41 leaves
    /// 59 and fails. PPE goes by its pass flag, even in the playing state, and a wearing record
    /// reads 100% although 0.7 is stored. Running trainers return an empty type, but a running
    /// triage stays listed because it can be resumed.
    /// </summary>
    public static TheoryData<string, StatusListData, string, string, string> Rows => new()
    {
        // name, record, returned type, badge, detail
        { "running triage", new() { _id = "t1", scenario_type = "triage", scenario_state = "pause", accident = "Traffic", location = "Highway", participants = [Me(new() { triage_accuracy = 0.95f }, global: true)] },
            "triage", "In progress", "Bus traffic accident | Highway   Global + START" },
        { "triage below 0.9", new() { scenario_type = "triage", scenario_state = "end", accident = "Fire", location = "Warehouse", participants = [Me(new() { triage_accuracy = 0.89f }, "SALT")] },
            "triage", "FAIL", "Warehouse fire | Warehouse   SALT" },
        { "triage of another learner", new() { scenario_type = "triage", scenario_state = "end", participants = [new() { user_email = "other@example.com" }] },
            "triage", "FAIL", "" },
        { "running gcs", new() { scenario_type = "gcs", scenario_state = "playing", participants = [Me(new() { gcs_accuracy = 1 })] }, "", "", "" },
        { "gcs at 0.6", new() { scenario_type = "gcs", scenario_state = "end", participants = [Me(new() { gcs_accuracy = 0.6f })] }, "gcs", "PASS", "Accuracy 60%" },
        { "pupil below 0.6", new() { scenario_type = "pupil_reaction", scenario_state = "end", participants = [Me(new() { pupil_reaction_accuracy = 0.4f })] }, "pupil_reaction", "FAIL", "Accuracy 40%" },
        { "ppe wearing", new() { scenario_type = "ppe", scenario_state = "end", cloth_type = "BasicPPE", play_type = "wearing", pass = true, total_score = 0.7f },
            "ppe", "PASS", "Basic PPE | Putting on   Accuracy 100%" },
        { "ppe removing", new() { scenario_type = "ppe", scenario_state = "playing", cloth_type = "LevelD", play_type = "removing", total_score = 0.85f, pass = true },
            "ppe", "PASS", "Level D PPE | Taking off   Accuracy 85%" },
        { "ppe removing without score", new() { scenario_type = "ppe", scenario_state = "end", cloth_type = "LevelD", play_type = "removing" },
            "ppe", "FAIL", "Level D PPE | Taking off" },
        { "iv failed 40", new() { scenario_type = "iv_injection", scenario_state = "end", participants = [Me(new())], patients = [new() { failed_score = 40, patient_name = "Kim", id = 3 }] },
            "iv_injection", "PASS", "<size=24>Kim</size>      <size=20>NO.3</size>     Score 60" },
        { "iv failed 41", new() { scenario_type = "iv_injection", scenario_state = "end", participants = [Me(new())], patients = [new() { failed_score = 41, patient_name = "Kim", id = 3 }] },
            "iv_injection", "FAIL", "<size=24>Kim</size>      <size=20>NO.3</size>     Score 59" },
        { "blood draw failed 40.9", new() { scenario_type = "blood_draw", scenario_state = "end", participants = [Me(new())], patients = [new() { failed_score = 40.9f, patient_name = "Lee", id = 12 }] },
            "blood_draw", "PASS", "<size=24>Lee</size>      <size=20>NO.12</size>     Score 60" },
        { "iv full marks", new() { scenario_type = "iv_injection", scenario_state = "end", participants = [Me(new())], patients = [new() { failed_score = 0, patient_name = "Kim", id = 3 }] },
            "iv_injection", "PASS", "<size=24>Kim</size>      <size=20>NO.3</size>   Score 100" },
        { "iv nearly all lost", new() { scenario_type = "iv_injection", scenario_state = "end", participants = [Me(new())], patients = [new() { failed_score = 95, patient_name = "Kim", id = 3 }] },
            "iv_injection", "FAIL", "<size=24>Kim</size>      <size=20>NO.3</size>       Score 5" },
        { "iv without a patient", new() { scenario_type = "iv_injection", scenario_state = "end", participants = [Me(new())], patients = [] }, "iv_injection", "FAIL", "" },
        { "running iv", new() { scenario_type = "blood_draw", scenario_state = "playing", participants = [Me(new())], patients = [new()] }, "", "", "" },
        { "unknown type", new() { scenario_type = "quiz", scenario_state = "playing" }, "quiz", "In progress", "" },
    };

    /// <summary>
    /// The spaces before a score are part of the expected text. They grow by two for each digit
    /// fewer, three before 100, five before 60 and seven before 5, so the scores line up down the
    /// list.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void EachRecordGetsItsBadgeAndDetailLine(string name, StatusListData record, string type, string badge, string detail)
    {
        var row = Row();
        // The case name is passed as the failure message, so a wrong type can be traced to its
        // line in the table.
        Assert.True(type == row.SetItem(record, null), name);
        // An empty type means the caller will not list this row, so its texts and colours carry no
        // meaning and are not checked.
        if (type.Length == 0) return;
        Assert.Equal(badge, row.m_StateText!.text);
        Assert.Equal(detail, row.m_DetailText!.text);
        // The expected colour is worked out from the badge, and both the border and the text must
        // have it. Any badge other than PASS or FAIL counts as in progress.
        var colour = badge switch { "PASS" => QoConfig.COLOR_PASS, "FAIL" => QoConfig.COLOR_FAIL, _ => QoConfig.COLOR_PROGRESS };
        Assert.Equal(colour, row.m_StateBorder!.color);
        Assert.Equal(colour, row.m_StateText.color);
        // Only a running record has its own fill colour, while finished ones use the plain surface
        // whether passed or failed.
        Assert.Equal(badge == "In progress" ? QoConfig.COLOR_PROGRESS_BG : QoStyle.Surface, row.m_StateInner!.color);
    }

    [Fact]
    public void ARecordWithoutACreationTimeIsDatedByItsStart()
    {
        long start = new DateTimeOffset(2026, 3, 9, 12, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds();
        // created_at is left unset. SetItem then writes the start time into the record itself, so
        // later readers of the record see a usable date.
        var record = new StatusListData { scenario_type = "ppe", scenario_state = "end", start_time = start };
        var row = Row();
        row.SetItem(record, null);
        Assert.Equal(start, record.created_at);
        Assert.Equal(QoUtil.GetDateText(QoUtil.FromUnixTime(start), 2), row.m_Date!.text);
        // The expected date above comes from the same helper as the row's. This looks for the year
        // separately, so a fault shared by both sides, such as reading milliseconds as seconds,
        // would still show.
        Assert.Contains("26", row.m_Date.text, StringComparison.Ordinal);
    }

    /// <summary>
    /// Builds the tab on the main canvas, activates it and lets one frame pass, so a test starts
    /// with a tab that is already running.
    /// </summary>
    private StatusUI Tab()
    {
        var tab = RecordsScreens.Build(QoUi.MainCanvas().transform, 120);
        tab.SetActive(true);
        Test.Frames(1);
        return tab;
    }

    /// <summary>
    /// Packs the records the way the list reply carries them, as a StatusLists inside an envelope.
    /// Calling it again replaces the earlier reply for the same path, which the failure test relies
    /// on to go from a 500 to a good list.
    /// </summary>
    private void ServeList(params StatusListData[] records) =>
        Server.On("GET", "/education/my/list", 200, Envelope.Of(200, "", QoJson.Serialize(new StatusLists { educations = records })));

    /// <summary>
    /// Makes the smallest finished record of each type that a row can describe. PPE keeps its score
    /// on the record itself, IV needs a patient, and the rest read the learner's evaluation. A
    /// motor_power record has no accuracy set and would show as failed, but it is still listed.
    /// </summary>
    private static StatusListData Finished(string type, string id) => type switch
    {
        "ppe" => new() { _id = id, scenario_type = type, scenario_state = "end", cloth_type = "LevelD", play_type = "removing", total_score = 0.5f },
        "iv_injection" => new() { _id = id, scenario_type = type, scenario_state = "end", participants = [Me(new())], patients = [new() { failed_score = 10, patient_name = "P", id = 1 }] },
        _ => new() { _id = id, scenario_type = type, scenario_state = "end", participants = [Me(new() { gcs_accuracy = 1, triage_accuracy = 1 })] },
    };

    /// <summary>
    /// Reads only the active rows. The course tabs hide rows and leave them in m_StatusList, so the
    /// full list would not show what the filter did.
    /// </summary>
    private static string[] Shown(StatusUI tab) => [.. tab.m_StatusList!.Where(r => r.gameObject.activeSelf).Select(r => r.m_Id)];

    [Fact]
    public void TheListDropsRunningTrainersAndTheCourseTabsFilterWithoutAskingAgain()
    {
        // Of the five records only g-run is dropped, being a running trainer. The paused triage
        // stays, and the order of the reply is kept.
        ServeList(
            Finished("gcs", "g-end"),
            new StatusListData { _id = "g-run", scenario_type = "gcs", scenario_state = "playing", participants = [Me(new())] },
            new StatusListData { _id = "t-run", scenario_type = "triage", scenario_state = "pause", participants = [Me(new())] },
            Finished("ppe", "p1"),
            Finished("motor_power", "m1"));
        var tab = Tab();
        tab.ShowStatusUI();
        WaitIdle();
        Test.Frames(1);
        Assert.Equal(["g-end", "t-run", "p1", "m1"], tab.m_StatusList!.Select(r => r.m_Id));
        // The content holds one child besides the rows, so four records make five children, and
        // two records make three in the next test.
        Assert.Equal(5, tab.m_ListContents!.childCount);
        Assert.False(tab.m_EmptyNotice!.activeSelf);
        Assert.Equal(s_Courses.Length + 1, tab.m_TabListContents!.m_Toggles.Length);
        Assert.Equal("Neurological assessment", tab.m_TabListContents.m_Toggles[3]!.m_Text!.text);

        // The count is taken after the list has arrived. It must be the same after all tab
        // changes, which proves that filtering works on the rows already loaded.
        int requests = Server.Requests.Count;
        (int Tab, string[] Ids)[] cases = [(3, ["g-end", "m1"]), (1, ["t-run"]), (4, []), (0, ["g-end", "t-run", "p1", "m1"])];
        foreach (var (k, ids) in cases)
        {
            // Turning a toggle on is what starts the filter. Tab 3 collects both neurological
            // trainers, tab 4 has no record and must bring up the notice, and going back to tab 0
            // shows every row again.
            tab.m_TabListContents.m_Toggles[k]!.isOn = true;
            Assert.Equal(ids, Shown(tab));
            Assert.Equal(ids.Length == 0, tab.m_EmptyNotice.activeSelf);
        }
        Assert.Equal(requests, Server.Requests.Count);
    }

    [Fact]
    public void AFailedListShowsTheNoticeAndTwoRepliesListEachRecordOnce()
    {
        // An error reply must end like an empty list, with the notice visible and no rows.
        Server.On("GET", "/education/my/list", 500, "down");
        var tab = Tab();
        tab.ShowStatusUI();
        WaitIdle();
        Assert.True(tab.m_EmptyNotice!.activeSelf);
        Assert.Empty(tab.m_StatusList!);

        ServeList(Finished("gcs", "a"), Finished("ppe", "b"));
        // The second request starts before the first reply has been handled, so two replies fill
        // the same list. Each has to replace the rows of the other, or a and b would be listed
        // twice.
        tab.SetList();
        tab.SetList();
        WaitIdle();
        Test.Frames(1);
        Assert.Equal(["a", "b"], tab.m_StatusList!.Select(r => r.m_Id));
        Assert.Equal(3, tab.m_ListContents!.childCount);
        Assert.False(tab.m_EmptyNotice.activeSelf);
    }

    [Fact]
    public void ARunningTriageIsResumedAfterTheLearnerAgrees()
    {
        // The scenario is stored as paused with the learner among its participants, and is served
        // under the id that the tap passes on.
        var stored = new ScenarioData_Triage { _id = "t-run", scenario_state = "pause", participants = [Me(new())] };
        Server.On("GET", "/scenario/data/t-run", 200, Envelope.Of(200, "", QoJson.Serialize(stored)));
        var tab = Tab();
        tab.ClickListItem("triage", "t-run", true);
        var alert = Alerts.Single();
        Assert.Equal((int)AlertPopup.AlertType.YesorNo, alert.Type);
        Assert.Equal(ShippedTexts.Text("Status.Startment"), alert.Message);
        // Refusing must not ask the server for anything. WaitIdle comes first, so a request sent
        // by mistake would already have been recorded.
        alert.Callback!(false);
        WaitIdle();
        Assert.DoesNotContain(Server.Requests, r => r.Path == "/scenario/data/t-run");

        tab.ClickListItem("triage", "t-run", true);
        // The refused alert is still in the list, so the last entry is the one raised by the
        // second tap.
        Alerts[^1].Callback!(true);
        WaitIdle();
        // The scenario has to be in the shared data and the loading scene active, and two frames
        // are allowed for the scene change to take place.
        Test.Frames(2);
        Assert.Equal("t-run", Shared.GetScenarioData<ScenarioData_Triage>()?._id);
        Assert.Equal(QoConfig.SCENE_LOADING, App.Scenes.ActiveScene.name);
    }

    [Fact]
    public void APpeRecordOpensItsPageAndAnEmptyRecordOnlyAlerts()
    {
        var result = new PPE_ResultData
        {
            _id = "p1", cloth_type = "LevelD", play_type = "removing", total_score = 0.5f, total_count = 2, correct_count = 1, texture_asset_name = "PPE_LevelD_removingdata",
            results = [new() { index = 1, localizeKey = "PPE.HandHygiene", result = 1, score = 50 }, new() { index = 2, localizeKey = "PPE.LevelD.RemovePPE", result = 2 }],
        };
        Server.On("GET", "/ppe/result/p1", 200, Envelope.Of(200, "", QoJson.Serialize(result)));
        // This reply succeeds but holds no casualties. The client has to notice that itself, raise
        // an alert with a single button and create no page.
        Server.On("GET", "/scenario/data/iv_injection/i1", 200, Envelope.Of(200, "", QoJson.Serialize(new ScenarioData_IV { _id = "i1", casualties_count = 0 })));
        ServeList();
        var tab = Tab();

        tab.ClickListItem("iv_injection", "i1", false);
        WaitIdle();
        Assert.Equal(ShippedTexts.Text("Evaluation.EmptydataMent"), Alerts.Single().Message);
        Assert.Equal((int)AlertPopup.AlertType.Yes, Alerts[0].Type);
        Assert.Empty(tab.m_EvaluationUIs);

        tab.ClickListItem("ppe", "p1", false);
        WaitIdle();
        // The page opens through a transition, so half a second passes before it is expected to be
        // active.
        Test.Seconds(0.5f);
        var page = Assert.IsType<Evaluation_PPE>(tab.m_EvaluationUIs["ppe"]);
        Assert.True(page.gameObject.activeInHierarchy);
        Assert.Equal("Taking off Level D PPE", page.m_TopLeftText!.text);
        // Incorrect is worked out as 2 in total less 1 correct, and the 0.5 is shown as a
        // percentage.
        Assert.Equal(["Accuracy 50%", "Correct 1", "Incorrect 1"], page.m_TopRightTexts.Select(t => t!.text));
        Assert.Equal(2, page.m_ListContents!.childCount);

        tab.ShowStatusUI();
        // Going back to the list hides the page.
        Assert.False(page.gameObject.activeSelf);
    }

    [Fact]
    public void AnEvaluationFromTheHomePageOpensOverTheListWithoutATransition()
    {
        ServeList(Finished("ppe", "p1"));
        var tab = Tab();
        // Coming from the home page, the caller already holds the scenario, so no evaluation is
        // fetched. The page must be active straight after the call, before any frame has run.
        tab.ShowEvaluationUI("gcs", new ScenarioData_GCS { participants = [Me(new() { casualties_count = 5, location = "ER", patient_feedbacks = [new() { name = "A" }] })] });
        var page = tab.m_EvaluationUIs["gcs"];
        Assert.True(page.gameObject.activeSelf);
        // The tab is recorded as the page to return to, although the learner has not seen the list
        // yet.
        Assert.Same(tab, page.m_PrePage);
        WaitIdle();
        Test.Frames(1);
        Assert.True(tab.gameObject.activeSelf);
        // The list is loaded behind the open page. Its arrival fills the tab but must not close
        // the page, which the next check confirms.
        Assert.Single(tab.m_StatusList!);
        Assert.True(page.gameObject.activeSelf);
        Assert.Equal(1, page.m_ListContents!.childCount);

        // A trainer without an evaluation page shows the list only.
        tab.ShowEvaluationUI("quiz", new ScenarioData());
        // An unknown type has no page to open, but the one opened before must still be hidden, or
        // it would cover the list.
        Assert.False(page.gameObject.activeSelf);
    }
}
