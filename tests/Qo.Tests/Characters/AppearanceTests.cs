/*
 * Checks how age, weight, clothing, hair and injuries turn into meshes, blend shapes and material
 * values on patient models. The map and close-up tests first build a PatientFixture manager
 * holding the male parts, then call CharacterSet or the decal methods on a look component and read
 * the renderers. The last test drives GCSTextureManager, which carries its own materials and hair
 * parts instead. Expected colours are recomputed with Color.Lerp, so a changed constant shows up
 * here.
 */
using Qo.Engine;
using Qo.Neuro;
using Qo.TestKit;
using Qo.Tests.Framework;
using Qo.TriageSim.Characters;

namespace Qo.Tests.Characters;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which matters here because
/// QoUtil.RandomSource is static.
/// </summary>
[Collection(StaticStateCollection.Name)]
public class AppearanceTests
{
    /// <summary>
    /// Adds up the differences of the four channels, so rounding in the colour arithmetic passes
    /// but a visible change does not.
    /// </summary>
    private static void Near(Color expected, Color actual) =>
        Assert.True(MathF.Abs(expected.r - actual.r) + MathF.Abs(expected.g - actual.g) + MathF.Abs(expected.b - actual.b) + MathF.Abs(expected.a - actual.a) < 1e-5f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The expected values follow |weight - 50| / 50, so both thin and heavy figures blend away
    /// from 50. Weight 200 gives 150 / 50 = 3, which shows the result is not capped at 1.
    /// </summary>
    [Theory]
    [InlineData(50, 0f)]
    [InlineData(0, 1f)]
    [InlineData(100, 1f)]
    [InlineData(200, 3f)]
    public void Map_weight_blend(int weight, float blend) => Assert.Equal(blend, TriageTextureManager.MapWeightBlend(weight), 5);

    /// <summary>
    /// The rows pin both sides of each change of rule: 25 against 26, and 44 against 45. From 45
    /// the size falls by 0.00158 a year, so 99 gives 1.00132 - 54 * 0.00158 = 0.916.
    /// </summary>
    [Theory]
    [InlineData(25, 0.996f)]
    [InlineData(26, 1f)]
    [InlineData(44, 1f)]
    [InlineData(45, 1.00132f)]
    [InlineData(99, 0.916f)]
    public void Map_size_by_age(int age, float size) => Assert.Equal(size, TriageTextureManager.MapSize(age), 5);

    [Fact]
    public void Map_look_copies_the_cloth_part_material_and_clamps_the_style()
    {
        using var app = new QoTestApp();
        var fixture = new PatientFixture();
        var male = fixture.AddMale();
        fixture.Manager(app.Frames);
        var (model, parts) = PatientFixture.CloseUp();
        var look = model.AddComponent<TriageTextureManager>();
        look.bodyMesh = parts["Body"];
        // A fixed seed makes whatever is drawn from the shared random source repeat from run to
        // run.
        QoUtil.RandomSource = new Random(3);

        look.CharacterSet(30, 0, 1, 20, 0, 0, 0, null);

        var body = parts["Body"].sharedMaterial!;
        // The body must get its own copy; writing the style into the fixture's material would
        // change other patients dressed from it.
        Assert.NotSame(male.simpleMaterial[1], body);
        Assert.Equal(male.simpleMaterial[1].Shader, body.Shader);
        // Style 20 was asked for and 15 is the highest kept; the second call below asks for -3 and
        // gets 0.
        Assert.Equal(15, body.GetFloat("_ClothTypeNum"));
        // Weight 0 gives |0 - 50| / 50 = 1, the same rule as in Map_weight_blend.
        Assert.Equal(1, body.GetFloat("_BlendStrength"));
        Assert.InRange(model.transform.localScale.X, 0.98f, 1.02f);
        look.CharacterSet(30, 50, 0, -3, 0, 0, 0, null);
        Assert.Equal(0, parts["Body"].sharedMaterial!.GetFloat("_ClothTypeNum"));
    }

    [Fact]
    public void Map_decals_fill_three_slots_and_the_fade_in_restarts()
    {
        using var app = new QoTestApp(frameSeconds: 0.05f);
        var fixture = new PatientFixture();
        fixture.AddMale();
        fixture.Manager(app.Frames);
        var (model, parts) = PatientFixture.CloseUp();
        var look = model.AddComponent<TriageTextureManager>();
        look.bodyMesh = parts["Body"];
        var body = parts["Body"].material;

        // Four injuries are passed for three slots, so the call must cope with one more than fits.
        look.SetInjuryDecalSimple([new() { part = 1.2f }, new() { part = 2.1f }, new() { part = 1.1f }, new() { part = 1.1f }]);
        Assert.Equal(1, body.GetFloat("_Damage03"));
        Assert.Equal(new System.Numerics.Vector2(2, 2), body.TextureScales["_InjuryTex1"]);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.6f), body.TextureOffsets["_InjuryTex2"]);

        look.ShowFadeIn();
        app.Seconds(0.52f);
        // The fade rises by a fifteenth each 0.1 s: 0.52 s holds five full steps, hence 5 / 15.
        Assert.Equal(5 / 15f, body.GetFloat("_AlphaFade"), 4);
        look.ShowFadeIn();
        // No frame runs between the restart and this check, so the call itself must reset the
        // value to 0.
        Assert.Equal(0, body.GetFloat("_AlphaFade"));
        app.Seconds(1.55f);
        Assert.Equal(1, body.GetFloat("_AlphaFade"));
        // Fifteen steps end at 1.5 s, so at 1.55 s the fade is full but the outline is still off;
        // it comes on one step later.
        Assert.Equal(0, body.GetFloat("_UseOutline"));
        app.Seconds(0.1f);
        Assert.Equal(1, body.GetFloat("_UseOutline"));
    }

    [Fact]
    public void Close_up_look_sets_blend_shapes_tones_and_swaps_by_bone_name()
    {
        using var app = new QoTestApp();
        var fixture = new PatientFixture();
        var male = fixture.AddMale();
        fixture.Manager(app.Frames);
        var (model, parts) = PatientFixture.CloseUp();
        var look = model.AddComponent<TriageDetailTextureManager>();
        (look.faceMesh, look.bodyMesh, look.bodyCutMesh, look.clothMesh, look.hairMesh) = (parts["Face"], parts["Body"], parts["BodyCut"], parts["Cloth"], parts["Hair"]);

        look.CharacterSet(41, 70, 1, 4, 1, 0, 50, "zz");

        // The ageing shape gets age minus 11: 41 - 11 = 30. The face material's blend strength is
        // that weight times 0.0113, here 0.339.
        Assert.Equal(30, parts["Face"].GetBlendShapeWeight(1));
        Assert.Equal(30 * 0.0113f, parts["Face"].sharedMaterial!.GetFloat("_BlendStrength"), 5);
        Assert.All(new[] { "Body", "BodyCut", "Cloth", "Face" }, p => Assert.Equal(70, parts[p].GetBlendShapeWeight(0)));
        Assert.Equal(0.7f, parts["Cloth"].sharedMaterial!.GetFloat("_BlendStrength"), 5);
        Assert.Equal(4, parts["Cloth"].sharedMaterial!.GetFloat("_ClothTypeNum"));
        Assert.Same(male.clothParts[1].sharedMesh, parts["Cloth"].sharedMesh);
        // Cut wounds are drawn on the body, so the body's material has to take the wound texture
        // of the chosen cloth.
        Assert.Same(male.clothMaterials[1].GetTexture("_CutWoundTex"), parts["Body"].sharedMaterial!.GetTexture("_CutWoundTex"));
        // Hair B binds "Head" but the model has no "Jaw": that one bone stays empty.
        Assert.Same(male.hairParts[1].sharedMesh, parts["Hair"].sharedMesh);
        Assert.Equal(["Head", null], parts["Hair"].bones.Select(b => b?.name));
        // "zz" is not a hex colour, and the hair then ends up with Color.clear instead of the call
        // failing.
        Assert.Equal(Color.clear, parts["Hair"].sharedMaterial!.GetColor("_MainColor"));
        var skin = parts["Face"].sharedMaterial!.GetColor("_Color");
        // Age fades the skin toward grey by 0.006 a year: 41 gives 0.246, so red goes from 1.3 to
        // 1.3 - 0.6 * 0.246 = 1.1524.
        Near(Color.Lerp(new Color(1.3f, 1.3f, 1.3f, 1.3f), new Color(0.7f, 0.7f, 0.7f), 41 * 0.006f), skin);
        Assert.Equal(skin, parts["BodyCut"].sharedMaterial!.GetColor("_Color"));
    }

    [Fact]
    public void Close_up_without_cloth_part_keeps_materials_and_still_applies_the_rest()
    {
        using var app = new QoTestApp();
        var fixture = new PatientFixture();
        fixture.AddMale();
        fixture.Manager(app.Frames);
        var (model, parts) = PatientFixture.CloseUp();
        var look = model.AddComponent<TriageDetailTextureManager>();
        (look.faceMesh, look.bodyMesh, look.clothMesh, look.hairMesh) = (parts["Face"], parts["Body"], parts["Cloth"], parts["Hair"]);
        var originalCloth = parts["Cloth"].sharedMesh;

        // Cloth part -1 means no part is chosen, so the body keeps its shader and the cloth its
        // mesh, and no style is written. Skin and hair colour must still be set. The cut body mesh
        // is left unassigned, so the call has to work without it.
        look.CharacterSet(0, 10, -1, 3, 0, 0, 0, "3366CC");

        Assert.Equal("original Body", parts["Body"].sharedMaterial!.Shader);
        Assert.Same(originalCloth, parts["Cloth"].sharedMesh);
        Assert.False(parts["Cloth"].sharedMaterial!.HasProperty("_ClothTypeNum"));
        // At age 0 the fade is 0 * 0.006 = 0, which leaves the unfaded tone.
        Assert.Equal(new Color(1.3f, 1.3f, 1.3f, 1.3f), parts["Body"].sharedMaterial!.GetColor("_Color"));
        Assert.Equal(QoUtil.HexToColor("3366CC"), parts["Hair"].sharedMaterial!.GetColor("_MainColor"));
    }

    [Fact]
    public void Appearance_base_fades_skin_to_a_grey_chosen_by_figure()
    {
        using var app = new QoTestApp();
        var (model, parts) = PatientFixture.CloseUp();
        // Both looks are added to the same model and so drive the same renderers, while each has
        // its own materials. The male's blend shape is therefore read before the female's call.
        GCSTextureManager Look(PatientCharacterType type)
        {
            var look = model.AddComponent<GCSTextureManager>();
            look.cha = model;
            (look.materialFace, look.materialBody, look.materialHair) = (new(), new(), new());
            look.CharacterType = type;
            look.OnValidate();
            look.hairParts = [PatientFixture.SwapPart("Short", "Head", "Neck")];
            return look;
        }
        var male = Look(PatientCharacterType.Male);
        var female = Look(PatientCharacterType.Female);

        male.CharacterSet(0, 80, 40, 100, 0);
        // Age 80 gives 80 - 11 = 69 for the face, while weight 40 gives the body a blend strength
        // of 0.4.
        Assert.Equal(69, parts["Face"].GetBlendShapeWeight(1));
        Assert.Equal(0.4f, male.materialBody!.GetFloat("_BlendStrength"), 5);
        Assert.Equal(69 * 0.0113f, male.materialFace!.GetFloat("_BlendStrength"), 5);
        var last = new Color(0.71f * 1.3f, 0.58f * 1.3f, 0.54f * 1.3f, 1.3f);
        // The fade is 80 * 0.006 = 0.48; the male target grey is 0.7 and the female one below 0.9.
        Near(Color.Lerp(last, new Color(0.7f, 0.7f, 0.7f), 0.48f), male.materialFace.GetColor("_Color"));
        female.CharacterSet(0, 80, 80, 100, 0);
        Near(Color.Lerp(last, new Color(0.9f, 0.9f, 0.9f), 0.48f), female.materialFace!.GetColor("_Color"));
        // Hair fades by 0.64, which is 80 * 0.008, toward a grey that is itself scaled by 0.64:
        // 0.85 * 0.64 = 0.544. Red thus goes from 0.25 to about 0.438.
        Near(Color.Lerp(new Color(0.25f, 0.2f, 0.2f), new Color(0.85f * 0.64f, 0.85f * 0.64f, 0.85f * 0.64f), 0.64f), female.materialHair!.GetColor("_MainColor"));
        Assert.Equal(["Head", "Neck"], parts["Hair"].bones.Select(b => b?.name));
    }
}
