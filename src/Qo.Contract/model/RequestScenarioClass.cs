/*
 * Carries scenario settings under names that mostly match ScenarioData, plus map_name, clientver
 * and deviceos; QoJson writes unset strings as null.
 */
namespace Qo.Model;

public class RequestScenarioClass
{
    public string? scenario_type;
    public bool single_mode;
    public string? map_name;
    public string? location;
    public string? accident;
    public bool random;
    public Participant[]? participants;
    public string? clientver;
    public string? deviceos;
}
