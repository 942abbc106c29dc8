using Qo.Engine;
using Qo.Model;
using Qo.TestKit;
using Qo.Tests.Framework;
using Qo.Web;

namespace Qo.Tests.Server;

// A fresh application talking to a fake server, with the overlays it shows written down in order.
[Collection(StaticStateCollection.Name)]
public abstract class ClientTestBase : IDisposable
{
    protected sealed record Alert(string Message, int Type, string Button, Action<bool>? Callback);

    private readonly Action<string, int, string, Action<bool>?> m_SavedAlert = HttpUi.ShowAlert;
    private readonly Action<bool> m_SavedLoading = HttpUi.LoadingOn;
    private readonly string m_SavedHost = Api.HOST;
    private RefusedPort? m_Refused;

    protected ClientTestBase()
    {
        Server = new LoopbackWebServer();
        Test = new QoTestApp();
        App.Scenes.Register(QoConfig.SCENE_LOGIN, _ => { });
        App.Scenes.Register(QoConfig.SCENE_HOME, _ => { });
        Api.HOST = Server.BaseUrl;
        Analytics = new RecordingAnalytics();
        AnalyticsManager.Instance.EventService = Analytics;
        AnalyticsManager.Instance.EngineAnalytics = Analytics;
        HttpUi.ShowAlert = (message, type, button, callback) =>
        {
            Alerts.Add(new Alert(message, type, button, callback));
            Trail.Add("alert");
        };
        HttpUi.LoadingOn = on => Trail.Add(on ? "circle on" : "circle off");
    }

    protected LoopbackWebServer Server { get; }

    // An address where every connection is refused, held until the test ends.
    protected string RefusedUrl => (m_Refused ??= new RefusedPort()).BaseUrl;
    protected QoTestApp Test { get; }
    protected App App => Test.App;
    protected RecordingAnalytics Analytics { get; }
    protected List<Alert> Alerts { get; } = [];
    // Overlays and callbacks in the order they happened.
    protected List<string> Trail { get; } = [];
    protected SharedData Shared => QoUtil.GetSharedData();

    // The application's own alert popup and loading circle instead of the written-down trail.
    protected void UseRealOverlays()
    {
        HttpUi.ShowAlert = m_SavedAlert;
        HttpUi.LoadingOn = m_SavedLoading;
    }

    protected void WaitIdle() =>
        Test.WaitUntil(() => App.MainThread.InFlight == 0 && App.MainThread.Pending == 0, "server exchanges to finish");

    // Sends through the given call and waits for its reply handler; null when none ran.
    protected Api.Response? Exchange(Action<Action<Api.Response>> send)
    {
        Api.Response? got = null;
        send(r =>
        {
            got = r;
            Trail.Add("callback");
        });
        WaitIdle();
        return got;
    }

    protected void SignIn(string email = "learner@example.com", string token = "tok-123")
    {
        Shared.SetClientToken(token);
        Me.Instance.Email = email;
        Me.Instance.NickName = "learner";
    }

    // Run-wide settings a test class changed go back here, before the app closes.
    protected virtual void Restore()
    {
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (!disposing) return;
        Restore();
        HttpUi.ShowAlert = m_SavedAlert;
        HttpUi.LoadingOn = m_SavedLoading;
        Api.HOST = m_SavedHost;
        Test.Dispose();
        m_Refused?.Dispose();
        Server.Dispose();
    }
}

// Both analytics services at once, answering the dependency check when the test says so.
public sealed class RecordingAnalytics : IAnalyticsEventService, IEngineAnalytics
{
    private readonly TaskCompletionSource<AnalyticsDependencyStatus> m_Check = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public RecordingAnalytics(bool answerAtOnce = true)
    {
        if (answerAtOnce) m_Check.SetResult(AnalyticsDependencyStatus.Available);
    }

    public List<(string Name, List<AnalyticsParameter> Parameters)> ServiceEvents { get; } = [];
    public List<EngineAnalyticsEvent> EngineEvents { get; } = [];

    public void AnswerCheck() => m_Check.TrySetResult(AnalyticsDependencyStatus.Available);

    public Task<AnalyticsDependencyStatus> CheckDependenciesAsync() => m_Check.Task;

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) => ServiceEvents.Add((name, [.. parameters]));

    public void Send(EngineAnalyticsEvent analyticsEvent) => EngineEvents.Add(analyticsEvent);
}
