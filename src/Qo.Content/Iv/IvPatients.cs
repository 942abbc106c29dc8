using System.Numerics;
using Qo.Engine;
using Qo.Engine.Rendering;
using Qo.Engine.Scene3D;
using Qo.Procedures.Rig;
using Qo.TriageSim.Characters;
using static Qo.QoConfig;

namespace Qo.Content.Iv;

// The procedure patients of the "triage" bundle: the generated figures lying supine on a ward bed in a short-sleeved
// gown, arms at their sides with the forearms and the backs of the hands bare, each with the four site anchors and the
// hair styles as hidden swap parts. The fractured variants are the same figures; their dressings are drawn through the
// skin material's bandage slots once the application gives them their wound component.
internal static class IvPatients
{
    // The template's origin stands on the floor under the middle of the bed; the hips lie on the mattress.
    public static readonly Vector3 HIPS = new(0, 0.73f, 0.55f);
    public const float GOWN_COLOUR = 9;
    private const int SHORT_SLEEVES = 1;

    public static IEnumerable<GameObject> Build(IReadOnlyList<TriageAssetsList> lists, Transform holder)
    {
        foreach (var list in lists)
        {
            string stem = list.modelName switch
            {
                "AdultMale" => IVPatientModels.MALE,
                "AdultFemale" => IVPatientModels.FEMALE,
                _ => "",
            };
            if (stem.Length == 0 || list.patientModel is null) continue;
            yield return Patient(stem, list, holder);
            yield return Patient(stem + IVPatientModels.FRACTURED_SUFFIX, list, holder);
        }
    }

    private static GameObject Patient(string name, TriageAssetsList list, Transform holder)
    {
        var detail = list.patientModel!;
        SkinnedMeshRenderer Detail(string part) => detail.transform.Children.First(c => c.name == part).GetComponent<SkinnedMeshRenderer>()!;
        var root = new GameObject(name);
        root.transform.SetParent(holder, false);
        var bones = Skeleton(Detail("Body"), root.transform);
        var gown = list.clothMaterials[SHORT_SLEEVES].Clone();
        gown.SetFloat("_ClothTypeNum", GOWN_COLOUR);
        Part("Face", Detail("Face").sharedMesh!, root.transform, bones, list.faceMaterial!);
        Part("Body", Detail("Body").sharedMesh!, root.transform, bones, list.bodyMaterial!);
        Part("Cloth", list.clothParts[SHORT_SLEEVES].sharedMesh!, root.transform, bones, gown);
        Part("EyesR", Detail("EyesR").sharedMesh!, root.transform, bones, Detail("EyesR").sharedMaterial!);
        Part("EyesL", Detail("EyesL").sharedMesh!, root.transform, bones, Detail("EyesL").sharedMaterial!);
        Part("Hair", list.hairParts[0].sharedMesh!, root.transform, bones, list.hairMaterial!);
        var styles = new GameObject(IVPatientModels.HAIR_STYLES);
        styles.transform.SetParent(root.transform, false);
        foreach (var hair in list.hairParts) Part(hair.name, hair.sharedMesh!, styles.transform, bones, list.hairMaterial!);
        styles.SetActive(false);
        return root;
    }

    // The joints lying on the back: the standing figure turned head towards -z, face up, arms lowered to the sides with
    // a little bend at the elbow, and the site anchors on the hands and forearms.
    private static Transform[] Skeleton(SkinnedMeshRenderer body, Transform root)
    {
        var names = body.bones.Select(b => b!.name).ToArray();
        var t = new Transform[names.Length];
        var sourceByName = body.bones.ToDictionary(b => b!.name, b => b!, StringComparer.Ordinal);
        for (int i = 0; i < names.Length; i++)
        {
            var source = sourceByName[names[i]];
            var go = new GameObject(names[i]);
            var parentName = source.parent?.name;
            var parent = parentName is not null && Array.IndexOf(names, parentName) is int k and >= 0 && k < i ? t[k] : root;
            go.transform.SetParent(parent, false);
            go.transform.localPosition = source.localPosition;
            t[i] = go.transform;
        }
        Transform Bone(JOINT j) => t[Array.IndexOf(names, j.ToString())];
        var hips = Bone(JOINT.Hips);
        hips.localPosition = HIPS;
        hips.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        static Quaternion Z(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180);
        static Quaternion Y(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180);
        Bone(JOINT.LeftArm).localRotation = Z(-80);
        Bone(JOINT.RightArm).localRotation = Z(80);
        Bone(JOINT.LeftForeArm).localRotation = Y(-8);
        Bone(JOINT.RightForeArm).localRotation = Y(8);
        Anchor(IVPatientModels.ANCHOR_LEFT_HAND, Bone(JOINT.LeftHand), Bone(JOINT.LeftHandMiddle).localPosition * 0.45f);
        Anchor(IVPatientModels.ANCHOR_RIGHT_HAND, Bone(JOINT.RightHand), Bone(JOINT.RightHandMiddle).localPosition * 0.45f);
        Anchor(IVPatientModels.ANCHOR_LEFT_FOREARM, Bone(JOINT.LeftForeArm), Bone(JOINT.LeftHand).localPosition * 0.6f);
        Anchor(IVPatientModels.ANCHOR_RIGHT_FOREARM, Bone(JOINT.RightForeArm), Bone(JOINT.RightHand).localPosition * 0.6f);
        return t;
    }

    private static void Anchor(string name, Transform bone, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.SetParent(bone, false);
        go.transform.localPosition = at;
    }

    private static void Part(string name, Mesh mesh, Transform parent, Transform[] bones, Material material) =>
        GeneratedTriageAssets.Part(name, mesh, parent, bones, material);
}
