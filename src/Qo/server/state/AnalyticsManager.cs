/*
 * Turns learner actions into events for an event service, which takes a name with typed
 * parameters, and for the engine's analytics, which take a kind with a dictionary of values. There
 * are two ways out: SendLogEvent queues until the dependency check has ended and then reaches both
 * services through Dispatch, while LogService and Engine send at once to one service each. Many
 * methods combine them, so one action can give the engine a typed event and a Custom one.
 * SetUserDefault should run after the profile is filled in, since its snapshot of the learner is
 * copied into later events. Failures while sending are logged and don't reach the caller.
 */
using System.Globalization;
using Qo.Engine;
using Qo.Model;

namespace Qo;

// Reports what learners do to the two analytics services. Events through SendLogEvent wait for the event
// service's dependency check; they are queued meanwhile, never blocking the frame.
public sealed class AnalyticsManager : AnalyticsManagerDefines
{
    public static string EVENT_SERVICE_ADDRESS = "";
    public static string ENGINE_ANALYTICS_ADDRESS = "";

    /// <summary>
    /// Null until SetUserDefault runs; DefaultValues and ValuesWith hand out copies, so events
    /// never share this dictionary.
    /// </summary>
    public Dictionary<string, object?>? user_default;
    public List<AnalyticsParameter> user_default_parameters_list = [];

    /// <summary>
    /// Events held back by SendLogEvent, in the order they came. Name, parameters and values are
    /// fixed on entry, so a sign-in during the wait doesn't change which defaults they carry.
    /// </summary>
    private readonly Queue<(string name, List<AnalyticsParameter> parameters, Dictionary<string, object?>? values)> m_Waiting = new();
    private bool m_CheckStarted;
    private bool m_CheckDone;

    private AnalyticsManager()
    {
        // The address is passed as a function and read at each use, so setting the static field
        // after this constructor still takes effect.
        EventService = new HttpAnalyticsEventService(() => EVENT_SERVICE_ADDRESS);
        EngineAnalytics = new HttpEngineAnalytics(() => ENGINE_ANALYTICS_ADDRESS);
    }

    public IAnalyticsEventService EventService { get; set; }
    public IEngineAnalytics EngineAnalytics { get; set; }

    public bool IsDependencyCheckDone => m_CheckDone;

    // Started once, when SharedData is created; its result is only logged.
    public void StartDependencyCheck()
    {
        if (m_CheckStarted) return;
        m_CheckStarted = true;
        // Held in a local so that the check runs on the service in place now, even if EventService
        // is replaced before the work starts.
        var service = EventService;
        App.Current.MainThread.Run(
            _ => service.CheckDependenciesAsync(),
            status =>
            {
                if (status == AnalyticsDependencyStatus.Available) Log.Info("analytics: all dependencies are available");
                else Log.Error($"analytics: dependencies not available ({status})");
                // A bad status ends the wait just as a good one does, and so does the exception
                // path below; otherwise the queue would grow for the rest of the run.
                FinishDependencyCheck();
            },
            e =>
            {
                Log.Error($"analytics: dependencies not available ({Log.Describe(e)})");
                FinishDependencyCheck();
            });
    }

    private void FinishDependencyCheck()
    {
        // Set before draining, so that an event sent while the queue empties goes straight out
        // instead of joining the queue again.
        m_CheckDone = true;
        while (m_Waiting.TryDequeue(out var e)) Dispatch(e.name, e.parameters, e.values);
    }

    /// <summary>
    /// Takes a snapshot of the profile: later changes in Me don't show in the dictionary until this
    /// is called again.
    /// </summary>
    public void SetUserDefault()
    {
        var me = Me.Instance;
        user_default = new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["user_id"] = me.Email,
            ["user_company"] = me.Company,
            ["user_job"] = me.JobType,
            ["user_platform"] = App.Current.Device.Platform.ToString(),
        };
        SetUserDefaultToParameters();
    }

    // Built at the first sign-in of the run and kept for the rest of it.
    public void SetUserDefaultToParameters()
    {
        // The list is filled from the dictionary, so without one there is nothing to build yet.
        if (user_default_parameters_list.Count > 0 || user_default == null) return;
        foreach (var (name, value) in user_default)
            user_default_parameters_list.Add(new AnalyticsParameter(name, Convert.ToString(value, CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// A given parameter list replaces the defaults rather than adding to them, so callers build it
    /// with DefaultParameters. The engine's Custom event gets only the learner's defaults, never
    /// the given parameters.
    /// </summary>
    public void SendLogEvent(string name, List<AnalyticsParameter>? parameters = null, int step = ID_NULL_STEP)
    {
        // A step becomes a suffix: "TriageTutorial" with step 5 gives "TriageTutorial_5". The
        // marker value for no step leaves the name as it is, which keeps 0 and negative numbers
        // free as real steps.
        string eventName = step == ID_NULL_STEP ? name : name + "_" + step.ToString(CultureInfo.InvariantCulture);
        var list = parameters ?? DefaultParameters();
        var values = DefaultValues();
        if (!m_CheckDone)
        {
            StartDependencyCheck();
            // The list is queued by reference, so a caller must not change it after this call.
            m_Waiting.Enqueue((eventName, list, values));
            return;
        }
        Dispatch(eventName, list, values);
    }

    /// <summary>
    /// Final stage for both queued and immediate events. The service and the engine are tried
    /// separately, so a failure in one doesn't keep the event from the other.
    /// </summary>
    private void Dispatch(string name, List<AnalyticsParameter> parameters, Dictionary<string, object?>? values)
    {
        LogService(name, parameters);
        Engine(EngineEventKind.Custom, name, null, values);
    }

    /// <summary>
    /// Goes straight to both services and doesn't wait for the dependency check.
    /// </summary>
    public void SignIn()
    {
        Engine(EngineEventKind.Custom, ID_SIGN_IN, null, DefaultValues());
        LogService(ID_SIGN_IN, DefaultParameters());
    }

    /// <summary>
    /// Step 0 opens the sign-up and step 3 closes it. Step 1, for example, sends a TutorialStep to
    /// the engine and "SignUp_1" to the event service. All of these skip the queue.
    /// </summary>
    public void SignUp(int step)
    {
        switch (step)
        {
            case 0:
                Engine(EngineEventKind.TutorialStart, ID_SIGN_UP, null, DefaultValues());
                LogService(ID_SIGN_UP, DefaultParameters());
                break;
            // The last step sends the engine both a step and a completion, and the event service
            // "SignUp" and "SignUp_COMPLETE" rather than "SignUp_3".
            case 3:
                Engine(EngineEventKind.TutorialStep, ID_SIGN_UP, step, DefaultValues());
                Engine(EngineEventKind.TutorialComplete, ID_SIGN_UP, null, DefaultValues());
                LogService(ID_SIGN_UP, DefaultParameters());
                LogService(ID_SIGN_UP + "_" + LEVEL_COMPLETE, DefaultParameters());
                break;
            default:
                Engine(EngineEventKind.TutorialStep, ID_SIGN_UP, step, DefaultValues());
                LogService(Joined(ID_SIGN_UP, step), DefaultParameters());
                break;
        }
    }

    public void TriageStart() => TriageLevel(EngineEventKind.LevelStart, LEVEL_START);
    public void TriageComplete() => TriageLevel(EngineEventKind.LevelComplete, LEVEL_COMPLETE);
    public void TriageQuit() => TriageLevel(EngineEventKind.LevelQuit, LEVEL_QUIT);
    public void TriageFail() => TriageLevel(EngineEventKind.LevelFail, LEVEL_FAIL);

    /// <summary>
    /// The engine gets the level kind with "0" as its name, then SendLogEvent adds a Custom event
    /// under the joined name, such as "TriageQUIT_0".
    /// </summary>
    private void TriageLevel(EngineEventKind kind, string level)
    {
        string index = ID_TRIAGE_INDEX.ToString(CultureInfo.InvariantCulture);
        Engine(kind, index, null, DefaultValues());
        SendLogEvent(JoinParts(ID_TRIAGE, level, index));
    }

    // The parts run together, with one "_" before the last: "Triage", "START", "0" give "TriageSTART_0".
    public static string JoinParts(params string[] parts)
    {
        // Without this check parts[0] would throw on an empty call. One part comes back unchanged,
        // and two parts are joined with no "_" at all.
        if (parts.Length == 0) return "";
        var text = new System.Text.StringBuilder(parts[0]);
        for (int i = 1; i < parts.Length; i++)
        {
            text.Append(parts[i]);
            if (i < parts.Length - 1) text.Append('_');
        }
        return text.ToString();
    }

    /// <summary>
    /// Negative steps are signals, not positions: -2 is the first interaction and -1 a skip. Both
    /// share the plain name "TriageTutorial" with the start at 0, so only the engine's event kind
    /// tells the three apart.
    /// </summary>
    public void TutorialAnalytics(int step)
    {
        var values = DefaultValues();
        switch (step)
        {
            case -2:
                Engine(EngineEventKind.FirstInteraction, ID_TRIAGE_TUTORIAL, null, values);
                SendLogEvent(ID_TRIAGE_TUTORIAL);
                break;
            case -1:
                Engine(EngineEventKind.TutorialSkip, ID_TRIAGE_TUTORIAL, null, values);
                SendLogEvent(ID_TRIAGE_TUTORIAL);
                break;
            case 0:
                Engine(EngineEventKind.TutorialStart, ID_TRIAGE_TUTORIAL, null, values);
                SendLogEvent(ID_TRIAGE_TUTORIAL);
                break;
            // Step 18 is the last: it counts as a step and as the completion, giving
            // "TriageTutorial_18" and "TriageTutorial_COMPLETE". Changing the tutorial's length
            // means changing this case.
            case 18:
                Engine(EngineEventKind.TutorialStep, ID_TRIAGE_TUTORIAL, step, values);
                Engine(EngineEventKind.TutorialComplete, ID_TRIAGE_TUTORIAL, null, DefaultValues());
                SendLogEvent(ID_TRIAGE_TUTORIAL, null, step);
                SendLogEvent(ID_TRIAGE_TUTORIAL + "_" + LEVEL_COMPLETE);
                break;
            default:
                Engine(EngineEventKind.TutorialStep, ID_TRIAGE_TUTORIAL, step, values);
                SendLogEvent(ID_TRIAGE_TUTORIAL, null, step);
                break;
        }
    }

    public void PPEStart(string clothType, string playType) => PPELevel(EngineEventKind.LevelStart, LEVEL_START, clothType, playType, null);
    public void PPEComplete(string clothType, string playType) => PPELevel(EngineEventKind.LevelComplete, LEVEL_COMPLETE, clothType, playType, null);
    public void PPEFail(string clothType, string playType, float failLevel) =>
        PPELevel(EngineEventKind.LevelFail, LEVEL_FAIL, clothType, playType, failLevel.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// The typed engine event and the event-service list both carry cloth and play type; the extra
    /// Custom event from SendLogEvent doesn't. A null failLevel leaves FailLevel out of both, as
    /// for a start or a completion.
    /// </summary>
    private void PPELevel(EngineEventKind kind, string level, string clothType, string playType, string? failLevel)
    {
        var values = ValuesWith(("ClothType", clothType), ("PlayType", playType));
        var list = DefaultParameters(new("ClothType", clothType), new("PlayType", playType));
        if (failLevel != null)
        {
            values["FailLevel"] = failLevel;
            list.Add(new("FailLevel", failLevel));
        }
        Engine(kind, ID_PPE, null, values);
        SendLogEvent(ID_PPE + "_" + level, list);
    }

    public void GCSStart()
    {
        Engine(EngineEventKind.LevelStart, ID_GCS, null, DefaultValues());
        SendLogEvent(ID_GCS + "_" + LEVEL_START);
    }

    /// <summary>
    /// One click is reported under three headings: a LevelUp to the engine, "POPUPCLICK_GCS"
    /// straight to the event service, and "GCS_" plus the event type through the queue.
    /// </summary>
    public void GCSPlayPopupClick(string eventType, int patientCount, float correctRate)
    {
        double rate = Percent(correctRate);
        Engine(EngineEventKind.LevelUp, ID_GCS, null,
            ValuesWith((KEY_EVENTTYPE, eventType), (KEY_PATIENTCOUNT, patientCount), (KEY_CORRECTRATE, rate)));
        var list = DefaultParameters(new(KEY_EVENTTYPE, eventType), new(KEY_PATIENTCOUNT, (long)patientCount), new(KEY_CORRECTRATE, rate));
        LogService(string.Format(CultureInfo.InvariantCulture, "{0}_{1}", ID_POPUP_CLICK, ID_GCS), list);
        // The spread makes a second list, so the queued event doesn't share the one already handed
        // to the event service.
        SendLogEvent(ID_GCS + "_" + eventType, [.. list]);
    }

    public void GCSExit(int patientCount, float correctRate)
    {
        double rate = Percent(correctRate);
        Engine(EngineEventKind.LevelQuit, ID_GCS, null, ValuesWith((KEY_PATIENTCOUNT, patientCount), (KEY_CORRECTRATE, rate)));
        SendLogEvent(ID_GCS + "_" + LEVEL_QUIT, DefaultParameters(new(KEY_PATIENTCOUNT, (long)patientCount), new(KEY_CORRECTRATE, rate)));
    }

    /// <summary>
    /// Unlike GCSPlayPopupClick this doesn't use SendLogEvent, so the engine gets a single Custom
    /// event, with the click's own values in it.
    /// </summary>
    public void SendEventPlayPopupClick(string game, string eventType, int patientCount, float correctRate)
    {
        double rate = Percent(correctRate);
        Engine(EngineEventKind.Custom, game, null,
            ValuesWith((KEY_EVENTTYPE, eventType), (KEY_PATIENTCOUNT, patientCount), (KEY_CORRECTRATE, rate)));
        LogService(game + "_" + eventType,
            DefaultParameters(new(KEY_EVENTTYPE, eventType), new(KEY_PATIENTCOUNT, (long)patientCount), new(KEY_CORRECTRATE, rate)));
    }

    public void SendEventQuitGame(string game, int patientCount, float correctRate)
    {
        double rate = Percent(correctRate);
        Engine(EngineEventKind.LevelQuit, game, null, ValuesWith((KEY_PATIENTCOUNT, patientCount), (KEY_CORRECTRATE, rate)));
        LogService(game + "_" + LEVEL_QUIT, DefaultParameters(new(KEY_PATIENTCOUNT, (long)patientCount), new(KEY_CORRECTRATE, rate)));
    }

    // The trainers pass the points lost so far; the events report what is left of 100.
    public void SendInjectionStartEndEvent(string game, string sequence, float lostPoints)
    {
        long score = Score(lostPoints);
        Engine(EngineEventKind.Custom, game, null, ValuesWith((KEY_SEQUENCE, sequence), (KEY_SCORE, score)));
        LogService(game, DefaultParameters(new(KEY_SEQUENCE, sequence), new(KEY_SCORE, score)));
    }

    public void SendInjectionSequenceEvent(string game, string sequence, string status, float lostPoints, float remainingTime)
    {
        long score = Score(lostPoints);
        var values = ValuesWith((KEY_SEQUENCE, sequence), (KEY_CORRECT, status), (KEY_SCORE, score));
        var list = DefaultParameters(new(KEY_SEQUENCE, sequence), new(KEY_CORRECT, status), new(KEY_SCORE, score));
        // A remaining time of -1 or less means no time attack, and the key is left out of both
        // reports; 0 is still reported as a real value.
        if (remainingTime > -1)
        {
            values[KEY_TIMEATTACK] = (double)remainingTime;
            list.Add(new(KEY_TIMEATTACK, (double)remainingTime));
        }
        Engine(EngineEventKind.Custom, game, null, values);
        LogService(game, list);
    }

    // 0.6 reports 60, not the float's 60.0000024.
    private static double Percent(float rate) =>
        float.IsFinite(rate) && Math.Abs(rate) < 1e20f ? (double)((decimal)rate * 100m) : rate * 100.0;

    /// <summary>
    /// The fraction of the lost points is dropped before subtracting: 12.7 lost gives 88. There is
    /// no floor, so 120 lost gives -20.
    /// </summary>
    private static long Score(float lostPoints) => 100 - (long)Math.Truncate(lostPoints);

    private static string Joined(string name, int step) => name + "_" + step.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Returns a new list each time, so callers such as PPELevel can add to it without changing the
    /// shared defaults.
    /// </summary>
    private List<AnalyticsParameter> DefaultParameters(params AnalyticsParameter[] extra)
    {
        var list = new List<AnalyticsParameter>(user_default_parameters_list);
        list.AddRange(extra);
        return list;
    }

    // A copy of the learner's defaults; null before the first sign-in of the run.
    private Dictionary<string, object?>? DefaultValues() =>
        user_default == null ? null : new Dictionary<string, object?>(user_default, StringComparer.Ordinal);

    // The defaults with the event's own values after them.
    private Dictionary<string, object?> ValuesWith(params (string name, object? value)[] extra)
    {
        var values = DefaultValues() ?? new Dictionary<string, object?>(StringComparer.Ordinal);
        // The indexer overwrites, so an event's own value wins over a default of the same name
        // where Add would throw.
        foreach (var (name, value) in extra) values[name] = value;
        return values;
    }

    /// <summary>
    /// Catches everything, so that a failing service can't break the learner action being reported
    /// or stop the draining of the queue.
    /// </summary>
    private void LogService(string name, List<AnalyticsParameter> parameters)
    {
        try
        {
            EventService.LogEvent(name, parameters);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"analytics event {name}");
        }
    }

    /// <summary>
    /// Has the same guard as LogService. A null step means the event has no step, and null values
    /// mean no defaults were set.
    /// </summary>
    private void Engine(EngineEventKind kind, string name, int? step, Dictionary<string, object?>? values)
    {
        try
        {
            EngineAnalytics.Send(new EngineAnalyticsEvent(kind, name, step, values));
        }
        catch (Exception e)
        {
            Log.Exception(e, $"engine analytics event {name}");
        }
    }
}
