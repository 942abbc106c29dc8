/*
 * Data carrier pairing one cloth type with an array of play types, both null until set.
 */
namespace Qo.Model;

public class Course_PPE
{
    public string? cloth_type;
    public string[]? play_type;
}
