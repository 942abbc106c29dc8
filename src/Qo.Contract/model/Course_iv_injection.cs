/*
 * Data carrier whose three strings are null until filled.
 */
namespace Qo.Model;

public class Course_iv_injection
{
    public string? accident;
    public string? location;
    public string? _id;
}
