/*
 * Adds patients that carry a user_response to the shared scenario fields.
 */
namespace Qo.Model;

public class ScenarioData_GCS : ScenarioData
{
    public List<PatientData_GCS>? patients;
}
