/*
 * Adds patients with eye records to the shared scenario fields.
 */
namespace Qo.Model;

public class ScenarioData_PupilReflex : ScenarioData
{
    public List<PatientData_PupilReflex>? patients;
}
