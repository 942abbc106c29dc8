/*
 * Pins the lookups of QoResourceManager: the parsed injury table, the asset lists, the wound
 * pictures, the burn areas and the breath sounds. Table parsing, pictures and burn areas are
 * static and tested on plain values. The other tests start a QoTestApp, fill a PatientFixture and
 * load the manager through it before asking. A part code such as 1.2 means region 1, place 2
 * throughout.
 */
using System.Numerics;
using Qo.Model;
using Qo.TestKit;
using Qo.Tests.Framework;
using Qo.TriageSim.Characters;
using Burn = Qo.TriageSim.Characters.TriageWoundManager.Burn;

namespace Qo.Tests.Characters;

/// <summary>
/// Tests of one xUnit collection do not run in parallel, which matters because the manager is
/// reached through a static call.
/// </summary>
[Collection(StaticStateCollection.Name)]
public class ResourceManagerTests
{
    [Fact]
    public void Injury_table_fills_slots_by_runs_and_skips_short_rows()
    {
        var lines = new List<string> { "key,name,tx,ty,ox,oy" };
        // 20 runs: the 19th and 20th are ignored; region key "3" occurs in two runs and opens two slots; a short row is skipped.
        for (int run = 1; run <= 20; run++) lines.Add($"{(run == 5 ? 3 : run)},\"x, y\",{run},1.5,0.25,abc");
        // Lands right after run 2 and repeats its key; the Assert.Single below shows that it adds
        // no entry to that slot.
        lines.Insert(3, "2,short");
        var slots = QoResourceManager.ParseInjuryTable(string.Join("\r\n", lines))!;

        Assert.Equal(18, slots.Length);
        Assert.All(slots, s => Assert.Single(s));
        // The quoted comma in the name column must not shift the numbers: run 1 still reads tile
        // (1, 1.5).
        Assert.Equal(new Vector2(1, 1.5f), slots[0][0].tile);
        // The last column holds "abc", and text that is not a number reads as 0.
        Assert.Equal(new Vector2(0.25f, 0), slots[0][0].offset);
        // Slots go by the order of runs, not by key: the fifth run has key 3 and still fills index
        // 4.
        Assert.Equal(5, slots[4][0].tile.X);
        Assert.Equal(18, slots[17][0].tile.X);
        Assert.Null(QoResourceManager.ParseInjuryTable("header only"));
    }

    [Fact]
    public void Init_loads_once_and_lookups_follow_part_codes()
    {
        using var app = new QoTestApp();
        var fixture = new PatientFixture();
        var male = fixture.AddMale();
        var rm = fixture.Manager(app.Frames);
        var reports = new List<float>();
        // A second Init on a loaded manager reports 1 once and straight away, with no frames run
        // in between.
        rm.Init(reports.Add);

        Assert.True(rm.m_Init);
        Assert.Equal([1f], reports);
        // Place 2 of region 1 is the second row of the first run, tile (2, 2).
        Assert.Equal(new Vector2(2, 2), rm.GetInjuryTileData("AdultMale", 1.2f));
        Assert.Equal(new Vector2(0.5f, 0.6f), rm.GetInjuryOffsetData("AdultMale", 2.1f));
        // A place without a row and a region outside the slots both give zero instead of throwing.
        Assert.Equal(Vector2.Zero, rm.GetInjuryTileData("AdultMale", 1.5f));
        Assert.Equal(Vector2.Zero, rm.GetInjuryTileData("AdultMale", 0.1f));
        Assert.Equal(Vector2.Zero, rm.GetInjuryTileData("AdultMale", 19.1f));
        // The list has two hair parts; index 5 is out of range and falls back to the first.
        Assert.Same(male.hairParts[0], rm.GetHairMesh(5, "AdultMale"));
        Assert.Same(male.clothMaterials[1], rm.GetClothMaterial(1, "AdultMale"));
        Assert.Null(rm.GetPatientObject(false, 30, true));
        Assert.Null(rm.GetProp("stretcher"));
    }

    /// <summary>
    /// The picture depends on more than the kind: kind 7 gives 9 at part 4.1 with degree 2, but 10
    /// at part 1.1 with degree 3. A result of -1 means that there is no picture.
    /// </summary>
    public static TheoryData<float, int, int, int> Pictures => new()
    {
        // part, kind, degree, picture
        { 1.1f, 1, 3, 2 }, { 4.1f, 1, 4, 1 }, { 2.1f, 2, 1, 23 }, { 5.2f, 2, 5, 22 }, { 1.1f, 3, 1, 33 }, { 1.1f, 6, 1, 33 },
        { 1.1f, 4, 5, 31 }, { 4.1f, 4, 2, 28 }, { 1.1f, 5, 1, 4 }, { 4.1f, 7, 2, 9 }, { 1.1f, 7, 3, 10 }, { 1.1f, 13, 1, 23 },
        { 1.1f, 10, 1, -1 }, { 1.1f, 17, 1, -1 }, { 1.1f, 12, 1, 21 }, { 5.1f, 18, 1, 26 }, { 1.1f, 16, 1, 6 }, { 1.1f, 19, 1, -1 }, { 1.1f, 0, 1, -1 },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Wound_atlas_picture_by_kind_degree_and_region(float part, int kind, int degree, int picture) =>
        Assert.Equal(picture, QoResourceManager.GetInjuryTextureIdx(new Injury { part = part, injury = kind, degree = degree }));

    /// <summary>
    /// The region alone does not settle the area: 12.5 is ArmLB while 12.6 is ArmRB. Floats also
    /// matter here, as 8.4f is stored just below 8.4 and cutting off its decimals would read place
    /// 3.
    /// </summary>
    [Theory]
    [InlineData(2.3f, Burn.headF)]
    [InlineData(5.2f, Burn.chestB)]
    [InlineData(6.1f, Burn.chestF)]
    [InlineData(9.1f, Burn.ArmLB)]
    [InlineData(11.2f, Burn.ArmRB)]
    [InlineData(10.3f, Burn.ArmRF)]
    [InlineData(8.4f, Burn.ArmRB)]
    [InlineData(12.5f, Burn.ArmLB)]
    [InlineData(12.6f, Burn.ArmRB)]
    [InlineData(13.4f, Burn.chestF)]
    [InlineData(15.2f, Burn.LegLB)]
    [InlineData(16.4f, Burn.LegRB)]
    [InlineData(18.3f, Burn.LegLF)]
    [InlineData(17.2f, Burn.LegRF)]
    [InlineData(19f, Burn.WholeBody)]
    public void Burn_area_by_region_and_place(float part, Burn area) => Assert.Equal(area, QoResourceManager.GetBurnInjuryIdx(part));

    /// <summary>
    /// Kind 3 uses the breath_1 sets. The change from long to short depends on the set: breath_1 is
    /// already short at rate 21, while breath_2 is still long at 40.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 0f, null)]
    [InlineData(3, 20, 0f, "breath_1_long")]
    [InlineData(3, 21, 0f, "breath_1_short")]
    [InlineData(2, 40, 0f, "breath_2_long")]
    [InlineData(4, 41, 0f, "breath_4_short")]
    [InlineData(1, 10, -80f, null)]
    public void Breath_sounds_by_kind_and_rate_only_while_voices_play(int kind, int rate, float voiceLevel, string? set)
    {
        using var app = new QoTestApp();
        var fixture = new PatientFixture();
        var male = fixture.AddMale();
        var sets = new[] { "breath_1_long", "breath_1_short", "breath_2_long", "breath_2_short", "breath_4_long", "breath_4_short" }
            .ToDictionary(n => n, n => new[] { new Qo.Engine.Audio.AudioClip(n, [], 0.1f) });
        (male.breath_1_long, male.breath_1_short, male.breath_2_long) = (sets["breath_1_long"], sets["breath_1_short"], sets["breath_2_long"]);
        (male.breath_2_short, male.breath_4_long, male.breath_4_short) = (sets["breath_2_short"], sets["breath_4_long"], sets["breath_4_short"]);
        var rm = fixture.Manager(app.Frames);
        // Set after the load, so the lookup has to read the volume when it is called.
        app.App.Prefs.SetFloat("Voice Volume", voiceLevel);

        var clips = rm.GetBreathClip("AdultMale", kind, rate);

        Assert.Equal(set is null ? null : sets[set], clips);
    }
}
