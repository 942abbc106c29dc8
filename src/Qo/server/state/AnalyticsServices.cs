using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Qo.Engine;

namespace Qo;

public enum AnalyticsDependencyStatus
{
    Available,
    UnavailableMissing,
    UnavailableInvalid,
}

public enum EngineEventKind
{
    Custom,
    LevelStart,
    LevelComplete,
    LevelFail,
    LevelQuit,
    LevelUp,
    TutorialStart,
    TutorialStep,
    TutorialComplete,
    TutorialSkip,
    FirstInteraction,
}

// One event of the engine's analytics: a custom event, a level event or a tutorial event.
public sealed record EngineAnalyticsEvent(EngineEventKind Kind, string Name, int? Step, IReadOnlyDictionary<string, object?>? Values);

// A service taking an event name with typed parameters.
public interface IAnalyticsEventService
{
    Task<AnalyticsDependencyStatus> CheckDependenciesAsync();

    void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters);
}

// The engine's analytics: custom, level and tutorial events with a dictionary of values.
public interface IEngineAnalytics
{
    void Send(EngineAnalyticsEvent analyticsEvent);
}

// Both services post their events as JSON to an address; with no address set the events are dropped.
public sealed class HttpAnalyticsEventService(Func<string> address) : IAnalyticsEventService
{
    public Task<AnalyticsDependencyStatus> CheckDependenciesAsync() => Task.FromResult(AnalyticsPost.Check(address()));

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        var list = new JsonArray();
        foreach (var p in parameters) list.Add(new JsonObject { ["name"] = p.Name, ["value"] = JsonValue.Create(p.Value) });
        AnalyticsPost.Send(address(), name, new JsonObject { ["name"] = name, ["parameters"] = list });
    }
}

public sealed class HttpEngineAnalytics(Func<string> address) : IEngineAnalytics
{
    public void Send(EngineAnalyticsEvent analyticsEvent)
    {
        JsonObject? values = null;
        if (analyticsEvent.Values != null)
        {
            values = [];
            foreach (var (k, v) in analyticsEvent.Values) values[k] = v == null ? null : JsonSerializer.SerializeToNode(v, v.GetType());
        }
        var body = new JsonObject
        {
            ["kind"] = analyticsEvent.Kind.ToString(),
            ["name"] = analyticsEvent.Name,
            ["step"] = analyticsEvent.Step,
            ["values"] = values,
        };
        AnalyticsPost.Send(address(), analyticsEvent.Name, body);
    }
}

internal static class AnalyticsPost
{
    internal static AnalyticsDependencyStatus Check(string address)
    {
        if (string.IsNullOrEmpty(address)) return AnalyticsDependencyStatus.UnavailableMissing;
        return WebAddress.Is(address) ? AnalyticsDependencyStatus.Available : AnalyticsDependencyStatus.UnavailableInvalid;
    }

    // Sent in the background: analytics never hold up or fail the play. Each send counts as work in flight
    // of the app that made it.
    internal static void Send(string address, string eventName, JsonObject body)
    {
        if (Check(address) != AnalyticsDependencyStatus.Available || !App.HasCurrent) return;
        var app = App.Current;
        var http = Web.QoHttpClients.Of(app);
        string json = body.ToJsonString();
        app.MainThread.Run(
            async token =>
            {
                using var timeout = CancellationTokenSource.CreateLinkedTokenSource(token);
                timeout.CancelAfter(http.Settings.AnalyticsTimeout);
                using var content = new StringContent(json, Encoding.UTF8, "application/json");
                using var reply = await http.Analytics.PostAsync(address, content, timeout.Token).ConfigureAwait(false);
                return (int)reply.StatusCode;
            },
            status =>
            {
                if (status is < 200 or >= 300) Log.Debug($"analytics event {eventName}: HTTP {status}");
            },
            e => Log.Debug($"analytics event {eventName} not sent: {Log.Describe(e)}"));
    }
}
