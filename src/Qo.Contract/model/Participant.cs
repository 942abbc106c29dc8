/*
 * Joins a participant's identity and settings with an evaluation that is null until attached.
 */
namespace Qo.Model;

public class Participant
{
    public bool global_sorting;
    public string? user_email;
    public string? nickname;
    public string? role;
    public string? triage_method;
    public int level;
    public EvaluationData? evaluation;
}
