/*
 * One row of ScenarioLists_IV; id is text here, unlike the integer in PatientData.
 */
namespace Qo.Model;

public class ScenarioLists_IVJsonData
{
    public string? unique_id;
    public string? id;
    public string? patient_name;
    public float age;
    public bool gender;
    public string? status_case;
}
