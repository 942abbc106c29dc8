using Qo.Model;

namespace Qo.TriageSim.Play;

// The patient record's own rules for tags, interventions and the check level, with nothing on a map to update.
public sealed class RecordPatient(PatientData_Triage data, ScenarioData_Triage? scenario = null) : ITriagePatient
{
    public const int MAX_TRIAGE = 2;

    public PatientData_Triage Data { get; } = data;

    public bool IsCallColleague { get; set; }

    /// <summary>The intervention code of a 1-based number: per injury for the two bleeding controls, else the table's entry; empty when out of range.</summary>
    public static string GetIntervationCode(int number, int injury) => Patient.IntervationCode(number, injury);

    public static bool ContainsIntervation(PatientData data, string code) =>
        data.aid_history?.Any(a => a.aid_id?.Contains(code, StringComparison.Ordinal) == true) == true;

    public void AddTriage(string letter, string method)
    {
        Data.triage_history ??= [];
        if (Data.triage_history.Count >= MAX_TRIAGE) return;
        Data.triage_history.Add(new Triage { method = method, value = letter, time = Elapsed(), practiced_by = Me.Instance.Email });
    }

    public void DeleteTriage(int index)
    {
        if (Data.triage_history is not { } history || (uint)index >= (uint)history.Count) return;
        history.RemoveAt(index);
    }

    public string AddIntervation(int number, int injury)
    {
        // A bleeding control belongs to one injury of the record; without one there is nothing to record.
        if (number is 3 or 4 && (uint)injury >= (uint)(Data.injury?.Length ?? 0)) return "";
        string code = GetIntervationCode(number, injury);
        if (code.Length == 0 || ContainsIntervation(Data, code)) return "";
        (Data.aid_history ??= []).Add(new AidData { aid_id = code, time = Elapsed(), practiced_by = Me.Instance.Email });
        return code;
    }

    public void SetCheckLevel(int level)
    {
        if (level > Data.check_level) Data.check_level = level;
    }

    public void SetSimpleAnimation(bool reset) => _ = reset;

    private long Elapsed() => scenario is null ? 0 : QoUtil.GetElapsedTime(scenario);
}
