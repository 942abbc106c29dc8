/*
 * Holds the authored lists of IV tools and infusion fluids and turns them into the two catalogue
 * objects that IvAssetsBundle validates and stores. An item's position in its list is its code, so
 * reordering a list changes the codes. Sprites are tied to pictures by name alone: the prefixes
 * here are used both for the catalogue entries and for the drawn files.
 */
using Qo.Engine.Rendering;
using Qo.Engine.Ui;
using Qo.PPE;
using Qo.Procedures;

namespace Qo.Content.Iv;

// The IV trainer's two catalogues as authored: a peripheral IV tray with distractors, and the infusion
// fluids. Codes are positions in `infusions`; the stand-in's patient cases name them.
public static class IvCatalogues
{
    public const string TOOL_CATALOGUE = "IV_ContentsData_Tools";
    public const string FLUID_CATALOGUE = "IV_ContentsData_Infusion";
    /// <summary>
    /// A prefix plus an item gives the picture name, as in IV_Icon_Tape; the bundle adds the
    /// extension when it stores the file.
    /// </summary>
    public const string ICON = "IV_Icon_";
    public const string FLUID = "IV_Fluid_";
    public const string CATHETER = "IV_Catheter_";
    public const string PREPARE = "IV_Prepare_";

    // Offered tools in code order; the required ones are the tray of a peripheral line.
    public static readonly IReadOnlyList<(string name, bool required)> Tools =
    [
        ("Gloves", true),
        ("Tourniquet", true),
        ("ChlorhexidineSwab", true),
        ("Catheter", true),
        ("IVSet", true),
        ("FilmDressing", true),
        ("Tape", true),
        ("SharpsBox", true),
        ("Syringe", false),
        ("UrineBag", false),
        ("NasogastricTube", false),
        ("BloodTube", false),
        ("SutureKit", false),
        ("OxygenMask", false),
    ];

    /// <summary>
    /// Must equal the position of "Catheter" in Tools (Gloves 0, Tourniquet 1, ChlorhexidineSwab 2,
    /// Catheter 3). It is not looked up, so inserting a tool before it means changing it too.
    /// </summary>
    public const int CATHETER_CODE = 3;

    /// <summary>
    /// Worked out anew on each read; the present list gives 0 to 7.
    /// </summary>
    public static int[] RequiredToolCodes => [.. Tools.Select((t, i) => (t, i)).Where(x => x.t.required).Select(x => x.i)];

    // Fluid names are shown as stored, in both languages.
    public static readonly IReadOnlyList<(string name, IV_FluidSize size, string look)> Fluids =
    [
        ("0.9% NaCl 1000ml", IV_FluidSize.m_1000ml, "Saline"),
        ("0.9% NaCl 250ml", IV_FluidSize.m_250ml, "Saline"),
        ("0.9% NaCl 100ml", IV_FluidSize.m_100ml, "Saline"),
        ("Hartmann's Solution 1000ml", IV_FluidSize.m_1000ml, "Hartmann"),
        ("5% Dextrose 1000ml", IV_FluidSize.m_1000ml, "Dextrose"),
        ("5% Dextrose 250ml", IV_FluidSize.m_250ml, "Dextrose"),
        ("5% Dextrose 100ml", IV_FluidSize.m_100ml, "Dextrose"),
        ("5% Dextrose in 0.45% NaCl 1000ml", IV_FluidSize.m_1000ml, "DextroseSaline"),
        ("0.45% NaCl 1000ml", IV_FluidSize.m_1000ml, "HalfSaline"),
        ("10% Dextrose 250ml", IV_FluidSize.m_250ml, "Dextrose10"),
    ];

    /// <summary>
    /// The order becomes the order of handsanitizerTexture, and the names are what IvIcons.Prepare
    /// compares.
    /// </summary>
    public static readonly IReadOnlyList<string> PreparePictures = ["DisinfectSet", "AttachSet", "HandRub"];

    private static Sprite Named(string name) => new(PPE_AssetName.Placeholder(name));

    public static IV_ContentsData ToolCatalogue()
    {
        var entries = Tools.Select((t, i) => new IV_ToolData
        {
            toolType = IV_ToolType.Tool,
            fluidSize = IV_FluidSize.NotFluid,
            toolName = t.name,
            localizeKey = "IV.Tool." + t.name,
            sprite = Named(i == CATHETER_CODE ? CATHETER + "20G" : ICON + t.name),
            itemIndex = i,
        }).ToList();
        // Both selections are filtered from the full list and keep its codes: Syringe comes first
        // among the tools not required, yet its itemIndex stays 8.
        return new IV_ContentsData
        {
            isSelectTools = true,
            localizeKey = "Tools",
            selectToolData = [.. entries.Where((_, i) => Tools[i].required)],
            noneSelectToolData = [.. entries.Where((_, i) => !Tools[i].required)],
            catheter = entries[CATHETER_CODE],
            catheterSprites = [.. IV_ContentsData.CATHETER_GAUGES.Select(g => Named(CATHETER + g))],
            infusions = entries,
            handsanitizerTexture = [],
            resultThumbnail = [],
        };
    }

    public static IV_ContentsData InfusionCatalogue()
    {
        // Pictures are named by position, not by fluid: Hartmann's at index 3 gets IV_Fluid_3. The
        // bundle numbers its drawings from the same list, which keeps the two in step.
        var entries = Fluids.Select((f, i) => new IV_ToolData
        {
            toolType = IV_ToolType.Infusion,
            fluidSize = f.size,
            toolName = f.name,
            localizeKey = "",
            sprite = Named(FLUID + i.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            itemIndex = i,
        }).ToList();
        // Nothing is preselected among fluids, so both selection lists stay empty and the choices
        // are in infusions. The preparation pictures travel in this catalogue; the tool catalogue
        // leaves that list empty.
        return new IV_ContentsData
        {
            isSelectTools = false,
            localizeKey = "Infusion",
            selectToolData = [],
            noneSelectToolData = [],
            catheterSprites = [.. IV_ContentsData.CATHETER_GAUGES.Select(g => Named(CATHETER + g))],
            infusions = entries,
            handsanitizerTexture = [.. PreparePictures.Select(p => (Texture?)PPE_AssetName.Placeholder(PREPARE + p))],
            resultThumbnail = [],
        };
    }
}
