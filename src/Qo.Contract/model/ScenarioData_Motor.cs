/*
 * Uses plain PatientData, which already holds both motor_power and user_motor_power.
 */
namespace Qo.Model;

public class ScenarioData_Motor : ScenarioData
{
    public List<PatientData>? patients;
}
