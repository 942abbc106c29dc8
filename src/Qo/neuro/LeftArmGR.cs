/*
 * Numbers the left arm's grades from 0, with StateCount as their total.
 */
namespace Qo.Neuro;

public enum LeftArmGR
{
    Gr0 = 0,
    Gr1 = 1,
    Gr2 = 2,
    Gr3 = 3,
    Gr4 = 4,
    Gr5 = 5,
    StateCount = 6,
}
