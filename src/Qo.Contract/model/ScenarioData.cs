/*
 * Holds the scenario fields that the per-exercise subclasses share, each of which adds its own
 * typed patients list. QoJson writes these base fields ahead of the subclass's.
 */
namespace Qo.Model;

public class ScenarioData
{
    public int channel_num;
    public string? scenario_type;
    public string? created_by;
    public long created_at;
    public string? updated_by;
    public long updated_at;
    public bool single_mode;
    public string? scenario_name;
    public string? location;
    public string? accident;
    public int casualties_count;
    public string? scenario_state;
    public bool playing_state;
    // Whole seconds, pauses excluded; every other time here is unix milliseconds.
    public long play_time;
    public long start_time;
    public long end_time;
    /// <summary>
    /// Null until set, like resume, so check before adding or counting.
    /// </summary>
    public List<long>? pause;
    public List<long>? resume;
    public bool random;
    public string? _id;
    public Participant[]? participants;
}
