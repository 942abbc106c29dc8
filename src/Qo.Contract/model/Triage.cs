/*
 * One triage entry, kept in the history and review lists of PatientData_Triage.
 */
namespace Qo.Model;

public struct Triage
{
    public string? method;
    public string? value;
    public long time;
    public string? practiced_by;
}
