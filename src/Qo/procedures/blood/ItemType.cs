/*
 * Sorts catalogue entries; BD_ToolListItem picks label and picture scale by it.
 */
namespace Qo.Procedures;

public enum ItemType
{
    Tools = 0,
    Tubes = 1,
}
