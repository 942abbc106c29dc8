/*
 * Runs the loading scene against scripted replies, to check which record is uploaded on the way
 * home and how time-outs and refusals end. The constructor registers the scenes and gives both
 * upload routes a successful answer; a test scripts another reply, or one that hangs on m_Hold,
 * before it starts the loader. The loader's static time-out is shortened by some tests and put
 * back in Restore.
 */
using Qo.Model;
using Qo.TestKit;
using Qo.Tests.Server;
using Qo.Web;

namespace Qo.Tests.Shell;

// The loader against a scripted server: which upload each trainer gets on the way home, and what happens
// when the server does not answer or refuses.
public sealed class HomeLoaderFakeServerTests : ClientTestBase
{
    /// <summary>
    /// Read when the instance is created, before a test can change the static value.
    /// </summary>
    private readonly float m_SavedTimeout = Loading.m_WaitTimeout;
    private readonly ManualResetEventSlim m_Hold = new();

    public HomeLoaderFakeServerTests()
    {
        ShellScenes.Register(App);
        string ok = Envelope.Of(200, "", "{}");
        Server.On("POST", "/scenario/end", 200, ok);
        Server.On("PUT", "/scenario/status", 200, ok);
    }

    protected override void Restore()
    {
        // Releases handlers still waiting in Hang, which would otherwise block for up to 20
        // seconds.
        m_Hold.Set();
        Loading.m_WaitTimeout = m_SavedTimeout;
    }

    protected override void Dispose(bool disposing)
    {
        // The base class is torn down first, so m_Hold still exists if a handler is waiting on it;
        // waiting on a disposed event throws.
        base.Dispose(disposing);
        if (disposing) m_Hold.Dispose();
    }

    // A route that answers only when the test ends (or 20 s later).
    private void Hang(string method, string path, string data) =>
        Server.On(method, path, _ =>
        {
            m_Hold.Wait(TimeSpan.FromSeconds(20));
            return new LoopbackWebServer.Reply(200, Envelope.Of(200, "", data));
        });

    private void GoHome()
    {
        Loading.LoadScene(QoConfig.SCENE_HOME);
        Test.WaitForScene(QoConfig.SCENE_HOME);
    }

    /// <summary>
    /// Stores a record for each trainer type under a different id, so the id in the request body
    /// shows which one the loader chose.
    /// </summary>
    private void StoreAllRecords()
    {
        Shared.SetData(QoConfig.SCENARIO_TYPE_GCS, new ScenarioData_GCS { _id = "g" });
        Shared.SetData(QoConfig.SCENARIO_TYPE_PUPIL_REFLEX, new ScenarioData_PupilReflex { _id = "p" });
        Shared.SetData(QoConfig.SCENARIO_TYPE_MOTOR_POWER, new ScenarioData_Motor { _id = "m" });
        Shared.SetData(QoConfig.SCENARIO_TYPE_IV_INJECTION, new ScenarioData_IV { _id = "i" });
        Shared.SetData(QoConfig.SCENARIO_TYPE_TRIAGE, new ScenarioData_Triage { _id = "t" });
    }

    // "PreScene" on the way home, the exchange sent, and the id of the record sent with it.
    [Theory]
    [InlineData("6_GCS", "POST /scenario/end", "g")]
    [InlineData("7_PupilReflex", "POST /scenario/end", "p")]
    [InlineData("8_MotorPower", "POST /scenario/end", "m")]
    [InlineData("9_IntravenousInjection", "POST /scenario/end", "i")]
    [InlineData("10_BloodDraw", "POST /scenario/end", "i")]
    [InlineData("4_Play", "PUT /scenario/status", "t")]
    [InlineData(null, "PUT /scenario/status", "t")]
    [InlineData("5_PPE_New", null, null)]
    public void TheWayHomeUploadsTheRecordOfTheTrainerNamedByPreScene(string? preScene, string? exchange, string? id)
    {
        // The rows hold two special cases: blood draw uploads the same record as the injection
        // trainer ("i"), and a missing "PreScene" is treated like triage.
        SignIn();
        StoreAllRecords();
        if (preScene != null) Shared.SetData(QoConfig.PRE_SCENE_NAME, preScene);
        GoHome();
        // The upload must be over before the requests are counted, or a second one could be
        // missed.
        WaitIdle();
        var sent = Server.Requests.Where(r => r.Path.StartsWith("/scenario", StringComparison.Ordinal)).ToList();
        if (exchange == null)
        {
            Assert.Empty(sent);
            return;
        }
        var one = Assert.Single(sent);
        Assert.Equal(exchange, one.Method + " " + one.Path);
        Assert.Contains("\"_id\":\"" + id + "\"", one.Body, StringComparison.Ordinal);
        Assert.Empty(Alerts);
    }

    [Fact]
    public void AnUploadThatNeverAnswersTimesOutAndGoesHomeWithTheRecordKept()
    {
        Loading.m_WaitTimeout = 2f;
        Hang("POST", "/scenario/end", "{}");
        SignIn();
        var record = new ScenarioData_GCS { _id = "g", scenario_state = "playing" };
        Shared.SetData(QoConfig.SCENARIO_TYPE_GCS, record);
        Shared.SetData(QoConfig.PRE_SCENE_NAME, QoConfig.SCENE_GCS);
        Loading.LoadScene(QoConfig.SCENE_HOME);
        Test.WaitForScene(QoConfig.SCENE_LOADING);
        // Still inside the two-second limit, so an alert at this point would mean the time-out
        // fires early.
        Test.Seconds(1.5f);
        Assert.Empty(Alerts);
        Test.WaitUntil(() => Alerts.Count == 1, "the time-out alert");
        Assert.Equal(QoConfig.SCENE_LOADING, App.Scenes.ActiveScene.name);
        // The alert's callback is called by hand; until then the loader stays where it is, as the
        // line above checks.
        Alerts[0].Callback!(true);
        Test.WaitForScene(QoConfig.SCENE_HOME);
        // The same object must remain in Shared, so a failed upload neither loses nor replaces the
        // play.
        Assert.Same(record, Shared.GetScenarioData<ScenarioData_GCS>());
    }

    [Fact]
    public void AScenarioRequestThatNeverAnswersTimesOutAndALateReplyIsIgnored()
    {
        Loading.m_WaitTimeout = 1f;
        Hang("POST", "/scenario/new", "{\"_id\":\"late\"}");
        // An empty scene under this name makes the trainer available, so ending up at home is due
        // to the time-out and not to a missing scene.
        App.Scenes.Register(QoConfig.SCENE_GCS, _ => { });
        SignIn();
        Loading.LoadScene(QoConfig.SCENE_GCS);
        Test.WaitUntil(() => Alerts.Count == 1, "the time-out alert");
        Alerts[0].Callback!(true);
        Test.WaitForScene(QoConfig.SCENE_HOME);
        // Lets the late reply out only after the home scene is open. The frames that follow give
        // it time to be handled, and it must neither change the scene nor store the record "late".
        m_Hold.Set();
        WaitIdle();
        Test.Frames(5);
        Assert.Equal(QoConfig.SCENE_HOME, App.Scenes.ActiveScene.name);
        Assert.Null(Shared.GetScenarioData<ScenarioData_GCS>());
    }

    [Fact]
    public void ARefusedScenarioExplainsItselfAndGoesHomeDirectly()
    {
        // The refusal travels inside a normal HTTP 200 answer: the code in the envelope marks the
        // failure, and its message is what the alert shows.
        Server.On("POST", "/scenario/new", 200, Envelope.Of(QoStatusCode.FailToEvaluateTriageAccuracy, "No patients for this case"));
        App.Scenes.Register(QoConfig.SCENE_MOTOR_POWER, _ => { });
        SignIn();
        Loading.LoadScene(QoConfig.SCENE_MOTOR_POWER);
        Test.WaitUntil(() => Alerts.Count == 1, "the refusal alert");
        Assert.Equal("No patients for this case", Alerts[0].Message);
        Alerts[0].Callback!(true);
        Test.WaitForScene(QoConfig.SCENE_HOME);
        Assert.Null(Shared.GetScenarioData<ScenarioData_Motor>());
    }
}
