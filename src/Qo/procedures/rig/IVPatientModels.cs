using Qo.Engine;
using Qo.Engine.Scene3D;

namespace Qo.Procedures.Rig;

/// <summary>The procedure patients of the "triage" bundle: their template names and the components a made model gets.</summary>
/// <remarks>Templates carry the tree, meshes and materials only; <see cref="Wire"/> adds the appearance component with its
/// four site anchors and, on the fractured models, the dressing component.</remarks>
public static class IVPatientModels
{
    public const string MALE = "IV_AdultMale_Patient";
    public const string FEMALE = "IV_AdultFemale_Patient";
    public const string FRACTURED_SUFFIX = "_Fractured";
    public const string MALE_FRACTURED = MALE + FRACTURED_SUFFIX;
    public const string FEMALE_FRACTURED = FEMALE + FRACTURED_SUFFIX;
    public const string HAIR_STYLES = "HairStyles";
    public const string ANCHOR_LEFT_HAND = "Anchor_LeftHand";
    public const string ANCHOR_LEFT_FOREARM = "Anchor_LeftForeArm";
    public const string ANCHOR_RIGHT_HAND = "Anchor_RightHand";
    public const string ANCHOR_RIGHT_FOREARM = "Anchor_RightForeArm";

    public static readonly string[] All = [MALE, FEMALE, MALE_FRACTURED, FEMALE_FRACTURED];

    /// <summary>Gives a model made from one of the templates its components; returns its appearance component.</summary>
    public static IV_TextureManager Wire(GameObject model)
    {
        var parts = model.GetComponentsInChildren<Transform>(true).GroupBy(t => t.name, StringComparer.Ordinal).ToDictionary(g => g.Key, g => g.First(), StringComparer.Ordinal);
        SkinnedMeshRenderer? Part(string name) => parts.GetValueOrDefault(name)?.GetComponent<SkinnedMeshRenderer>();
        var look = model.GetComponent<IV_TextureManager>() ?? model.AddComponent<IV_TextureManager>();
        look.CharacterType = model.name.Contains("Female", StringComparison.Ordinal) ? Neuro.PatientCharacterType.Female : Neuro.PatientCharacterType.Male;
        look.cha = model;
        look.materialFace = Part("Face")?.sharedMaterial;
        look.materialBody = Part("Body")?.sharedMaterial;
        look.materialCloth = Part("Cloth")?.sharedMaterial;
        look.materialHair = Part("Hair")?.sharedMaterial;
        look.materialEye = Part("EyesR")?.sharedMaterial;
        look.hairParts = parts.GetValueOrDefault(HAIR_STYLES) is { } styles
            ? [.. styles.Children.Select(c => c.GetComponent<SkinnedMeshRenderer>()).OfType<SkinnedMeshRenderer>()]
            : [];
        look.OnValidate();
        look.m_LeftHand = parts.GetValueOrDefault(ANCHOR_LEFT_HAND);
        look.m_LeftForeArm = parts.GetValueOrDefault(ANCHOR_LEFT_FOREARM);
        look.m_RightHand = parts.GetValueOrDefault(ANCHOR_RIGHT_HAND);
        look.m_RightForeArm = parts.GetValueOrDefault(ANCHOR_RIGHT_FOREARM);
        if (model.name.Contains(FRACTURED_SUFFIX, StringComparison.Ordinal) && model.GetComponent<PatientWoundManager>() is null)
        {
            // The wound component puts one skin material with the bandage slots on body and face; it is the body's own.
            bool active = model.activeSelf;
            if (active) model.SetActive(false);
            var wounds = model.AddComponent<PatientWoundManager>();
            wounds.cha = model;
            wounds.MatPatientSkinBandage = look.materialBody;
            wounds.materialBody = look.materialBody;
            wounds.materialFace = look.materialBody;
            wounds.hairMesh = look.hairMesh;
            if (active) model.SetActive(true);
        }
        return look;
    }
}
