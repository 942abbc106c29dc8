/*
 * Holds one tally per triage colour, changed by ScenarioData_Triage, which keeps them from going
 * below zero.
 */
namespace Qo.Model;

public class PatientTriageCount
{
    public int red;
    public int yellow;
    public int green;
    public int black;
    public int gray;
}
