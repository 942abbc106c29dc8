/*
 * Checks the rig components that dress and wound a model from plain settable fields. The usual
 * path is to assign materials, call OnValidate, change fields and then run frames, since the rigs
 * pick up changes as frames pass rather than in a setter call. Results are read from renderers and
 * materials. The last test covers input instead: a tap is turned into a ray hit and then into a
 * decal offset.
 */
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Rendering;
using Qo.Engine.Scene3D;
using Qo.TestKit;
using Qo.Tests.Framework;
using Qo.TriageSim.Characters;

namespace Qo.Tests.Characters;

/// <summary>
/// MaterialLibrary.Register and the main camera lookup are static, so these tests must not run
/// beside others that use such state.
/// </summary>
[Collection(StaticStateCollection.Name)]
public class LookDevRigTests
{
    /// <summary>
    /// Up to 44 the scale grows by 0.006 a year (0.884 at 25, 0.998 at 44). From 45 it falls by
    /// 0.00158 a year: 1.00132 - 15 * 0.00158 = 0.97762 at 60.
    /// </summary>
    [Theory]
    [InlineData(25, 0.884f)]
    [InlineData(44, 0.998f)]
    [InlineData(45, 1.00132f)]
    [InlineData(60, 0.97762f)]
    public void Rig_height_has_no_cap(int age, float scale) => Assert.Equal(scale, TextureManager.HeightSet(age), 5);

    [Fact]
    public void Texture_rig_drives_shared_materials_and_swaps_parts_when_the_choice_changes()
    {
        using var app = new QoTestApp();
        var (model, parts) = PatientFixture.CloseUp();
        var rig = model.AddComponent<TextureManager>();
        var wounds = model.AddComponent<WoundManager>();
        rig.cha = model;
        (rig.materialFace, rig.materialBody, rig.materialBodyCut, rig.materialCloth, rig.materialHair, rig.materialEye) = (new(), new(), new(), new(), new(), new());
        rig.hairParts = [PatientFixture.SwapPart("HairA", "Head"), PatientFixture.SwapPart("HairB", "Neck")];
        rig.clothParts = [PatientFixture.SwapPart("Shirt", "Spine"), PatientFixture.SwapPart("Coat", "Spine")];
        var coat = new Material("Patient") { name = "Coat" };
        coat.SetTexture("_CutWoundTex", new Texture("cut", 1, 1, [0, 0, 0, 255]));
        rig.materialsClothAdultMale = [new Material { name = "Shirt" }, coat];
        // Runs before the choices below are set, so the swaps checked later come from the rig
        // noticing a change during frames.
        rig.OnValidate();
        (rig.Age, rig.Weight, rig.Cloth, rig.Hair, rig.ClothType, rig.toneSkinValue, rig.toneHairValue) = (61, 80, 40, 1, 1, 0, 0);

        // The cloth material found by the swapped mesh's name takes the style from the next frame on.
        app.Frames(2);

        Assert.Same(rig.materialEye, parts["EyesL"].sharedMaterial);
        // Age 61 gives 61 - 11 = 50.
        Assert.Equal(50, parts["Face"].GetBlendShapeWeight(1));
        Assert.Equal(80, parts["BodyCut"].GetBlendShapeWeight(0));
        // Cloth style 40 is held to 15, the same upper limit the map look keeps.
        Assert.Equal(15, coat.GetFloat("_ClothTypeNum"));
        Assert.Same(rig.hairParts[1].sharedMesh, parts["Hair"].sharedMesh);
        Assert.Same(coat, parts["Cloth"].sharedMaterial);
        // The wound component on the same model has to follow the swap, or it would go on drawing
        // into the previous cloth material.
        Assert.Same(coat, wounds.materialCloth);
        Assert.Same(coat.GetTexture("_CutWoundTex"), rig.materialBody!.GetTexture("_CutWoundTex"));
        // Female figures fade toward a lighter grey than male ones.
        var male = rig.materialFace!.GetColor("_Color");
        rig.CharacterType = CharacterType.Female;
        app.Frames(1);
        Assert.True(rig.materialFace.GetColor("_Color").r > male.r);
    }

    [Fact]
    public void Simple_rig_copies_the_chosen_material_and_writes_its_slots()
    {
        using var app = new QoTestApp();
        // Registered as b, then a, on purpose: index 1 must still give b, which shows the rig
        // orders the materials by name and not by registration.
        MaterialLibrary.Register("Materials/Stats/LowAdultMale/b", new Material("Patient") { name = "b" });
        MaterialLibrary.Register("Materials/Stats/LowAdultMale/a", new Material("Patient") { name = "a" });
        var (model, parts) = PatientFixture.CloseUp();
        var rig = model.AddComponent<SimpleTextureManager>();
        rig.OnValidate();
        (rig.clothsType, rig.ClothNum, rig.damage2, rig.InjuryOffset2, rig.clothTopCutted) = (1, -4, true, new Vector2(0.3f, 0.1f), true);

        app.Frames(2);

        var body = parts["Face"].sharedMaterial!;
        Assert.Same(parts["Face"], rig.ChaMesh);
        Assert.Equal("b", body.name);
        // The mesh wears a copy, so the values written for this figure stay out of the rig's list
        // of materials.
        Assert.NotSame(rig.materials[1], body);
        // A negative style is raised to 0.
        Assert.Equal(0, body.GetFloat("_ClothTypeNum"));
        Assert.Equal((0f, 1f), (body.GetFloat("_Damage01"), body.GetFloat("_Damage02")));
        Assert.Equal(new Vector2(0.3f, 0.1f), body.TextureOffsets["_InjuryTex2"]);
        // Cutting the top hides only the top clothing; the bottom flag has to stay 0.
        Assert.Equal((1, 0), (body.GetInt("_TopClothHide"), body.GetInt("_BottomClothHide")));
    }

    [Fact]
    public void Wound_rig_draws_shown_slots_by_type_and_clears_hidden_ones()
    {
        using var app = new QoTestApp();
        var (model, parts) = PatientFixture.CloseUp();
        var rig = model.AddComponent<WoundManager>();
        rig.cha = model;
        (rig.materialFace, rig.materialBody, rig.materialBodyCut) = (new(), new(), new());
        parts["Cloth"].sharedMaterial = new Material();
        rig.OnValidate();
        rig.slots[0].damageShow = true;
        rig.slots[0].damageType = DamageType.Cut;
        rig.slots[0].cutNum = Cut.calfL;
        rig.slots[1].damageShow = true;
        rig.slots[1].damageType = DamageType.Burn;
        rig.slots[1].degreeBurn = 3;
        app.Frames(1);

        // A shown slot of type Cut is what calls for the separate cut body mesh.
        Assert.True(parts["BodyCut"].gameObject.activeSelf);
        Assert.Equal(7, rig.materialBody!.GetFloat("_InjuryNumber1"));
        Assert.Equal(1, rig.materialBody.GetFloat("_UVCombine"));
        // The third slot was left hidden, so its damage flag must be written as 0.
        Assert.Equal(0, rig.materialBody.GetFloat("_Damage03"));

        rig.cutClothTop = true;
        app.Frames(3);
        Assert.True(rig.clothTopCutted);
        // Cutting the top open marks it as cut but keeps the cloth object active; only hideCloth
        // switches the object off.
        Assert.True(parts["Cloth"].gameObject.activeSelf);
        rig.hideCloth = true;
        app.Frames(1);
        Assert.False(parts["Cloth"].gameObject.activeSelf);
    }

    [Fact]
    public void Tapping_the_model_places_decal_one_at_the_hit_texture_coordinate()
    {
        using var app = new QoTestApp();
        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        camera.AddComponent<Camera>();
        camera.transform.position = new Vector3(0, 0, 3);
        camera.transform.LookAt(Vector3.Zero);
        var bodyObj = new GameObject("Body");
        var body = bodyObj.AddComponent<SkinnedMeshRenderer>();
        // A 2 by 2 square around the origin whose texture coordinates run from 0 to 1, so its
        // centre has the coordinate (0.5, 0.5).
        body.sharedMesh = new Mesh
        {
            Vertices = [new(-1, -1, 0), new(1, -1, 0), new(1, 1, 0), new(-1, 1, 0)],
            Uv = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
            Indices = [0, 1, 2, 0, 2, 3],
        };
        body.sharedMaterial = new Material();
        bodyObj.AddComponent<MeshCollider>();
        var rig = new GameObject("rig").AddComponent<HitInjuryScalePosition>();
        rig.body = body;
        rig.OnValidate();

        // The camera looks straight at the origin, so a tap at mid-screen hits the square's
        // centre. The frame that follows lets the rig handle it.
        app.Host.Tap(new Vector2(app.App.ScreenWidth / 2f, app.App.ScreenHeight / 2f));
        app.Frames(1);

        // The test does not assign a camera; the rig has to find the one tagged MainCamera.
        Assert.Same(Camera.main, rig.maincamera);
        Assert.Equal(-4.75f, rig.offsetUV.X, 2);
        Assert.Equal(-4.5f, rig.offsetUV.Y, 2);
        Assert.Equal(rig.offsetUV, body.sharedMaterial!.TextureOffsets["_InjuryTex1"]);
    }
}
