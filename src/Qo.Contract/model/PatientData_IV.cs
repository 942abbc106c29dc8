using System.Text.Json.Serialization;

namespace Qo.Model;

public class PatientData_IV : PatientData
{
    public string? unique_id;
    // Unix milliseconds. A 32-bit float keeps only about 24 bits (a step of minutes at today's times),
    // so the time is held whole; the reader still accepts the fractional or exponent form of older uploads.
    [JsonConverter(typeof(QoJson.WholeNumberConverter))]
    public long injected_time;
    public string? status;
    public string? prescription;
    public string? catheter_size;
    public int[]? items_required;
    public int[]? items_selected;
    public int fluid_required;
    public int fluid_selected;
    public int infusion_rate_required;
    public int infusion_rate_selected;
    public bool id_check;
    public bool open_ended_question;
    public string? conversation;
    public string? status_case;
    public int[]? parts_disabled;
    public bool[]? hemostasis_success;
    public float failed_score;
    public bool[]? correct_part;
    public string[]? comments;
    public int[]? blood_container_required;
    public int[]? blood_container_selected;
    public int[]? blood_container_order;
    public bool blood_container_multiple_answer;
}
