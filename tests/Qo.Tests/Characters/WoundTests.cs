/*
 * Checks what TriageWoundManager writes to the materials of a close-up model and which parts it
 * shows. The constructor loads the resource manager from a PatientFixture, wires five parts of a
 * CloseUp model to the component and calls Init, so each test starts from a freshly dressed
 * patient. Most tests then call SetInjuryDecal, because bandages and tourniquets are addressed by
 * an injury's index in that list. Results are read back as shader properties, whose slot numbers
 * start at 1: index 0 is written to "_InjuryNumber1".
 */
using Qo.Engine.Rendering;
using Qo.Model;
using Qo.TestKit;
using Qo.Tests.Framework;
using Qo.TriageSim.Characters;

namespace Qo.Tests.Characters;

[Collection(StaticStateCollection.Name)]
public sealed class WoundTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the application exists before the
    /// fixture needs its frames.
    /// </summary>
    private readonly QoTestApp m_App = new();
    private readonly TriageAssetsList m_List;
    private readonly Dictionary<string, Engine.Scene3D.SkinnedMeshRenderer> m_Parts;
    private readonly TriageWoundManager m_Wounds;

    public WoundTests()
    {
        var fixture = new PatientFixture();
        m_List = fixture.AddMale();
        // The load has to come before m_Wounds.Init, which ends up holding the list the manager
        // loaded.
        fixture.Manager(m_App.Frames);
        var (model, parts) = PatientFixture.CloseUp();
        m_Parts = parts;
        // The mesh fields must be assigned between AddComponent and Init. The two eye parts of the
        // model are left unwired.
        m_Wounds = model.AddComponent<TriageWoundManager>();
        (m_Wounds.faceMesh, m_Wounds.bodyMesh, m_Wounds.bodyCutMesh, m_Wounds.clothMesh, m_Wounds.hairMesh) =
            (parts["Face"], parts["Body"], parts["BodyCut"], parts["Cloth"], parts["Hair"]);
        m_Wounds.Init();
    }

    public void Dispose() => m_App.Dispose();

    /// <summary>
    /// Read from the component on each use, so a test sees the current material even if a call
    /// replaces it. Valid only after Init.
    /// </summary>
    private Material Body => m_Wounds.materialBody!;
    private Material Cloth => m_Wounds.materialCloth!;
    /// <summary>
    /// Looks at the part's own active flag and ignores its parents.
    /// </summary>
    private bool Shown(string part) => m_Parts[part].gameObject.activeSelf;

    [Fact]
    public void Init_resets_slots_and_dresses_the_model()
    {
        Assert.Equal(0, Body.GetFloat("_Damage02"));
        Assert.Equal(1, Body.GetFloat("_Dressed"));
        // 12 is the value for whole clothes; opening a half lowers it to 11 or 10 in the tests
        // below.
        Assert.Equal(12, Body.GetFloat("_NumBodyHide"));
        // The flag runs the other way on the cloth: 0 while worn, 1 once it is off.
        Assert.Equal(0, Cloth.GetFloat("_Dressed"));
        Assert.Equal((1, 0), (Body.GetFloat("_Outer"), Body.GetFloat("_Inner")));
        Assert.True(Shown("Cloth"));
        Assert.False(Shown("BodyCut"));
        Assert.Same(m_List, m_Wounds.m_AssetList);
    }

    [Fact]
    public void Three_slots_are_drawn_and_burns_pick_their_texture_by_degree()
    {
        // The same place and kind with rising degree: 2 stays a decal, 4 takes the second degree
        // texture and 6 the third degree one. The fourth entry is one more than the slots can
        // hold.
        m_Wounds.SetInjuryDecal([
            new Injury { part = 4.1f, injury = 7, degree = 2 },
            new Injury { part = 4.1f, injury = 7, degree = 4 },
            new Injury { part = 4.1f, injury = 7, degree = 6 },
            new Injury { part = 1.1f, injury = 1, degree = 1 },
        ]);

        Assert.Equal(9, Body.GetFloat("_InjuryNumber1"));
        Assert.Equal(1, Body.GetFloat("_Damage01IsInjury"));
        Assert.Same(m_List.injuryTexture, Body.GetTexture("_InjuryTex1"));
        // Body and cloth use different pictures for the same wound, here 9 on the skin and 17 on
        // the cloth.
        Assert.Equal(17, Cloth.GetFloat("_InjuryNumber1"));
        Assert.Same(m_List.SecondDegreeBurnTextureAlbedo, Body.GetTexture("_InjuryTex2"));
        Assert.Equal(1, Body.GetFloat("_Damage02IsBurn"));
        // A burn slot stores the area's enum number instead of an atlas picture; part 4.1 lands on
        // chestF.
        Assert.Equal((int)TriageWoundManager.Burn.chestF, Body.GetFloat("_InjuryNumber2"));
        Assert.Same(m_List.ThirdDegreeBurnTextureAlbedo, Body.GetTexture("_InjuryTex3"));
        Assert.Same(m_List.BurnClothTexture, Cloth.GetTexture("_InjuryTex3"));
        // The last burn written decides the shared blend switch: degree 6 is third degree.
        Assert.Equal(1, Body.GetFloat("_UVCombine"));
        // The fourth injury has no slot of its own and leaves the third as it was.
        Assert.Equal((int)TriageWoundManager.Burn.chestF, Body.GetFloat("_InjuryNumber3"));
    }

    [Fact]
    public void Burns_on_the_limb_regions_stay_decals_and_unlisted_cuts_draw_nothing()
    {
        // Degree 6 would be a burn texture on part 4.1, but region 12 keeps the decal. Kind 18 is
        // a cut, and 13.1 has no cut area.
        m_Wounds.SetInjuryDecal([new Injury { part = 12.1f, injury = 7, degree = 6 }, new Injury { part = 13.1f, injury = 18, degree = 1 }]);

        Assert.Equal(1, Body.GetFloat("_Damage01IsInjury"));
        Assert.Same(m_List.injuryTexture, Body.GetTexture("_InjuryTex1"));
        // The property must be absent, not zero: nothing at all was written for the second slot.
        Assert.False(Body.HasProperty("_Damage02IsCut"));
        Assert.False(Shown("BodyCut"));
    }

    [Fact]
    public void A_cut_shows_the_body_cut_and_its_bandage_uses_the_cut_flag()
    {
        m_Wounds.SetInjuryDecal([new Injury { part = 14.3f, injury = 18, degree = 1 }]);
        Assert.True(Shown("BodyCut"));
        Assert.Equal((int)TriageWoundManager.Cut.thighR, Body.GetFloat("_InjuryNumber1"));
        Assert.Same(m_List.CutClothTexture, Cloth.GetTexture("_InjuryTex1"));
        // A cut on the thigh must leave the face material unmarked.
        Assert.Equal(0, m_Wounds.materialFace!.GetFloat("_Damage01"));

        // The argument is the index in the injury list. A cut sets "_DamageCutBandage1", on the
        // body and the body cut alike, since both are on show.
        m_Wounds.BandageSetting(0);
        Assert.Equal(1, Body.GetFloat("_DamageCutBandage1"));
        Assert.Equal(1, m_Wounds.materialBodyCut!.GetFloat("_DamageCutBandage1"));
    }

    /// <summary>
    /// Each row gives the part, the expected alpha and position, and whether the hair stays. Only
    /// the bandage at 1.7 hides it here.
    /// </summary>
    [Theory]
    [InlineData(8.1f, 3f, 0f, true)]
    [InlineData(1.7f, 15f, 1f, false)]
    [InlineData(7.2f, 17f, 3f, true)]
    public void Bandages_take_the_table_position_and_head_bandages_hide_the_hair(float part, float alpha, float pos, bool hairShown)
    {
        m_Wounds.SetInjuryDecal([new Injury { part = part, injury = 1, degree = 1 }]);
        m_Wounds.BandageSetting(0);

        // The bandage takes the wound's place: the damage flag goes off as the bandage flag goes
        // on.
        Assert.Equal(0, Body.GetFloat("_Damage01"));
        Assert.Equal(1, Body.GetFloat("_DamageBandage01"));
        Assert.Equal((alpha, pos), (Body.GetFloat("_BandageAlpha1"), Body.GetFloat("_BandagePos1")));
        Assert.Equal(hairShown, Shown("Hair"));
    }

    [Fact]
    public void Unlisted_bandage_parts_get_gauze_and_out_of_range_treatments_do_nothing()
    {
        m_Wounds.SetInjuryDecal([new Injury { part = 6.1f, injury = 1, degree = 1 }]);
        m_Wounds.BandageSetting(0);
        // Part 6.1 has no bandage position, so picture 62 replaces the wound's own in the same
        // slot.
        Assert.Equal(62, Body.GetFloat("_InjuryNumber1"));

        m_Wounds.BandageSetting(5);
        // Slot names use index plus one, so -1 would write "_Tourniquet0"; its absence shows that
        // the call was ignored.
        m_Wounds.TourniquetSetting(-1, true);
        Assert.False(Body.HasProperty("_Tourniquet0"));
    }

    [Fact]
    public void Cloth_opens_one_half_then_comes_off()
    {
        m_Wounds.CutCloth(1);
        Assert.Equal((11, 9), (Body.GetFloat("_NumBodyHide"), Cloth.GetFloat("_NumCloth")));
        Assert.True(Shown("Cloth"));

        // Cutting the same half again takes the clothes off completely, so the call is not safe to
        // repeat as a no-op.
        m_Wounds.CutCloth(1);
        Assert.False(Shown("Cloth"));
        // Both flags are now the reverse of what Init set.
        Assert.Equal(0, Body.GetFloat("_Dressed"));
        Assert.Equal(1, Cloth.GetFloat("_Dressed"));
    }

    [Fact]
    public void Tourniquet_opens_its_half_and_marks_its_place()
    {
        m_Wounds.SetInjuryDecal([new Injury { part = 14.3f, injury = 2, degree = 5 }]);
        m_Wounds.TourniquetSetting(0, true);

        // The patient was still dressed, so placing the tourniquet opens the bottom half by
        // itself. That half leaves 10, where CutCloth(1) leaves 11.
        Assert.True(m_Wounds.clothBottomCutted);
        Assert.Equal(10, Body.GetFloat("_NumBodyHide"));
        Assert.Equal(1, Body.GetFloat("_Tourniquet1"));
        Assert.Equal(2, m_Wounds.materialBodyCut!.GetFloat("_TourniquetNum1"));

        // The same call with false releases it and clears the flag of that slot.
        m_Wounds.TourniquetSetting(0, false);
        Assert.Equal(0, Body.GetFloat("_Tourniquet1"));
        m_Wounds.SetNeckInjury(true);
        Assert.Equal(1, Body.GetFloat("_Carotid"));
    }
}
