/*
 * Pairs good_ values with selected_ ones for a patient, with times and comments; being a struct, a
 * missing selected_gcs reads as zeros, while a missing selected_motor_power stays null.
 */
namespace Qo.Model;

public class PatientFeedbacks
{
    public long aid_time;
    public long triage_time;
    public long found_time;
    public string? name;
    public string? gender;
    public float age;
    public Injury[]? injury;
    public Response good_gcs;
    public Response selected_gcs;
    public Eyes? good_pupil_reaction;
    public Eyes? selected_pupil_reaction;
    public string? good_motor_power;
    public string? selected_motor_power;
    public string? selected_triage;
    public string? good_triage;
    public string[]? comments;
}
