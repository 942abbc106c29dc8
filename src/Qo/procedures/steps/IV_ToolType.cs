/*
 * Kinds of catalogue entry; the validator rejects numbers not listed.
 */
namespace Qo.Procedures;

public enum IV_ToolType
{
    Tool = 0,
    Handsanitizer = 1,
    Infusion = 2,
}
