using Qo.Engine;
using Qo.Engine.Rendering;
using Qo.Engine.Scene3D;

namespace Qo.Content;

/// <summary>The motor-power stage's figures: a male and a female patient on the close-up patient meshes, and a nurse in scrubs.</summary>
/// <remarks>
/// Each patient's first child is the character: skeleton, the parts the appearance code looks up ("Face", "Body", "Cloth",
/// "EyesR", "EyesL", "Hair"), the hair styles under an inactive "HairParts" holder and the two empty hand targets
/// "SocketLeftHand" and "SocketRightHand", which the nurse's hands are later placed on. The nurse's first child carries her
/// skeleton, skin, eyes, hair, cap and scrubs. Behaviour is added by the trainer when it builds the stage.
/// </remarks>
public static class MotorFigures
{
    public const string MALE = Qo.Neuro.MotorFigureRig.MALE;
    public const string FEMALE = Qo.Neuro.MotorFigureRig.FEMALE;
    public const string NURSE = Qo.Neuro.MotorFigureRig.NURSE_MODEL;
    public const string CHARACTER = "MotorPatient";
    public const string NURSE_CHARACTER = "Nurse";
    public const string HAIR_PARTS = Qo.Neuro.MotorFigureRig.HAIR_PARTS;
    public const string SOCKET_LEFT_HAND = "SocketLeftHand";
    public const string SOCKET_RIGHT_HAND = "SocketRightHand";

    /// <summary>The three figures as object trees, from the triage patients' meshes and materials.</summary>
    public static IEnumerable<GameObject> Build(GeneratedTriageAssets source)
    {
        var lists = source.LoadAssetLists();
        foreach (var (model, name) in new[] { ("AdultMale", MALE), ("AdultFemale", FEMALE) })
        {
            var list = lists.Single(l => l.modelName == model);
            yield return Patient(name, source.Meshes[model], list);
        }
        yield return Nurse();
    }

    private static GameObject Patient(string name, HumanoidMeshes m, Qo.TriageSim.Characters.TriageAssetsList list)
    {
        var root = new GameObject(name);
        var cha = new GameObject(CHARACTER);
        cha.transform.SetParent(root.transform, false);
        var bones = m.Skeleton.Instantiate(cha.transform);
        var cloth = list.clothMaterials.Length > 0 ? list.clothMaterials[0] : null;
        Part("Face", m.Face, cha.transform, bones, list.faceMaterial);
        Part("Body", m.Body, cha.transform, bones, list.bodyMaterial);
        Part("Cloth", m.Cloth[0], cha.transform, bones, cloth);
        // The asset list names no eye material; the close-up model's eyes carry it.
        var eye = list.patientModel?.transform.Children.FirstOrDefault(c => c.name == "EyesR")?.GetComponent<SkinnedMeshRenderer>()?.sharedMaterial;
        Part("EyesR", m.EyesR, cha.transform, bones, eye);
        Part("EyesL", m.EyesL, cha.transform, bones, eye);
        Part("Hair", m.Hair[0], cha.transform, bones, list.hairMaterial);
        var hair = new GameObject(HAIR_PARTS);
        hair.transform.SetParent(cha.transform, false);
        foreach (var style in m.Hair) Part(style.Name, style, hair.transform, bones, list.hairMaterial);
        hair.SetActive(false);
        foreach (var socket in new[] { SOCKET_LEFT_HAND, SOCKET_RIGHT_HAND }) new GameObject(socket).transform.SetParent(cha.transform, false);
        return root;
    }

    private static readonly (string key, Color colour)[] s_NurseColours =
    [
        ("Skin", Color.FromBytes(228, 186, 156)),
        ("Eyes", Color.white),
        ("Hair", Color.FromBytes(40, 30, 26)),
        ("Cap", Color.FromBytes(236, 240, 246)),
        ("Scrubs", Color.FromBytes(74, 118, 178)),
    ];

    private static GameObject Nurse()
    {
        var builder = new HumanoidBuilder(HumanoidSex.Female);
        var t = builder.BuildTrainee();
        var root = new GameObject(NURSE);
        var cha = new GameObject(NURSE_CHARACTER);
        cha.transform.SetParent(root.transform, false);
        var bones = builder.Sk.Instantiate(cha.transform);
        var mats = s_NurseColours.ToDictionary(c => c.key, c => new Material("Lit") { Color = c.colour }, StringComparer.Ordinal);
        Part("Skin", t.Skin, cha.transform, bones, mats["Skin"]);
        Part("EyesR", t.EyesR, cha.transform, bones, mats["Eyes"]);
        Part("EyesL", t.EyesL, cha.transform, bones, mats["Eyes"]);
        Part("Hair", t.Hair, cha.transform, bones, mats["Hair"]);
        Part("Cap", t.ScrubCap, cha.transform, bones, mats["Cap"]);
        Part("Scrubs", t.Scrubs, cha.transform, bones, mats["Scrubs"]);
        return root;
    }

    private static void Part(string name, Mesh mesh, Transform parent, Transform[] bones, Material? material) =>
        GeneratedTriageAssets.Part(name, mesh, parent, bones, material);
}
