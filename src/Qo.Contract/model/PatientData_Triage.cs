namespace Qo.Model;

public class PatientData_Triage : PatientData
{
    public bool[]? cloth_cut;
    // -1 until the learner opens the examination page of this patient.
    public int check_level = -1;
    public float turnaround_time;
    public int noname_number;
    public bool[]? injury_check;
    public List<Triage>? triage_history;
    public List<Triage>? triage_review;
}
