/*
 * Flat record of evaluation figures. Counts and accuracies start at 0 and aid_perfect at false, so
 * an unset figure looks like a real zero; patient_feedbacks starts null and needs a check before
 * looping.
 */
namespace Qo.Model;

public class EvaluationData
{
    public string? location;
    public string? accident;
    public int casualties_count;
    public string? select_triage_type;
    public float triage_accuracy;
    public float aid_accuracy;
    public float aid_priority;
    public int over_triage;
    public int under_triage;
    public bool aid_perfect;
    public int gcs_correct;
    public float gcs_accuracy;
    public float pupil_reaction_accuracy;
    public int pupil_reaction_correct;
    public float motor_power_accuracy;
    public int motor_power_correct;
    public PatientFeedbacks[]? patient_feedbacks;
}
