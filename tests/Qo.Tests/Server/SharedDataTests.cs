/*
 * Exercises the shared object that holds session data in a table in memory and wraps the device
 * preferences and the client token. Scenario records are stored from JSON under a key chosen by
 * their type and read back as typed objects. Storing the triage record also discards the local
 * save in the preferences, which ties the two stores together. SharedDataInit wipes both for a new
 * sign-in, apart from a few kept entries.
 */
using Qo.Engine;
using Qo.Model;

namespace Qo.Tests.Server;

public sealed class SharedDataTests : ClientTestBase
{
    [Fact]
    public void FinderCreatesOneObjectFromTheTemplateThatOutlivesSceneChanges()
    {
        var first = QoUtil.GetSharedData();
        // A scene change destroys ordinary objects, so getting the same instance afterwards
        // requires it to live in the engine's separate DontDestroyOnLoad scene.
        App.Scenes.LoadScene(QoConfig.SCENE_HOME);
        Test.Frames(2);

        Assert.Same(first, QoUtil.GetSharedData());
        Assert.Equal("SharedData", first.gameObject.name);
        Assert.Single(App.FindObjectsOfType<SharedData>());
        Assert.Equal("DontDestroyOnLoad", first.gameObject.scene.name);
    }

    [Fact]
    public void FinderUsesAnObjectAlreadyInTheScene()
    {
        var go = new GameObject("SharedData");
        var placed = go.AddComponent<SharedData>();
        Assert.Same(placed, QoUtil.GetSharedData());
    }

    [Fact]
    public void DataTableReadsAbsentAsNull()
    {
        Shared.SetData("PreScene", "6_GCS");
        // A second SetData on a key replaces the first value instead of failing.
        Shared.SetData("PreScene", "7_PupilReflex");
        Shared.SetData("nothing", null);
        Assert.Equal("7_PupilReflex", Shared.GetData("PreScene"));
        Assert.Null(Shared.GetData("nothing"));
        Shared.RemoveData("PreScene");
        // Removing a key that was not stored has to pass quietly.
        Shared.RemoveData("never there");
        Assert.Null(Shared.GetData("PreScene"));
    }

    [Fact]
    public void StoringOrClearingTheTriageRecordDiscardsTheLocalSaveOthersLeaveIt()
    {
        // The save is planted first, and the GCS record is both stored and cleared, to show that
        // neither action on another record type touches it.
        Shared.SetPlayerPrefabString(QoConfig.SAVED_SCENARIO, "{}");
        Shared.SetScenarioData<ScenarioData_GCS>("""{"_id":"g1"}""");
        Shared.SetScenarioData<ScenarioData_GCS>("");
        Assert.Null(Shared.GetData("gcs"));
        Assert.True(App.Prefs.HasKey(QoConfig.SAVED_SCENARIO));

        Shared.SetScenarioData<ScenarioData_Triage>("""{"_id":"t1"}""");
        Assert.False(App.Prefs.HasKey(QoConfig.SAVED_SCENARIO));
        // Storing the triage record has already discarded the save, so it is planted again to test
        // clearing on its own.
        Shared.SetPlayerPrefabString(QoConfig.SAVED_SCENARIO, "{}");
        Shared.SetScenarioData<ScenarioData_Triage>(null);
        Assert.Null(Shared.GetData("triage"));
        Assert.False(App.Prefs.HasKey(QoConfig.SAVED_SCENARIO));
    }

    /// <summary>
    /// The base type shares the triage key, so asking for plain ScenarioData reaches the triage
    /// record. These keys are also the names to use with GetData.
    /// </summary>
    [Theory]
    [InlineData(typeof(ScenarioData_GCS), "gcs")]
    [InlineData(typeof(ScenarioData_PupilReflex), "pupil_reaction")]
    [InlineData(typeof(ScenarioData_Motor), "motor_power")]
    [InlineData(typeof(ScenarioData_IV), "iv_injection")]
    [InlineData(typeof(ScenarioData_Triage), "triage")]
    [InlineData(typeof(ScenarioData), "triage")]
    public void EachRecordTypeHasItsKey(Type type, string key) => Assert.Equal(key, SharedData.GetScenarioKey(type));

    [Fact]
    public void TriageRecordWithoutCountsGetsZeroCounts()
    {
        // The JSON has no patients_triage_count. Storing fills in a zeroed one, so readers of a
        // stored record can use the counts without a null check.
        Shared.SetScenarioData<ScenarioData_Triage>("""{"_id":"t1","map_name":"BusTraffic"}""");
        var counts = Shared.GetScenarioData<ScenarioData_Triage>()!.patients_triage_count;
        Assert.NotNull(counts);
        Assert.Equal((0, 0, 0, 0, 0), (counts.red, counts.yellow, counts.green, counts.black, counts.gray));
    }

    [Fact]
    public void BloodDrawAndIvShareOneRecord()
    {
        // Both kinds use the IV type and therefore one key; scenario_type in the record is what
        // tells them apart.
        Shared.SetScenarioData<ScenarioData_IV>("""{"scenario_type":"blood_draw","_id":"b1"}""");
        Assert.Equal("blood_draw", Shared.GetScenarioData<ScenarioData_IV>()!.scenario_type);
        Assert.Null(Shared.GetScenarioData<ScenarioData_GCS>());
    }

    [Fact]
    public void UnreadableTextLeavesTheKeyEmpty()
    {
        // A good record goes in first, so the null below shows that unreadable text clears the old
        // record instead of leaving it in place.
        Shared.SetScenarioData<ScenarioData_GCS>("""{"_id":"g1"}""");
        Shared.SetScenarioData<ScenarioData_GCS>("{not json");
        Assert.Null(Shared.GetData("gcs"));
    }

    [Fact]
    public void NewSignInKeepsOnlyVersionRecordLanguageAndTwoVolumes()
    {
        // A bare object lets the test check identity: the kept entry must be the very same
        // reference.
        var version = new object();
        Shared.SetData(QoConfig.VERSION_CHECK, version);
        Shared.SetData("PreScene", "6_GCS");
        Shared.SetPlayerPrefabString("language", "Korean");
        Shared.SetPlayerPrefabFloat(QoConfig.AUDIO_EFFECT, -80f);
        Shared.SetPlayerPrefabFloat(QoConfig.AUDIO_VOICE, -80f);
        Shared.SetPlayerPrefabString(QoConfig.SAVED_SCENARIO, "{}");
        Shared.SetPlayerPrefabInt(QoConfig.GCS_TUTORIAL, 1);
        Shared.SetClientToken("tok");

        Shared.SharedDataInit();

        Assert.Same(version, Shared.GetData(QoConfig.VERSION_CHECK));
        Assert.Null(Shared.GetData("PreScene"));
        Assert.Equal("Korean", Shared.GetPlayerPrefabString("language"));
        Assert.Equal(-80f, Shared.GetPlayerPrefabFloat(QoConfig.AUDIO_EFFECT));
        Assert.True(App.Prefs.HasKey(QoConfig.AUDIO_BGM));
        // The background volume was not set before, yet its key exists afterwards. The fallback of
        // 5 shows that the 0 is a stored value and not a default.
        Assert.Equal(0f, Shared.GetPlayerPrefabFloat(QoConfig.AUDIO_BGM, 5f));
        foreach (var gone in new[] { QoConfig.AUDIO_VOICE, QoConfig.SAVED_SCENARIO, QoConfig.GCS_TUTORIAL })
            Assert.False(App.Prefs.HasKey(gone), gone);
        Assert.Equal("", Shared.GetClientToken());
    }

    [Fact]
    public void PreferenceWrappersGiveDefaultsForAbsentKeys()
    {
        Assert.Equal(("", "d", 0, 7, 0f, 1.5f),
            (Shared.GetPlayerPrefabString("x"), Shared.GetPlayerPrefabString("x", "d"), Shared.GetPlayerPrefabInt("x"),
             Shared.GetPlayerPrefabInt("x", 7), Shared.GetPlayerPrefabFloat("x"), Shared.GetPlayerPrefabFloat("x", 1.5f)));
        var bytes = new byte[] { 1, 2 };
        Shared.SaveServerDataByte(bytes);
        // Changing the caller's array after saving must not reach the stored bytes, so the data
        // has to be copied on the way in.
        bytes[0] = 9;
        Assert.Equal([1, 2], Shared.GetServerDataByte());
    }
}
