using Qo.Engine;
using Qo.Model;

namespace Qo;

public static partial class QoUtil
{
    public static SharedData? g_SharedData;

    public static SharedData GetSharedData() => FindOrCreate(ref g_SharedData, SharedData.TEMPLATE, SharedData.TEMPLATE);

    // Whole seconds of play of a record (the stored triage record when none is given) until now.
    public static long GetElapsedTime(ScenarioData? record = null)
    {
        record ??= GetSharedData().GetScenarioData<ScenarioData_Triage>();
        if (record == null) return 0;
        return GetElapsedTime(record.start_time, GetCurrentUnixTime(), record.pause, record.resume);
    }

    public static Participant? GetMyParticipant(Participant[]? participants)
    {
        if (participants == null) return null;
        string email = Me.Instance.Email;
        if (string.IsNullOrEmpty(email)) return null;
        return participants.FirstOrDefault(p => p != null && p.user_email == email);
    }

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
