using Qo.Engine;
using Qo.Engine.Ui;
using Qo.PPE;
using Qo.Procedures;

namespace Qo.Content.Iv;

// The blood-draw trainer's two catalogues as authored: a venepuncture tray with distractors, and the six
// evacuated tubes at the positions of their tube types with their cap colours. Codes are positions in
// `itemList`; the stand-in's patient cases name them.
public static class BdCatalogues
{
    public const string ICON = "BD_Icon_";
    public const string TUBE = "BD_Tube_";

    public static readonly IReadOnlyList<(string name, bool required)> Tools =
    [
        ("Gloves", true),
        ("Tourniquet", true),
        ("AlcoholSwab", true),
        ("VacuumHolder", true),
        ("ButterflySet", true),
        ("Gauze", true),
        ("Plaster", true),
        ("SharpsBox", true),
        ("Catheter", false),
        ("IVSet", false),
        ("UrineBag", false),
        ("NasogastricTube", false),
        ("OxygenMask", false),
    ];

    public static int[] RequiredToolCodes => [.. Tools.Select((t, i) => (t, i)).Where(x => x.t.required).Select(x => x.i)];

    // Standard cap colours; names are shown as stored in both languages.
    public static readonly IReadOnlyList<(TubeType type, string name, string cap)> Tubes =
    [
        (TubeType.Plain, "Plain", "#D32F2F"),
        (TubeType.Citrate, "Citrate", "#5DADE2"),
        (TubeType.SST, "SST", "#E6B422"),
        (TubeType.Heparin, "Heparin", "#2E9E4F"),
        (TubeType.EDTA, "EDTA", "#9B7FD4"),
        (TubeType.Fluorid, "Fluoride", "#8A9099"),
    ];

    private static Sprite Named(string name) => new(PPE_AssetName.Placeholder(name));

    public static BD_ContentData_Tools ToolCatalogue() => new()
    {
        localizeKey = "Tools",
        itemList = [.. Tools.Select((t, i) => new BD_ToolData
        {
            itemType = ItemType.Tools,
            tubeType = TubeType.NotTube,
            textColor = Color.white,
            toolName = t.name,
            localizeKey = "BD.Tool." + t.name,
            sprite = Named(ICON + t.name),
            itemIndex = i,
        })],
    };

    public static BD_ContentData_Tools TubeCatalogue() => new()
    {
        localizeKey = "Tubes",
        itemList = [.. Tubes.Select((t, i) => new BD_ToolData
        {
            itemType = ItemType.Tubes,
            tubeType = t.type,
            textColor = Color.TryParseHtml(t.cap, out var c) ? c : throw new ContentException($"blood tubes: bad cap colour {t.cap}"),
            toolName = t.name,
            localizeKey = "BD.Tube." + t.name,
            sprite = Named(TUBE + t.name),
            itemIndex = i,
        })],
    };
}
