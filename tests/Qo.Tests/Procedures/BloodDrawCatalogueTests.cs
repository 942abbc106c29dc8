/*
 * Checks the tool and tube catalogues of the blood draw, both as loaded from the built asset
 * bundle and as made in code by BdCatalogues. Position matters for tubes: the entry at index k
 * must be the tube whose type has the value k, and the validator enforces it. The refusal tests
 * break a good catalogue, look for the fault in the validator's messages and, for tubes, confirm
 * that the loader returns null for it.
 */
using Qo.Content.Iv;
using Qo.Engine.Bundles;
using Qo.Model;
using Qo.Procedures;

namespace Qo.Tests.Procedures;

public sealed class BloodDrawCatalogueTests
{
    /// <summary>
    /// Serialises a catalogue and parses it back as the loader would, so a null result means the
    /// loader refused the data.
    /// </summary>
    private static BD_ContentData_Tools? RoundTrip(BD_ContentData_Tools data, string name, ItemType kind) =>
        BD_ContentsLoader.Parse(QoJson.Serialize(data), name, kind);

    [Fact]
    public void The_bundle_holds_both_catalogues_with_every_picture_and_tubes_at_their_type()
    {
        var bundle = AssetBundle.LoadFromMemory(IvAssetsBundle.Build().ToArray());
        var tools = BD_ContentsLoader.Load(bundle, BD_ContentData_Tools.TOOLS, ItemType.Tools)!;
        var tubes = BD_ContentsLoader.Load(bundle, BD_ContentData_Tools.TUBES, ItemType.Tubes)!;
        Assert.NotNull(tools);
        Assert.NotNull(tubes);
        foreach (var e in tools.itemList.Concat(tubes.itemList))
        {
            Assert.True(bundle.Contains(e.sprite!.name + IvAssetsBundle.PNG), e.sprite.name);
            Assert.False(PPE.PPE_AssetName.IsPlaceholder(e.sprite.texture), e.sprite.name);
        }
        Assert.Equal(["Plain", "Citrate", "SST", "Heparin", "EDTA", "Fluoride"], tubes.itemList.Select(t => t.toolName));
        // Lookup by type must return the very object at that list position, which is why
        // reordering the tubes would break it.
        for (int k = 0; k < BD_ContentData_Tools.TUBE_KINDS; k++) Assert.Same(tubes.itemList[k], tubes.Tube((TubeType)k));
        // Standard cap colours: red, light blue, gold, green, lavender, grey.
        Assert.Equal(["D32F2F", "5DADE2", "E6B422", "2E9E4F", "9B7FD4", "8A9099"], tubes.itemList.Select(t => t.GetColorRGBHex()));
        Assert.Equal("<color=#9B7FD4>EDTA</color>", tubes.Tube(TubeType.EDTA)!.RichName());
        // NotTube marks an entry that is not a tube, so the lookup has nothing to return.
        Assert.Null(tubes.Tube(TubeType.NotTube));
        // The offered lists of a stored catalogue start empty: each play builds its own.
        Assert.Empty(tools.selectToolData);
        Assert.Empty(tools.noneSelectToolData);
    }

    [Fact]
    public void The_tray_is_a_venepuncture_set_with_distractors()
    {
        var tools = BdCatalogues.ToolCatalogue().itemList;
        string[] tray = ["Gloves", "Tourniquet", "AlcoholSwab", "VacuumHolder", "ButterflySet", "Gauze", "Plaster", "SharpsBox"];
        // The required codes are positions in the tool list, so reordering the catalogue would
        // silently change the tray.
        Assert.Equal(tray, BdCatalogues.RequiredToolCodes.Select(i => tools[i].toolName));
        Assert.True(tools.Count > tray.Length);
        Assert.All(tools, t => Assert.Equal(TubeType.NotTube, t.tubeType));
    }

    /// <summary>
    /// Pairs a single edit with a fragment of the message it must cause. For example, "swapped"
    /// exchanges entries 2 and 4, so their tube types no longer match their positions, and "name"
    /// gives entry 1 the name of entry 0.
    /// </summary>
    public static TheoryData<string, Action<BD_ContentData_Tools>, string> TubeFaults => new()
    {
        { "swapped", d => (d.itemList[2], d.itemList[4]) = (d.itemList[4], d.itemList[2]), "is tubeType" },
        { "index", d => d.itemList[3].itemIndex = 7, "has itemIndex 7" },
        { "name", d => d.itemList[1].toolName = "Plain", "toolName \"Plain\" is used 2 times" },
        { "picture", d => d.itemList[0].sprite = null, "has no sprite" },
        { "short", d => d.itemList.RemoveAt(5), "5 tubes are listed, 6 are needed" },
        { "tool", d => d.itemList[0].itemType = ItemType.Tools, "is of type Tools" },
    };

    [Theory]
    [MemberData(nameof(TubeFaults))]
    public void A_broken_tube_catalogue_is_refused_with_the_fault_named(string _, Action<BD_ContentData_Tools> breakIt, string fault)
    {
        var data = BdCatalogues.TubeCatalogue();
        data.name = BD_ContentData_Tools.TUBES;
        // The untouched catalogue must pass first; otherwise an error found below could come from
        // something other than the edit.
        Assert.Empty(BD_ContentsValidator.Validate(data, ItemType.Tubes));
        breakIt(data);
        // One edit may raise several messages, so it is enough that one of them contains the
        // fault.
        Assert.Contains(BD_ContentsValidator.Validate(data, ItemType.Tubes), e => e.Contains(fault, StringComparison.Ordinal));
        Assert.Null(RoundTrip(data, BD_ContentData_Tools.TUBES, ItemType.Tubes));
    }

    [Fact]
    public void A_tool_with_a_tube_type_or_without_a_key_is_refused()
    {
        var data = BdCatalogues.ToolCatalogue();
        Assert.NotNull(RoundTrip(data, BD_ContentData_Tools.TOOLS, ItemType.Tools));
        data.itemList[2].tubeType = TubeType.EDTA;
        data.itemList[3].localizeKey = "";
        var errors = BD_ContentsValidator.Validate(data, ItemType.Tools);
        // Two entries are broken and two errors come back, so validation goes on after its first
        // finding.
        Assert.Equal(2, errors.Count);
    }
}
