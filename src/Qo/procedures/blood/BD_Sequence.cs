/*
 * Numbers the stages of the draw from 0 without gaps, so StateCount equals the number of stages
 * before it.
 */
namespace Qo.Procedures;

public enum BD_Sequence
{
    AttachTourniquet = 0,
    AttachTourniquetFinish = 1,
    AttachDisinfectCotton = 2,
    AttachDisinfectCottonFinish = 3,
    AttachSyringe = 4,
    AttachSyringeFinish = 5,
    SyringeBloodDraw = 6,
    DetachTourniquet = 7,
    DetachSyringeHemo = 8,
    AttachBandage = 9,
    End = 10,
    StateCount = 11,
}
