using Qo.Content;
using Qo.Engine.Bundles;
using Qo.Model;
using Qo.Neuro.Pupil;
using Qo.TestKit;
using Qo.Tests.Framework;

namespace Qo.Tests.Neuro;

// The pupil patients as the trainer gets them: from the shipped "triage" bundle, dressed by the application.
[Collection(StaticStateCollection.Name)]
public sealed class PupilPatientModelTests
{
    private static AssetBundle ShippedBundle() =>
        AssetBundle.LoadFromMemory(TestContent.Built.Files[ContentIds.AssetFolder(ContentIds.TARGET_VERSION) + TriageBundle.NAME], TriageBundle.NAME);

    [Theory]
    [InlineData(PupilPatientModels.FEMALE)]
    [InlineData(PupilPatientModels.MALE)]
    public void Each_patient_has_its_eyes_materials_torch_and_camera_anchors(string name)
    {
        using var app = new QoTestApp();
        var patient = PupilPatientModels.Create(ShippedBundle(), name);

        Assert.NotNull(patient);
        var manager = patient.GetPupilManager()!;
        var look = patient.m_TextureManager!;
        Assert.All(new[] { look.faceMesh, look.bodyMesh, look.clothMesh, look.hairMesh, manager.eyesLMesh, manager.eyesRMesh }, Assert.NotNull);
        Assert.Equal(4, patient.m_Hairs.Length);

        // Each eye has a material of its own with the iris picture, drawn by the eye shader.
        Assert.Equal("LeftEye", manager.LeftEye!.name);
        Assert.Equal("RightEye", manager.RightEye!.name);
        Assert.NotSame(manager.LeftEye, manager.RightEye);
        Assert.Same(manager.LeftEye, manager.eyesLMesh!.sharedMaterial);
        Assert.All(new[] { manager.LeftEye, manager.RightEye }, m =>
        {
            Assert.Equal("PupilEye", m.Shader);
            Assert.NotNull(m.MainTexture);
        });

        // The figure faces +z, so its left eye is at +x; child 0 of each eye transform is the front of the ball.
        var left = manager.LeftEyeT!;
        var right = manager.RightEyeT!;
        Assert.True(left.position.X > 0.02f && right.position.X < -0.02f, $"eyes at {left.position} and {right.position}");
        Assert.True(left.GetChild(0).position.Z > left.position.Z + 0.01f);
        // Each eye camera stands straight ahead of its iris.
        Assert.Equal(left.GetChild(0).position.X, patient.m_VCamLFLeftPoint!.position.X, 4);
        Assert.Equal(right.GetChild(0).position.X, patient.m_VCamLFRightPoint!.position.X, 4);
        Assert.True(patient.m_VCamLFLeftPoint.position.Z > left.position.Z);
        Assert.True(patient.m_VCamFHeadPoint001!.position.Z > patient.m_VCamLHeadPoint002!.position.Z);
        Assert.InRange(patient.m_VCamLHeadPoint002.position.Y, right.position.Y - 0.03f, right.position.Y);

        // The torch is dark until it is switched on.
        Assert.Equal(PupilReflexManager.SPOT_LIGHT_NAME, manager.PenLight!.gameObject.name);
        Assert.False(manager.PenLight.enabled);
        Assert.False(manager.PenLightGlow!.activeSelf);
        Assert.Equal(10, manager.RoundStep.Length);
        Assert.Equal(10, manager.IrregularStep.Length);
    }

    [Fact]
    public void A_record_sets_each_eye_on_its_own_side()
    {
        using var app = new QoTestApp();
        QoUtil.RandomSource = new Random(2);
        var patient = PupilPatientModels.Create(ShippedBundle(), PupilPatientModels.MALE)!;
        var record = new PatientData_PupilReflex
        {
            age = 54.7f,
            gender = true,
            patient_weight = 60,
            skin_tone = 40,
            hair_tone = 30,
            eye_left = new Eye { size = 2, shape = (int)Shape.Round, reaction_type = (int)ReactionType.Sluggish },
            eye_right = new Eye { size = 7, shape = (int)Shape.Ovoid, reaction_type = (int)ReactionType.Fixed },
        };
        patient.SetData(record);

        var manager = patient.GetPupilManager()!;
        Assert.Equal(2f, manager.LeftEye!.GetFloat("_PupilSizeX"));
        Assert.Equal(1f, manager.LeftEye.GetFloat("_Round"));
        Assert.Equal(7f, manager.RightEye!.GetFloat("_PupilSizeX"));
        Assert.Equal(1f, manager.RightEye.GetFloat("_Ovoid"));
        Assert.Equal(PupilReactionType.Fixed, manager.LeftpupilReaction);
        // One iris colour for both eyes, taken from the shipped palettes.
        var iris = manager.LeftEye.GetColor("_Color");
        Assert.Equal(iris, manager.RightEye.GetColor("_Color"));
        Assert.Contains(iris, manager.IrisColor.SelectMany(g => g.colorKeys).Select(k => k.color));
        Assert.Contains(patient.m_TextureManager!.hairMesh!.sharedMesh, patient.m_Hairs.Select(h => h.sharedMesh));
    }
}
