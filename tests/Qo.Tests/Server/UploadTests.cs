/*
 * Follows a scenario play from the stored record through its upload to what the learner and the
 * caller are told. The four single-skill uploads post to /scenario/end and share one set of rules;
 * triage uses PUT /scenario/status and also keeps a local save in the preferences. Tests store a
 * record, script the reply, start the upload and call WaitIdle before looking at requests, alerts
 * and records. After a refusal, the outcome often waits for the alert to be confirmed, so tests
 * invoke its callback themselves.
 */
using System.Text.Json.Nodes;
using Qo.Model;
using Qo.TestKit;
using Qo.Web;

namespace Qo.Tests.Server;

public sealed class UploadTests : ClientTestBase
{
    private const long T0 = 1_767_225_600_000;

    /// <summary>
    /// Pairs each upload method with the data table key of its record, so one theory can cover the
    /// four.
    /// </summary>
    public static TheoryData<string, Action<SharedData, Action<bool>?>> NeuroUploads => new()
    {
        { "gcs", (s, cb) => s.UploadGCSData(cb) },
        { "pupil_reaction", (s, cb) => s.UploadPupilReflexData(cb) },
        { "motor_power", (s, cb) => s.UploadMotorPowerData(cb) },
        { "iv_injection", (s, cb) => s.UploadIVInjectionData(cb) },
    };

    /// <summary>
    /// Leaves a play that started at T0, paused from 10 s to 40 s, with the clock at 100 s. An
    /// upload that ends it now must report an end_time of T0 + 100,000 and a play_time of 100 - 30
    /// = 70 seconds.
    /// </summary>
    private void StoreRecord(string key, string id = "local")
    {
        string json = $$"""{"_id":"{{id}}","scenario_state":"playing","playing_state":true,"start_time":{{T0}},"pause":[{{T0 + 10_000}}],"resume":[{{T0 + 40_000}}]}""";
        switch (key)
        {
            case "gcs": Shared.SetScenarioData<ScenarioData_GCS>(json); break;
            case "pupil_reaction": Shared.SetScenarioData<ScenarioData_PupilReflex>(json); break;
            case "motor_power": Shared.SetScenarioData<ScenarioData_Motor>(json); break;
            case "iv_injection": Shared.SetScenarioData<ScenarioData_IV>(json); break;
            default: Shared.SetScenarioData<ScenarioData_Triage>(json); break;
        }
        Test.Host.UnixClock!.Value = T0 + 100_000;
    }

    /// <summary>
    /// Gives null both when the key is absent and when its value is not a scenario record.
    /// </summary>
    private ScenarioData? Record(string key) => Shared.GetData(key) as ScenarioData;

    [Theory]
    [MemberData(nameof(NeuroUploads))]
    public void FinishedPlayIsStampedSentAndReplacedByTheServersCopy(string key, Action<SharedData, Action<bool>?> upload)
    {
        SignIn();
        StoreRecord(key);
        Server.On("POST", "/scenario/end", 200, Envelope.Of(200, "", """{"_id":"server","scenario_state":"end"}"""));
        // Nullable on purpose: null means that the callback has not run, which a plain bool could
        // not tell from a result of false.
        bool? result = null;

        upload(Shared, r => result = r);
        WaitIdle();

        // The stored record still said "playing", so these values show that the upload stamps the
        // end before it serializes the record.
        var sent = JsonNode.Parse(Server.Single("POST", "/scenario/end").Body)!;
        Assert.Equal("end", (string?)sent["scenario_state"]);
        Assert.False((bool)sent["playing_state"]!);
        Assert.Equal(T0 + 100_000, (long)sent["end_time"]!);
        Assert.Equal(70, (long)sent["play_time"]!);
        Assert.True(result);
        Assert.Equal("server", Record(key)!._id);
        Assert.Empty(Alerts);
    }

    [Fact]
    public void ReplyWithoutDataKeepsTheLocalRecord()
    {
        StoreRecord("gcs");
        // Held by reference, because the check below is that the very same object stays stored,
        // not an equal one.
        var local = Record("gcs");
        Server.On("POST", "/scenario/end", 200, Envelope.Of(200));
        bool? result = null;

        Shared.UploadGCSData(r => result = r);
        WaitIdle();

        Assert.False(result);
        Assert.Same(local, Record("gcs"));
    }

    [Fact]
    public void NothingToUploadGoesHomeWithoutARequest()
    {
        bool called = false;
        // With no record under its key the upload opens the home scene and leaves the callback
        // alone.
        Shared.UploadMotorPowerData(_ => called = true);
        Test.WaitForScene(QoConfig.SCENE_HOME);
        Assert.False(called);
        Assert.Empty(Server.Requests);
    }

    [Fact]
    public void DeletedScenarioDropsTheRecord()
    {
        StoreRecord("pupil_reaction");
        Server.On("POST", "/scenario/end", 200, Envelope.Of(QoStatusCode.ScenarioIsDeleted, "deleted"));
        bool? result = null;

        Shared.UploadPupilReflexData(r => result = r);
        WaitIdle();

        Assert.False(result);
        // The server no longer knows the scenario, so keeping the record for another try would be
        // pointless; the caller gets false at once, without waiting for an alert.
        Assert.Null(Shared.GetData("pupil_reaction"));
    }

    [Fact]
    public void RefusedUploadTellsTheLearnerKeepsTheRecordAndGoesHomeOnConfirm()
    {
        StoreRecord("iv_injection");
        Server.On("POST", "/scenario/end", 200, Envelope.Of(QoStatusCode.FailToUpdateScenario, "cannot update"));
        bool? result = null;

        Shared.UploadIVInjectionData(r => result = r);
        WaitIdle();

        // The caller hears nothing until the alert is answered; only then does it get false and
        // the home scene opens. The record remains through both steps.
        Assert.Null(result);
        var alert = Assert.Single(Alerts);
        Assert.Equal("cannot update", alert.Message);
        Assert.Equal("local", Record("iv_injection")!._id);

        alert.Callback!(true);
        Assert.False(result);
        Test.WaitForScene(QoConfig.SCENE_HOME);
        Assert.Equal("local", Record("iv_injection")!._id);
    }

    [Theory]
    [InlineData("no connection")]
    [InlineData("unreadable reply")]
    public void UploadWithoutAReplyTellsTheLearnerAndLetsTheLoaderMoveOn(string failure)
    {
        // Both failures produce no response object: one has no connection, the other a 200 reply
        // whose body is not an envelope.
        StoreRecord("gcs");
        if (failure == "no connection")
        {
            Api.HOST = RefusedUrl;
        }
        else
            Server.On("POST", "/scenario/end", 200, "<html>proxy error</html>");
        bool? result = null;

        Shared.UploadGCSData(r => result = r);
        WaitIdle();

        Assert.Null(result);
        var alert = Assert.Single(Alerts);
        alert.Callback!(true);
        Assert.False(result);
        var kept = Record("gcs")!;
        // The record is still the local one but already carries the end stamp, which a later
        // upload will reuse.
        Assert.Equal(("local", "end"), (kept._id, kept.scenario_state));
    }

    [Fact]
    public void UploadWithAnEndedSignInLeavesTheWayToTheSignInAlert()
    {
        SignIn(token: "ended");
        StoreRecord("motor_power");
        Server.On("POST", "/scenario/end", 401, "");
        bool? result = null;

        Shared.UploadMotorPowerData(r => result = r);
        WaitIdle();

        // The upload adds no alert of its own and does not call back, so the token alert stays the
        // single way on and its button leads to sign-in.
        Assert.Null(result);
        var alert = Assert.Single(Alerts);
        Assert.Equal(Api.TOKEN_ERROR_ALERT, alert.Message);
        Assert.Equal("local", Record("motor_power")!._id);
        alert.Callback!(true);
        Test.WaitForScene(QoConfig.SCENE_LOGIN);
    }

    [Fact]
    public void RetriedUploadKeepsTheFirstEndStamp()
    {
        StoreRecord("gcs");
        Server.On("POST", "/scenario/end", 200, Envelope.Of(QoStatusCode.FailToUpdateScenario, "busy"));
        Shared.UploadGCSData(null);
        WaitIdle();
        // A minute passes between the tries. Stamping again would send T0 + 160,000 and 130 s, so
        // the equal bodies show that an ended record keeps its first values.
        Test.Host.UnixClock!.Value += 60_000;
        Shared.UploadGCSData(null);
        WaitIdle();

        var bodies = Server.Requests.Select(r => JsonNode.Parse(r.Body)!).ToList();
        Assert.Equal(2, bodies.Count);
        Assert.All(bodies, b => Assert.Equal((T0 + 100_000, 70L), ((long)b["end_time"]!, (long)b["play_time"]!)));
    }

    [Fact]
    public void PausedTriageUploadSendsTheRecordUnchangedAndCallsNothingBack()
    {
        StoreRecord("triage");
        // StoreRecord discards the local save as a side effect of storing triage, so the save has
        // to be made after it.
        Shared.SaveTriageData_Local();
        Server.On("PUT", "/scenario/status", 200, Envelope.Of(200, "", "{}"));
        bool called = false;

        Shared.UploadScenarioData(SharedData.STATE_PAUSE, _ => called = true);
        WaitIdle();

        var sent = JsonNode.Parse(Server.Single("PUT", "/scenario/status").Body)!;
        Assert.Equal("playing", (string?)sent["scenario_state"]);
        // No end stamp is applied on pause; the state also stays "playing" in the body.
        Assert.Equal(0, (long)sent["end_time"]!);
        Assert.False(called);
        // The learner has not yet decided on the saved play.
        Assert.True(App.Prefs.HasKey(QoConfig.SAVED_SCENARIO));
        Assert.Null(Shared.GetData(QoConfig.SCENARIO_ID));
    }

    [Fact]
    public void FinishedTriageUploadRemembersTheScenarioAndDropsTheLocalSave()
    {
        StoreRecord("triage", "tri-1");
        Server.On("PUT", "/scenario/status", 200, Envelope.Of(200, "", """{"_id":"tri-1","scenario_state":"end","map_name":"BusTraffic"}"""));
        bool? result = null;

        Shared.UploadScenarioData(SharedData.STATE_END, r => result = r);
        // Checked before the reply is handled: the finished play is already on the device, so it
        // is not lost if the request fails. The save is dropped once the server has accepted the
        // record.
        Assert.True(App.Prefs.HasKey(QoConfig.SAVED_SCENARIO));
        WaitIdle();

        Assert.True(result);
        Assert.Equal("tri-1", Shared.GetData(QoConfig.SCENARIO_ID));
        Assert.False(App.Prefs.HasKey(QoConfig.SAVED_SCENARIO));
        var stored = Shared.GetScenarioData<ScenarioData_Triage>()!;
        Assert.Equal("BusTraffic", stored.map_name);
        // The reply has no counts; they are filled in because the server's copy goes through the
        // same storing step as any triage record.
        Assert.NotNull(stored.patients_triage_count);
        Assert.Equal(70, JsonNode.Parse(Server.Requests.Single().Body)!["play_time"]!.GetValue<long>());
    }

    [Fact]
    public void FinishedTriageOfADeletedScenarioForgetsItAndGoesHome()
    {
        StoreRecord("triage");
        // An older id is planted so that the test can see it being forgotten.
        Shared.SetData(QoConfig.SCENARIO_ID, "old");
        Server.On("PUT", "/scenario/status", 200, Envelope.Of(QoStatusCode.ScenarioIsDeleted, "deleted"));
        bool called = false;

        Shared.UploadScenarioData(SharedData.STATE_END, _ => called = true);
        WaitIdle();

        Test.WaitForScene(QoConfig.SCENE_HOME);
        Assert.False(called);
        Assert.Null(Shared.GetData(QoConfig.SCENARIO_ID));
        Assert.False(App.Prefs.HasKey(QoConfig.SAVED_SCENARIO));
        Assert.Empty(Alerts);
    }

    /// <summary>
    /// The 0 row is this test's mark for a refused connection. The others are a readable refusal
    /// and a server error, and the three must end alike.
    /// </summary>
    [Theory]
    [InlineData(200, QoStatusCode.FailToUpdateScenario)]
    [InlineData(500, QoStatusCode.UnknownError)]
    [InlineData(0, QoStatusCode.UnknownError)]
    public void FailedFinishedTriageStaysSavedOnTheDeviceAndTheLearnerIsTold(int httpStatus, QoStatusCode code)
    {
        StoreRecord("triage", "tri-2");
        if (httpStatus == 0)
        {
            Api.HOST = RefusedUrl;
        }
        else
            Server.On("PUT", "/scenario/status", httpStatus, Envelope.Of(code, "refused"));
        bool called = false;

        Shared.UploadScenarioData(SharedData.STATE_END, _ => called = true);
        WaitIdle();

        Assert.NotEmpty(Alerts);
        Assert.NotEqual(QoConfig.SCENE_HOME, App.Scenes.ActiveScene.name);
        // A failure may raise more than one alert, so the latest is confirmed; it is the one that
        // leads home.
        Alerts[^1].Callback!(true);
        Test.WaitForScene(QoConfig.SCENE_HOME);
        // Unlike the single-skill uploads, triage does not report the failure to its caller even
        // after the alert is confirmed.
        Assert.False(called);
        var saved = QoJson.Deserialize<ScenarioData_Triage>(Shared.GetPlayerPrefabString(QoConfig.SAVED_SCENARIO));
        // The saved text holds the stamped record, with state "end" and 70 s, so the finished play
        // can still be sent with its proper times.
        Assert.Equal(("tri-2", "end", 70L), (saved!._id, saved.scenario_state, saved.play_time));
    }

    [Fact]
    public void LocalSaveIsRestoredAndKeptUntilTheLearnerDecides()
    {
        // With no save present the restore reports false.
        Assert.False(Shared.GetTriageData_Local());
        StoreRecord("triage", "paused");
        Shared.SaveTriageData_Local();
        Assert.Contains("\"checked_patients\":null", Shared.GetPlayerPrefabString(QoConfig.SAVED_SCENARIO), StringComparison.Ordinal);
        // Emptying the table makes sure that the record found below came from the preferences.
        Shared.RemoveData("triage");

        Assert.True(Shared.GetTriageData_Local());

        Assert.Equal("paused", Shared.GetScenarioData<ScenarioData_Triage>()!._id);
        // Restoring puts a triage record in the table without discarding the save, whereas storing
        // another one through SetScenarioData does discard it.
        Assert.True(App.Prefs.HasKey(QoConfig.SAVED_SCENARIO));
        Shared.SetScenarioData<ScenarioData_Triage>("""{"_id":"another"}""");
        Assert.False(App.Prefs.HasKey(QoConfig.SAVED_SCENARIO));
    }

    [Fact]
    public void UnreadableLocalSaveIsDroppedNotRestored()
    {
        // Text that cannot be parsed is removed on the first attempt, so it is not offered again,
        // and the table stays without a triage record.
        Shared.SetPlayerPrefabString(QoConfig.SAVED_SCENARIO, "{broken");
        Assert.False(Shared.GetTriageData_Local());
        Assert.False(App.Prefs.HasKey(QoConfig.SAVED_SCENARIO));
        Assert.Null(Shared.GetData("triage"));
    }
}
