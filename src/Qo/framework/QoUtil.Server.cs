/*
 * Gives access to the shared data object and derives play time and patient numbers from the triage
 * record it holds. GetSharedData tries the thread's cache, then the scene, then the template, and
 * the record lookups go through it.
 */
using Qo.Engine;
using Qo.Model;

namespace Qo;

public static partial class QoUtil
{
    // One app per thread: the cache never hands one app's object to another.
    [ThreadStatic] private static SharedData? g_SharedData;

    public static SharedData GetSharedData()
    {
        var app = App.Current;
        var cached = g_SharedData;
        if (EngineObject.IsAlive(cached) && ReferenceEquals(cached!.gameObject.App, app)) return cached;

        var shared = GameObject.Find(SharedData.TEMPLATE)?.GetComponent<SharedData>();
        if (shared == null)
        {
            var go = app.Templates.Instantiate(SharedData.TEMPLATE);
            go.name = SharedData.TEMPLATE;
            shared = go.GetComponent<SharedData>()
                ?? throw new InvalidOperationException($"template '{SharedData.TEMPLATE}' has no SharedData component");
        }
        g_SharedData = shared;
        return shared;
    }

    // Whole seconds of play of a record (the stored triage record when none is given) until now.
    public static long GetElapsedTime(ScenarioData? record = null)
    {
        record ??= GetSharedData().GetScenarioData<ScenarioData_Triage>();
        if (record == null) return 0;
        return GetElapsedTime(record.start_time, GetCurrentUnixTime(), record.pause, record.resume);
    }

    /// <summary>
    /// Matches the signed-in e-mail exactly, case included. An empty e-mail gives null at once, so
    /// it cannot match an entry whose address is empty too.
    /// </summary>
    public static Participant? GetMyParticipant(Participant[]? participants)
    {
        if (participants == null) return null;
        string email = Me.Instance.Email;
        if (string.IsNullOrEmpty(email)) return null;
        return participants.FirstOrDefault(p => p != null && p.user_email == email);
    }

    /// <summary>
    /// Each call uses up a number, because the counter in the record is raised before it is
    /// returned: a male count of 0 gives 1, then 2. Males and females count separately, and 0 means
    /// there is no record.
    /// </summary>
    public static int GetNonameNumber(bool gender)
    {
        var record = GetSharedData().GetScenarioData<ScenarioData_Triage>();
        if (record == null)
        {
            Log.Warning("no triage record to number an unnamed patient in");
            return 0;
        }
        return gender ? ++record.noname_count_male : ++record.noname_count_female;
    }
}
