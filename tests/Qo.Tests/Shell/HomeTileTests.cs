/*
 * Checks what a choice on the home page leaves behind for the scene that follows. The first class
 * feeds play types to the static triage request builder and compares the request, the stored text
 * and the label key part. The second builds bare tiles and patient rows in code, starts them, and
 * reads the outcome from static state: the selections in Shared, the target held by Loading and
 * the scene that becomes active. Because that state is static, a test sets what it relies on
 * before it starts a tile.
 */
using Qo.Engine;
using Qo.Model;
using Qo.Tests.Server;

namespace Qo.Tests.Shell;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters because
/// the app under test lives in static state.
/// </summary>
[Collection(Framework.StaticStateCollection.Name)]
public sealed class HomeTriageTypeTests
{
    // play type, stored "SelectedTriageType", random, triage_method, global_sorting, label key part
    [Theory]
    [InlineData("START", "START", true, "START", false, "START")]
    [InlineData("SALT", "SALT", true, "SALT", false, "SALT")]
    [InlineData("START Fix", "START ", false, "START", false, "STARTFix")]
    [InlineData("SALT + Global Sorting", "SALT + Global Sorting", true, "SALT", true, "SALTGlobalSorting")]
    [InlineData("START + Global Sorting Fix", "START + Global Sorting ", false, "START", true, "STARTGlobalSortingFix")]
    public void ThePlayTypeDecidesTheRequest(string type, string stored, bool random, string method, bool global, string keyPart)
    {
        using var test = new TestKit.QoTestApp();
        // The suffix "Fix" turns random off and "Global Sorting" sets the flag, while the method
        // is only the leading word. "START + Global Sorting Fix" gives random false, method
        // "START" and global true. The kept text loses "Fix" but not the space before it, so it
        // ends in a blank; the key part drops blanks and the plus sign instead.
        var request = Home_ScenarioItem_Triage.TriageRequest(type, "Accident.Bus", "Location.Road", "BusTraffic", out string kept);
        Assert.Equal(stored, kept);
        Assert.Equal(random, request.random);
        var me = Assert.Single(request.participants!);
        Assert.Equal(method, me.triage_method);
        Assert.Equal(global, me.global_sorting);
        Assert.Equal(10, me.level);
        Assert.Equal("", me.role);
        Assert.Null(request.scenario_type);
        Assert.Equal("BusTraffic", request.map_name);
        Assert.Equal(keyPart, Home_ScenarioItem_Triage_PlayItem.KeyPart(type));
    }
}

public sealed class HomeTileTests(DevServerFixture dev) : HomeTestBase(dev)
{
    /// <summary>
    /// No prefab is involved, so a test has to assign the fields its tile works with, as the
    /// patient list test does.
    /// </summary>
    private static T Tile<T>() where T : Home_ScenarioItem, new() => GameObject.CreateUi("Tile", null).AddComponent<T>();

    [Fact]
    public void TheTriageTileCreatesTheScenarioItselfThenEntersTheLoader()
    {
        NewLearner();
        // An empty builder is enough here: the test only needs the play scene to be reachable.
        App.Scenes.Register(QoConfig.SCENE_PLAY, _ => { });
        var tile = Tile<Home_ScenarioItem_Triage>();
        tile.SetData(new Course_Triage { accident = "Accident.Bus", location = "Location.Road", map = QoConfig.MAP_TRAFFIC, triage_type = ["START Fix"] });
        tile.StartTriageGame("START Fix");
        Test.WaitForScene(QoConfig.SCENE_LOADING);
        // Read while the loader is the active scene, which shows that the tile stored the scenario
        // before entering it.
        var triage = Shared.GetScenarioData<ScenarioData_Triage>();
        Assert.NotNull(triage);
        Assert.Equal(QoConfig.MAP_TRAFFIC, Shared.GetData(QoConfig.SELECTED_MAP));
        Assert.Equal("START ", Shared.GetData(QoConfig.SELECTED_TRIAGETYPE));
        Test.WaitForScene(QoConfig.SCENE_PLAY);
        Assert.Equal("4_Play", Shared.GetData(QoConfig.PRE_SCENE_NAME));
    }

    [Fact]
    public void NeurologicalTilesWriteTheirOwnChoiceKeys()
    {
        var tile = Tile<Home_ScenarioItem_NeurologicalAssessment>();
        tile.m_Accident = "Accident.Fall";
        tile.m_Location = "Location.Home";
        tile.m_ScenarioType = "unknown";
        tile.StartGame();
        // A scene change needs frames to take effect, so the check for no change comes after two
        // of them.
        Test.Frames(2);
        Assert.NotEqual(QoConfig.SCENE_LOADING, App.Scenes.ActiveScene.name);

        tile.m_ScenarioType = QoConfig.SCENARIO_TYPE_MOTOR_POWER;
        tile.StartGame();
        // The motor power type has its own pair of keys, so its choice does not land under another
        // scenario's keys.
        Assert.Equal("Accident.Fall", Shared.GetData(QoConfig.MOTOR_POWER_SELECTED_ACCIDENT));
        Assert.Equal("Location.Home", Shared.GetData(QoConfig.MOTOR_POWER_SELECTED_LOCATION));
        Assert.Equal(QoConfig.SCENE_MOTOR_POWER, Loading.nextScene);
    }

    [Fact]
    public void PatientRowsListTheServerCasesAndStartWithTheChosenOne()
    {
        NewLearner();
        var tile = Tile<Home_ScenarioItem_Blood_Draw>();
        var list = GameObject.CreateUi("List", tile.transform);
        // The header takes child 0, so the row count is childCount - 1 and the first patient row
        // is child 1.
        GameObject.CreateUi("Header", list.transform);
        tile.m_PatientList = list.transform;
        tile.m_PatientListUI = list;
        tile.ShowList();
        WaitIdle();
        int rows = list.transform.childCount - 1;
        Assert.True(rows > 0);
        // Showing the list again must not pile up rows: with 3 patients the list has 4 children
        // after either call.
        tile.ShowList();
        WaitIdle();
        Assert.Equal(rows + 1, list.transform.childCount);

        var row = list.transform.GetChild(1).GetComponent<Home_ScenarioItem_PatientList>()!;
        Assert.Matches("^<b>.+</b> / .* / .*$", row.m_PatientName!.text);
        string shownIn = row.m_CurrentLanguage;
        row.OnClick();
        Assert.Equal(Home_ScenarioItem_Procedure.PRACTICE, Shared.GetData(QoConfig.BLOOD_DRAW_SELECTED_ACCIDENT));
        Assert.Equal(Home_ScenarioItem_Procedure.ICU, Shared.GetData(QoConfig.BLOOD_DRAW_SELECTED_LOCATION));
        Assert.Equal(QoConfig.SCENE_BLOOD_DRAW_SELECT_CASE, Loading.nextScene);
        // The loader gets the id of the clicked row, so the case selection can begin with that
        // patient.
        Assert.Equal(row.m_courseId, Loading.m_scenarioId);
        Assert.Equal("en/", shownIn);
    }

    [Fact]
    public void ARowFilledInAnotherLanguageRefillsItselfWhenShown()
    {
        var row = GameObject.CreateUi("Row", null).AddComponent<Home_ScenarioItem_PatientList>();
        QoConfig.WWW_LANG = "ko/";
        string? started = null;
        row.SetItem(new ScenarioLists_IVJsonData { unique_id = "", patient_name = "Kim", gender = true, age = 40 }, id => started = id);
        Assert.Equal("ko/", row.m_CurrentLanguage);
        // The language changes while the row is hidden; switching it on again is what makes it
        // compare languages and refill.
        row.gameObject.SetActive(false);
        QoConfig.WWW_LANG = "en/";
        row.gameObject.SetActive(true);
        Assert.Equal("en/", row.m_CurrentLanguage);
        // An empty id starts the trainer with an empty id.
        row.OnClick();
        Assert.Equal("", started);
    }
}
