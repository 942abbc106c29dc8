/*
 * Summarises one scenario with its state, times, score and pass flag, and lists its patients as
 * short StatusList_IV rows instead of full patient records.
 */
namespace Qo.Model;

public class StatusListData
{
    public string? _id;
    public string? scenario_type;
    public string? scenario_state;
    public long created_at;
    public long start_time;
    public long end_time;
    public string? location;
    public string? accident;
    public string? cloth_type;
    public string? play_type;
    public float total_score;
    public bool pass;
    public Participant[]? participants;
    public StatusList_IV[]? patients;
}
