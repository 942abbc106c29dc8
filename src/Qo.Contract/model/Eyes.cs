/*
 * Pairs two Eye objects, either of which can be null independently.
 */
namespace Qo.Model;

public class Eyes
{
    public Eye? eye_left;
    public Eye? eye_right;
}
