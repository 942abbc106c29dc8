/*
 * Plain data carrier whose two strings stay null until set.
 */
namespace Qo.Model;

public class Course_Common
{
    public string? accident;
    public string? location;
}
