/*
 * Three ability flags of a patient; JSON null reads as all false.
 */
namespace Qo.Model;

public struct Status
{
    public bool walk;
    public bool move;
    public bool breath;
}
