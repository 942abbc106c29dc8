/*
 * Data carrier in which triage_type is an array that starts null, not empty.
 */
namespace Qo.Model;

public class Course_Triage
{
    public string? accident;
    public string? location;
    public string? map;
    public string[]? triage_type;
}
