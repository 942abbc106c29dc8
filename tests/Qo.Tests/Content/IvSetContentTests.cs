using System.Reflection;
using Qo.Content;
using Qo.Engine.Bundles;
using Qo.Engine.Scene3D;
using Qo.Procedures.Rig;
using Qo.TestKit;
using Qo.Tests.Framework;

namespace Qo.Tests.Content;

// What the shipped bundles hold for the procedure: the four patients with their site anchors in "triage", and a rig in
// "iv_injection" whose every scene field the wiring can find.
[Collection(StaticStateCollection.Name)]
public sealed class IvSetContentTests
{
    private static AssetBundle Shipped(string name) =>
        AssetBundle.LoadFromMemory(TestContent.Built.Files[ContentIds.AssetFolder(ContentIds.TARGET_VERSION) + name], name);

    [Fact]
    public void The_four_patients_carry_their_anchors_on_the_hands_and_forearms_and_the_fractured_ones_their_dressings()
    {
        using var app = new QoTestApp();
        var triage = Shipped(TriageBundle.NAME);
        foreach (var name in IVPatientModels.All)
        {
            var model = IVSet.Instantiate(triage, name);
            var look = IVPatientModels.Wire(model);
            Assert.All(new[] { look.m_LeftHand, look.m_LeftForeArm, look.m_RightHand, look.m_RightForeArm }, a => Assert.NotNull(a));
            Assert.Equal(4, look.hairParts.Length);
            Assert.Equal(name.Contains(IVPatientModels.FRACTURED_SUFFIX, StringComparison.Ordinal), model.GetComponent<PatientWoundManager>() is not null);
            // Lying on the back: the left hand lies to the left (+x), level with the hips on the mattress.
            Assert.InRange(look.m_LeftHand!.position.X, 0.15f, 0.45f);
            Assert.InRange(look.m_LeftHand.position.Y, 0.62f, 0.9f);
            Assert.InRange(look.m_RightForeArm!.position.X, -0.45f, -0.1f);
        }
    }

    [Fact]
    public void Every_scene_field_of_the_rig_is_found_in_the_shipped_set()
    {
        using var app = new QoTestApp();
        var rig = IVSet.BuildRig(Shipped(IVSetNames.BUNDLE));
        // Rooms, figures, lights, the probe, the camera and the bed are the scene's to give; fields no stage reads stay unset.
        string[] scene = ["cameraControllerIV", "LightMain", "LightSub", "RefletionProbe", "nurse", "patient", "backgroundPatientRoom", "backgroundNurseStation", "HoisptalBed", "cameraMain"];
        var unset = typeof(CatheterManager).GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => !f.FieldType.IsValueType && !scene.Contains(f.Name) && f.GetValue(rig) is null)
            .Select(f => f.Name);
        Assert.Empty(unset);
        Assert.Equal(IVSetNames.ROLLER_WHEEL, rig.RollerClamp!.transform.GetChild(0).name);
        Assert.Equal(4, IVSet.Instantiate(Shipped(IVSetNames.BUNDLE), IVSetNames.PATIENT_ROOM).transform.Children
            .First(c => c.name == IVSetNames.BED).GetComponent<SkinnedMeshRenderer>()!.sharedMesh!.blendShapeCount);
    }
}
