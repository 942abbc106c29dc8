/*
 * Covers the loader in two parts: the plain decisions of LoadingRoute and the tip keys, and whole
 * journeys through the loading scene against the development server. The first class calls
 * functions and compares results, without a scene or server. The second uses OpenLoader to stop in
 * the loading scene, then waits for the target and compares the records left in Shared. "PreScene"
 * links the journeys: entering a trainer writes it, and the next load reads it to decide what to
 * upload.
 */
using Qo.Model;
using Qo.Tests.Server;
using Qo.Web;

namespace Qo.Tests.Shell;

public sealed class HomeLoaderRouteTests
{
    // target, "PreScene" written, scenario created, with patient id, tip
    [Theory]
    [InlineData("4_Play", "4_Play", null, false, LoadingRoute.TipKind.Triage)]
    [InlineData("5_PPE_New", "5_PPE_New", null, false, LoadingRoute.TipKind.PPE)]
    [InlineData("6_GCS", "6_GCS", "gcs", false, LoadingRoute.TipKind.Hidden)]
    [InlineData("7_PupilReflex", "7_PupilReflex", "pupil_reaction", false, LoadingRoute.TipKind.Hidden)]
    [InlineData("8_MotorPower", "8_MotorPower", "motor_power", false, LoadingRoute.TipKind.Hidden)]
    [InlineData("9_IntravenousInjection", "9_IntravenousInjection", "iv_injection", false, LoadingRoute.TipKind.Hidden)]
    [InlineData("9_IntravenousInjection_Random", "9_IntravenousInjection", "iv_injection", true, LoadingRoute.TipKind.Hidden)]
    [InlineData("10_BloodDraw", "10_BloodDraw", "blood_draw", false, LoadingRoute.TipKind.Hidden)]
    [InlineData("10_BloodDraw_Random", "10_BloodDraw", "blood_draw", true, LoadingRoute.TipKind.Hidden)]
    [InlineData("2_Home", null, null, false, LoadingRoute.TipKind.Hidden)]
    [InlineData("anything", null, null, false, LoadingRoute.TipKind.Hidden)]
    public void EachTargetRecordsCreatesAndShowsItsOwn(string target, string? preScene, string? type, bool withId, LoadingRoute.TipKind tip)
    {
        // The two "_Random" targets record the plain scene name and differ from the plain targets
        // in sending a patient id.
        var route = LoadingRoute.Of(target);
        Assert.Equal(preScene, route.PreScene);
        Assert.Equal(type, route.ScenarioType);
        Assert.Equal(withId, route.WithPatientId);
        Assert.Equal(tip, route.Tip);
        // A target without a "PreScene" counts as a way home, and that includes an unknown name
        // such as "anything".
        Assert.Equal(preScene == null, route.IsWayHome);
    }

    [Theory]
    [InlineData("9_IntravenousInjection", "9_IntravenousInjection_B")]
    [InlineData("9_IntravenousInjection_Random", "9_IntravenousInjection_B")]
    [InlineData("10_BloodDraw", "10_BloodDraw_Old")]
    [InlineData("10_BloodDraw_Random", "10_BloodDraw")]
    [InlineData("6_GCS", "6_GCS")]
    public void ProcedureScenesAreTheLastMatchingPathOfTheBundle(string target, string opened)
    {
        // Order matters. For "9_IntravenousInjection" both the _A and _B paths match and the later
        // one wins, giving "9_IntravenousInjection_B" without folder or extension.
        // "10_BloodDraw_Random" opens "10_BloodDraw" even though an _Old path is listed, and
        // "6_GCS" matches nothing and keeps its name.
        string[] paths = ["scenes/9_IntravenousInjection_A.scene", "scenes/10_BloodDraw_Old.scene", "scenes/9_IntravenousInjection_B.scene"];
        Assert.Equal(opened, LoadingRoute.Of(target).SceneToOpen(paths));
    }

    /// <summary>
    /// With no paths to search, the "_Random" ending is still removed, because the name looked up
    /// is the procedure's own.
    /// </summary>
    [Fact]
    public void WithoutTheBundleAProcedureIsLookedUpByItsOwnName() =>
        Assert.Equal("9_IntravenousInjection", LoadingRoute.Of("9_IntravenousInjection_Random").SceneToOpen(null));

    [Fact]
    public void TipCountsPickTheFamilyKey()
    {
        // A count of 0 gives the bare key "Tip1" without a family, and a count of 1 leaves a
        // single possible key, so both can be compared exactly.
        Assert.Equal("Tip1", Loading.TipKey("Start", 0));
        Assert.Equal("Start.Tip1", Loading.TipKey("Start", 1));
        Assert.Equal("GlobalStart.Tip1", Loading.TipKey("GlobalStart", 1));
        Assert.Equal("Tip1", Loading.PpeTipKey(0));
        Assert.Equal("PPE.Tip1", Loading.PpeTipKey(1));
        // With three tips the key may differ from call to call. Fifty draws check that the number
        // stays within 1 to 3, not that each tip turns up.
        for (int i = 0; i < 50; i++) Assert.Contains(Loading.TipKey("Start", 3), new[] { "Start.Tip1", "Start.Tip2", "Start.Tip3" });
    }
}

public sealed class HomeLoaderTests(DevServerFixture dev) : HomeTestBase(dev)
{
    /// <summary>
    /// Returns while the loading scene is still open, so a test can look at the loader before the
    /// target replaces it.
    /// </summary>
    private Loading OpenLoader(string target, string? id = null)
    {
        Loading.LoadScene(target, id);
        Test.WaitForScene(QoConfig.SCENE_LOADING);
        Test.Frames(1);
        return Test.Find<Loading>();
    }

    [Fact]
    public void EnteringANeurologicalTrainerCreatesItsScenarioBeforeItOpens()
    {
        NewLearner();
        Trainer(QoConfig.SCENE_GCS);
        // Both choices are stored before the loader starts, because they go into the scenario it
        // creates; the accident is compared with the created record below.
        Shared.SetData(QoConfig.GCS_SELECTED_ACCIDENT, "Accident.Bus");
        Shared.SetData(QoConfig.GCS_SELECTED_LOCATION, "Location.Road");
        var loading = OpenLoader(QoConfig.SCENE_GCS);
        Assert.Equal("6_GCS", Shared.GetData(QoConfig.PRE_SCENE_NAME));
        Assert.Equal("1 / 1", loading.m_LoadingText!.text);
        Assert.False(loading.m_TipPanel!.activeSelf);

        // The bar reaches 1 only once the scene has loaded to 0.9, and the scene opens a second later.
        Test.WaitUntil(() => loading.Fill >= 1f, "a full bar");
        Assert.Equal(QoConfig.SCENE_LOADING, App.Scenes.ActiveScene.name);
        // The record is already stored while the loading scene is still active, so the trainer
        // finds it when it opens.
        var record = Shared.GetScenarioData<ScenarioData_GCS>();
        Assert.NotNull(record);
        Assert.Equal("Accident.Bus", record!.accident);
        // Stays inside the one-second pause after the full bar; a shorter pause would open the
        // scene too early and fail the next check.
        Test.Seconds(0.8f);
        Assert.Equal(QoConfig.SCENE_LOADING, App.Scenes.ActiveScene.name);
        Test.WaitForScene(QoConfig.SCENE_GCS);
        Assert.Empty(Alerts);
    }

    [Fact]
    public void RetryingGcsUploadsThePreviousPlayFirstAndStillCreatesANewOne()
    {
        NewLearner();
        Trainer(QoConfig.SCENE_GCS);
        OpenLoader(QoConfig.SCENE_GCS);
        Test.WaitForScene(QoConfig.SCENE_GCS);
        // Keeps a reference to the first record, because the second load puts another one in its
        // place in Shared. The upload marks this very object as "end".
        var first = Shared.GetScenarioData<ScenarioData_GCS>()!;

        // The trainer loads itself again: "PreScene" still names it.
        OpenLoader(QoConfig.SCENE_GCS);
        Test.WaitForScene(QoConfig.SCENE_GCS);
        Assert.Equal("end", first.scenario_state);
        var second = Shared.GetScenarioData<ScenarioData_GCS>()!;
        Assert.NotEqual(first._id, second._id);
        Assert.NotEqual("end", second.scenario_state);
    }

    [Fact]
    public void ProcedureTargetsSendThePatientIdOnlyWhenTheyChooseACase()
    {
        NewLearner();
        Trainer(QoConfig.SCENE_IV_INJECTION);
        var cases = QoJson.Deserialize<ScenarioLists_IV>(Call(cb => Api.GetScenarioDataList("iv_injection", cb)).ToString())!;
        // Takes the last case in the list, so a loader that ignored the id and received the first
        // of several cases would be noticed.
        string caseId = cases.data![^1].unique_id!;
        OpenLoader(QoConfig.SCENE_IV_INJECTION_SELECT_CASE, caseId);
        Test.WaitForScene(QoConfig.SCENE_IV_INJECTION);
        Assert.Equal("9_IntravenousInjection", Shared.GetData(QoConfig.PRE_SCENE_NAME));
        var played = Shared.GetScenarioData<ScenarioData_IV>()!;
        Assert.Equal(caseId, played.patients![0].unique_id);

        // The first call leaves an id in the static m_scenarioId and the second passes none. It
        // must become empty, or the old case would go along with the next trainer.
        Loading.LoadScene(QoConfig.SCENE_HOME, caseId);
        Loading.LoadScene(QoConfig.SCENE_BLOOD_DRAW);
        Assert.Equal("", Loading.m_scenarioId);
    }

    [Fact]
    public void ATrainerNotInThisBuildSaysSoAndLeadsHomeWithNothingRecorded()
    {
        NewLearner();
        // Every trainer of the catalogue is built by now; this build is made to lack one.
        App.Scenes.Unregister(QoConfig.SCENE_MOTOR_POWER);
        // Names another trainer beforehand, to show that a target which cannot be opened does not
        // overwrite "PreScene".
        Shared.SetData(QoConfig.PRE_SCENE_NAME, "5_PPE_New");
        OpenLoader(QoConfig.SCENE_MOTOR_POWER);
        Test.WaitForScene(TrainerUnavailable.SCENE_NAME);
        Assert.Equal("5_PPE_New", Shared.GetData(QoConfig.PRE_SCENE_NAME));
        Assert.Null(Shared.GetScenarioData<ScenarioData_Motor>());
        Test.Tap(Test.Find<TrainerUnavailable>().m_HomeButton!);
        Test.WaitForScene(QoConfig.SCENE_HOME);
    }

    [Fact]
    public void GoingHomeUploadsTheTrainerNamedByPreScene()
    {
        NewLearner();
        Trainer(QoConfig.SCENE_PUPIL_REFLEX);
        OpenLoader(QoConfig.SCENE_PUPIL_REFLEX);
        Test.WaitForScene(QoConfig.SCENE_PUPIL_REFLEX);
        var played = Shared.GetScenarioData<ScenarioData_PupilReflex>()!;

        var loading = OpenLoader(QoConfig.SCENE_HOME);
        // The loader is held up by the upload at this point and goes on to the home scene
        // afterwards.
        Assert.True(loading.IsWaiting);
        Test.WaitForScene(QoConfig.SCENE_HOME);
        Test.Frames(1);
        Assert.Equal("end", Shared.GetScenarioData<ScenarioData_PupilReflex>()!.scenario_state);
        Assert.NotNull(QoUtil.GetMyParticipant(Shared.GetScenarioData<ScenarioData_PupilReflex>()!.participants)!.evaluation);
        // The record in Shared is now a different object from the one played, and it carries the
        // participant's evaluation, which the home page can read.
        Assert.NotSame(played, Shared.GetScenarioData<ScenarioData_PupilReflex>());
        // The home page consumes it, not the loader.
        Assert.Null(Shared.GetData(QoConfig.PRE_SCENE_NAME));
    }

    /// <summary>
    /// The rows give two separate reasons for sending nothing: the PPE trainer has no upload even
    /// for a signed-in learner, and a GCS play is not uploaded when nobody is signed in.
    /// </summary>
    [Theory]
    [InlineData("5_PPE_New", true)]
    [InlineData("6_GCS", false)]
    public void SomeWaysHomeUploadNothing(string preScene, bool signedIn)
    {
        if (signedIn) NewLearner();
        Shared.SetData(QoConfig.PRE_SCENE_NAME, preScene);
        var record = new ScenarioData_GCS { _id = "kept", scenario_state = "playing" };
        Shared.SetData(QoConfig.SCENARIO_TYPE_GCS, record);
        OpenLoader(QoConfig.SCENE_HOME);
        Test.WaitForScene(QoConfig.SCENE_HOME);
        // An upload would have set the state to "end" or replaced the object, so the unchanged
        // state and the same reference together show that none took place.
        Assert.Equal("playing", record.scenario_state);
        Assert.Same(record, Shared.GetScenarioData<ScenarioData_GCS>());
    }
}
