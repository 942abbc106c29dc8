/*
 * Wraps a patient list under the JSON key "patients", matched letter for letter.
 */
namespace Qo.Model;

public class PatientDataList
{
    public List<PatientData>? patients;
}
