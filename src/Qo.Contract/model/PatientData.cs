namespace Qo.Model;

public class PatientData
{
    // Airway opening: the one intervention that brings back a patient who can be revived.
    private const string AIRWAY_CODE = "aLAa";

    public string? type;
    public int id;
    public Triages triage;
    public bool gender;
    public float age;
    public string? nationality;
    public Status can;
    public Injury[]? injury;
    public int breath_kind;
    public Symptoms[]? symptoms;
    public List<string>? aid_answer;
    public int pain_scale;
    public Diagnosis diagnosis;
    public Response response;
    public int gcs_score;
    public string? gcs;
    public string? avpu;
    public string? motor_power;
    public string? user_motor_power;
    public bool is_revive;
    public string? patient_name;
    // -1 means "not chosen yet": the look is then drawn when the model is dressed.
    public int hair_id = -1;
    public string? hair_color;
    public int hair_tone = -1;
    public int cloth_type = -1;
    public int cloth_style = -1;
    public int skin_tone = -1;
    public int patient_weight;
    public List<AidData>? aid_history;
    public long found_time;

    public bool IsDie()
    {
        if (breath_kind == 0) return true;
        if (!is_revive) return false;
        if (aid_history == null || aid_history.Count == 0) return true;
        foreach (var aid in aid_history)
        {
            if (aid.aid_id != null && aid.aid_id.Contains(AIRWAY_CODE, StringComparison.Ordinal)) return false;
        }
        return true;
    }
}
