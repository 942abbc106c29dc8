/*
 * Adds a second Response, user_response, beside the inherited response of the patient.
 */
namespace Qo.Model;

public class PatientData_GCS : PatientData
{
    public Response user_response;
}
