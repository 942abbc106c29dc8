/*
 * Adds the user's identity, scenario-level comments and PatientData_IV records to the shared
 * scenario.
 */
namespace Qo.Model;

public class ScenarioData_IV : ScenarioData
{
    public string? user_email;
    public string? nickname;
    public string[]? comments;
    public List<PatientData_IV>? patients;
}
