namespace Qo.PPE;

// Stored as 32-bit integers in the content files.
public enum PPE_ToolType
{
    Tool = 0,
    Handsanitizer = 1,
    InfectantRemoval = 2,
}
