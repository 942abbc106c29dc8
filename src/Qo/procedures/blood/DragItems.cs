/*
 * Numbers the draggable items from 0, so StateCount equals their count.
 */
namespace Qo.Procedures;

public enum DragItems
{
    Tourniquet = 0,
    Disinfect = 1,
    Syringe = 2,
    Bandage = 3,
    StateCount = 4,
}
