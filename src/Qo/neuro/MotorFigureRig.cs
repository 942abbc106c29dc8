using Qo.Engine;
using Qo.Engine.Animation;
using Qo.Engine.Bundles;
using Qo.Engine.Rendering;
using Qo.Engine.Scene3D;

namespace Qo.Neuro;

/// <summary>Makes the motor-power figures of the "triage" bundle live: the patients with their look, bones and state machine, the
/// nurse with hers and the hand placement.</summary>
/// <remarks>Bundle templates carry no behaviour, so what the stage's figures need is added here, by the names the content gives.</remarks>
public static class MotorFigureRig
{
    public const string MALE = "Motor_MalePatient";
    public const string FEMALE = "Motor_FemalePatient";
    public const string NURSE_MODEL = "Motor_Nurse";
    public const string HAIR_PARTS = "HairParts";

    /// <summary>Builds a patient under a parent; its first child gets the look and the bone references, and the state machine.</summary>
    public static GameObject? Patient(AssetBundle bundle, string name, Transform? parent, bool female)
    {
        if (Load(bundle, name, parent) is not { } root) return null;
        if (root.transform.childCount == 0) return root;
        var cha = root.transform.GetChild(0).gameObject;
        var look = cha.AddComponent<MotorTextureManager>();
        look.CharacterType = female ? PatientCharacterType.Female : PatientCharacterType.Male;
        look.cha = cha;
        var parts = cha.GetComponentsInChildren<Transform>(true).GroupBy(t => t.name, StringComparer.Ordinal).ToDictionary(g => g.Key, g => g.First(), StringComparer.Ordinal);
        Material? Mat(string part) => parts.GetValueOrDefault(part)?.GetComponent<SkinnedMeshRenderer>()?.sharedMaterial;
        look.materialFace = Mat("Face");
        look.materialBody = Mat("Body");
        look.materialCloth = Mat("Cloth");
        look.materialHair = Mat("Hair");
        look.materialEye = Mat("EyesR");
        look.OnValidate();
        look.hairParts = parts.GetValueOrDefault(HAIR_PARTS) is { } holder ? [.. holder.Children.Select(c => c.GetComponent<SkinnedMeshRenderer>()).OfType<SkinnedMeshRenderer>()] : [];
        look.LeftForeArmParent = parts.GetValueOrDefault("LeftForeArm");
        look.RightForeArmParent = parts.GetValueOrDefault("RightForeArm");
        look.LeftCalfParent = parts.GetValueOrDefault("LeftLeg");
        look.RightCalfParent = parts.GetValueOrDefault("RightLeg");
        look.LeftUpperArmParent = parts.GetValueOrDefault("LeftArm");
        look.RightUpperArmParent = parts.GetValueOrDefault("RightArm");
        look.LeftThigParent = parts.GetValueOrDefault("LeftUpLeg");
        look.RightThigParent = parts.GetValueOrDefault("RightUpLeg");
        look.SocketLeftHand = parts.GetValueOrDefault("SocketLeftHand");
        look.SocketRightHand = parts.GetValueOrDefault("SocketRightHand");
        cha.AddComponent<GCSMotorpowerAnim>();
        cha.AddComponent<Animator>().runtimeAnimatorController = MotorClips.PatientController;
        return root;
    }

    /// <summary>Builds the nurse under a parent with her state machine and the hand placement on her top object.</summary>
    public static GCSMotorPowerIK? Nurse(AssetBundle bundle, Transform? parent)
    {
        if (Load(bundle, NURSE_MODEL, parent) is not { } root) return null;
        root.AddComponent<Animator>().runtimeAnimatorController = MotorClips.NurseController;
        root.AddComponent<GCSMotorpowerAnim>();
        return root.AddComponent<GCSMotorPowerIK>();
    }

    private static GameObject? Load(AssetBundle bundle, string name, Transform? parent)
    {
        string entry = QoBundleEntries.Template(name);
        if (!bundle.Contains(entry))
        {
            Log.Error($"motor power: the bundle has no {name}");
            return null;
        }
        return ModelTemplate.Parse(bundle.LoadText(entry)).Instantiate(bundle, parent);
    }
}
