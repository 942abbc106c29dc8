/*
 * Three plain integer codes, each 0 until set, with no range check here.
 */
namespace Qo.Model;

public class Eye
{
    public int size;
    public int shape;
    public int reaction_type;
}
