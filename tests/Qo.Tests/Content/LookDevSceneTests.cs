/*
 * Opens the look-development scenes in a test app and checks the finished patients: their parts,
 * materials, blend-shape weights, colliders, wound textures and draw commands. The scene tests
 * install the content services first, then start the app, then wait in Open until the patients are
 * built. The animation theory needs no scene: it asks the lookups for names and seeks them among
 * the states of a generated controller. Belonging to the static-state collection keeps these tests
 * from running beside others in it.
 */
using Qo.Content;
using Qo.Engine;
using Qo.Engine.Rendering;
using Qo.Engine.Scene3D;
using Qo.TestKit;
using Qo.Tests.Framework;
using Qo.TriageSim.Characters;

namespace Qo.Tests.Content;

[Collection(StaticStateCollection.Name)]
public class LookDevSceneTests
{
    private static readonly string[] Parts = ["Face", "Body", "BodyCut", "Cloth", "EyesR", "EyesL", "Hair"];

    /// <summary>
    /// Waits twice, because the scene object can exist before its patients do; the lists are read
    /// after Ready.
    /// </summary>
    private static LookDevScene Open(QoTestApp app)
    {
        var dev = app.WaitFor<LookDevScene>();
        app.WaitUntil(() => dev.Ready, "the look-development patients to be built");
        return dev;
    }

    [Fact]
    public void Six_patients_are_dressed_close_up_and_on_the_map_by_the_appearance_and_wound_code()
    {
        ContentServices.Install();
        using var app = new QoTestApp(LookDevScene.SCENE_NAME);
        var dev = Open(app);

        Assert.Equal(6, dev.CloseUps.Count);
        Assert.Equal(6, dev.Portraits.Count);
        Assert.Equal(6, dev.MapPatients.Count);
        foreach (var model in dev.CloseUps.Concat(dev.Portraits))
        {
            var look = model.GetComponent<TriageDetailTextureManager>()!;
            // Close-ups and portraits must both carry all seven parts, the cut body included, even
            // where it is not shown.
            foreach (var part in new[] { look.faceMesh, look.bodyMesh, look.bodyCutMesh, look.clothMesh, look.eyesRMesh, look.eyesLMesh, look.hairMesh })
            {
                Assert.NotNull(part);
                Assert.Contains(part!.gameObject.name, Parts);
                // A bone from another patient's tree would make this mesh follow that patient, so
                // each must sit under its own model.
                Assert.All(part.bones, b => Assert.True(b is not null && b.IsChildOf(model.transform)));
                Assert.Equal(GeneratedTriageAssets.SHADER, part.material.Shader);
            }
            // Any tint but fully clear passes. Face and hair keep theirs under different property
            // names.
            Assert.NotEqual(Color.clear, look.faceMesh!.material.GetColor("_Color"));
            Assert.NotEqual(Color.clear, look.hairMesh!.material.GetColor("_MainColor"));
        }
        // The colliders' layout finds every joint it needs on the generated skeleton, and the spots fall on their sides.
        var layout = InjuryColliderLayout.Build(dev.CloseUps[3].transform);
        // Sides are measured from the patient's own root, as the models need not stand at x 0;
        // left is +x.
        var root = dev.CloseUps[3].transform.position;
        Assert.Equal(InjuryColliderLayout.COLLIDER_COUNT, layout.Colliders.Length);
        Assert.True(layout.Colliders[8].transform.position.X > root.X + 0.1f && layout.Colliders[14].transform.position.X < root.X - 0.1f, "slot 8 is the left upper arm, 14 the right");
        // The child's weight and the heavy man's differ on their own bodies, not on a shared copy.
        var child = dev.CloseUps[0].GetComponent<TriageDetailTextureManager>()!;
        var heavy = dev.CloseUps[3].GetComponent<TriageDetailTextureManager>()!;
        Assert.Equal(45, child.bodyMesh!.GetBlendShapeWeight(0));
        Assert.Equal(80, heavy.bodyMesh!.GetBlendShapeWeight(0));
        // The expected weight is -5: a negative weight moves the child's face against the
        // direction of the ageing deltas.
        Assert.Equal(6 - 11, child.faceMesh!.GetBlendShapeWeight(1));
        // The burned man: a third-degree chest burn in slot 1 and a second-degree arm burn in slot 2; the bandaged woman's cut shows her cut overlay.
        var burned = dev.CloseUps[2].GetComponent<TriageWoundManager>()!;
        var assets = burned.m_AssetList!;
        Assert.Equal(1, burned.materialBody!.GetFloat("_Damage01IsBurn"));
        Assert.Equal((float)TriageWoundManager.Burn.chestF, burned.materialBody.GetFloat("_InjuryNumber1"));
        // Compares references: the material must hold the asset list's own texture, and an equal
        // copy would fail.
        Assert.Same(assets.ThirdDegreeBurnTextureAlbedo, burned.materialBody.GetTexture("_InjuryTex1"));
        Assert.Same(assets.SecondDegreeBurnTextureAlbedo, burned.materialBody.GetTexture("_InjuryTex2"));
        var bandaged = dev.CloseUps[4].GetComponent<TriageWoundManager>()!;
        Assert.True(bandaged.bodyCutMesh!.gameObject.activeSelf);
        Assert.Equal(1, bandaged.materialBody!.GetFloat("_DamageBandage01"));
        Assert.Equal(1, bandaged.materialBody.GetFloat("_Tourniquet3"));

        foreach (var map in dev.MapPatients)
        {
            // Passing true counts inactive renderers too, so no hidden extra part may hang under a
            // map patient.
            Assert.Single(map.GetComponentsInChildren<Renderer>(true));
            Assert.Equal(1, map.GetComponent<TriageTextureManager>()!.bodyMesh!.material.GetFloat("_Damage01"));
        }
        app.Frames(2);
        var meshes = app.Host.Draw().Commands.OfType<MeshCommand>().ToList();
        // Twelve detailed figures at six meshes each and six map patients at one make 78. A
        // detailed figure has seven parts, so the floor leaves room for one that is switched off.
        Assert.True(meshes.Count >= 12 * 6 + 6, $"{meshes.Count} meshes drawn");
    }

    [Fact]
    public void The_crowd_view_has_twenty_map_patients_and_one_close_up()
    {
        ContentServices.Install();
        using var app = new QoTestApp(LookDevScene.CROWD_SCENE_NAME);
        var dev = Open(app);
        Assert.Equal(20, dev.MapPatients.Count);
        Assert.Single(dev.CloseUps);
    }

    /// <summary>
    /// The columns are age, walk, move, breath, breath kind and one injured part. Kind 0 appears
    /// where breath is false, and part 0 means that no part is listed.
    /// </summary>
    public static TheoryData<float, bool, bool, bool, int, float> Patients => new()
    {
        { 1, false, false, true, 1, 0 }, { 1, false, false, false, 0, 0 }, { 6, true, true, true, 1, 0 }, { 70, true, true, true, 1, 0 },
        { 30, true, true, true, 2, 0 }, { 30, true, true, true, 1, 14.3f }, { 30, true, true, true, 1, 7.1f }, { 30, true, true, true, 1, 8.4f },
        { 40, false, true, true, 1, 0 }, { 40, false, true, true, 4, 0 }, { 8, false, false, true, 1, 0 }, { 8, false, false, true, 2, 0 },
        { 50, false, false, true, 1, 0 }, { 50, false, false, true, 2, 0 }, { 50, false, false, false, 0, 0 }, { 9, false, false, false, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Patients))]
    public void Every_animation_the_lookups_can_name_is_a_state_of_the_generated_models(float age, bool walk, bool move, bool breath, int breathKind, float part)
    {
        // One skeleton is enough here, since the test looks at state names and not at the motion.
        var controller = PatientAnimations.Controller(new HumanoidSkeleton(HumanoidSex.Male));
        var states = controller.Layers[0].States.Select(st => st.Name).ToHashSet();
        // The columns become the facts the lookups take: kind 0 also sets a flag of its own, and
        // part 0 becomes an empty list instead of a part numbered 0.
        var facts = new QoConfig.PatientFacts(age, walk, move, breath, breathKind == 0, part == 0 ? [] : [part], breathKind, 0, false, []);
        Assert.Contains(QoConfig.GetStartAnimation(facts), states);
        // The numbered map animations are drawn at random: ask often enough to meet each number.
        for (int i = 0; i < 40; i++) Assert.Contains(QoConfig.GetMassAnimation(facts), states);
        // Equal counts together with the containment check below mean that, as long as the listed
        // names are distinct, the controller has no state outside the list.
        Assert.Equal(PatientAnimations.StateNames.Length, states.Count);
        Assert.True(PatientAnimations.StateNames.All(states.Contains));
    }
}
