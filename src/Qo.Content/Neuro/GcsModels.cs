/*
 * Produces the adult patients and the nurse as object trees, one per step of the caller's
 * enumeration. A patient is a copy of its close-up model: the copy's bones are found by name, the
 * hair meshes are skinned to them, and a tube mesh made in code hangs on the neck bone. The nurse
 * is not copied; a HumanoidBuilder supplies her meshes and skeleton. The results join the holder
 * of the existing patient models, so those must be in place before Build is enumerated.
 */
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Rendering;
using Qo.Engine.Scene3D;
using Qo.TriageSim.Characters;
using static Qo.QoConfig;

namespace Qo.Content.Neuro;

// The GCS trainer's figures for the "triage" bundle: each adult close-up patient with the four hair styles under
// "Hairs" and a tracheostomy tube at the throat (hidden until a record says the patient has one), and the nurse,
// a woman in scrubs on the same skeleton.
internal static class GcsModels
{
    public const string MALE = "GCS_AdultMale";
    public const string FEMALE = "GCS_AdultFemale";
    public const string NURSE = "Nurse";

    public static IEnumerable<GameObject> Build(GeneratedTriageAssets source, IReadOnlyList<TriageAssetsList> lists)
    {
        foreach (var list in lists)
        {
            string? name = list.modelName switch
            {
                "AdultMale" => MALE,
                "AdultFemale" => FEMALE,
                _ => null,
            };
            // Skipping here keeps other models away from the source.Meshes lookup and guarantees
            // Patient a non-null patientModel.
            if (name is null || list.patientModel is null) continue;
            yield return Patient(name, list, source.Meshes[list.modelName]);
        }
        // The holder comes from the first list whatever its model name, so lists must not be empty
        // and that entry needs a parented patientModel.
        yield return Nurse(lists[0].patientModel!.transform.parent!);
    }

    private static GameObject Patient(string name, TriageAssetsList list, HumanoidMeshes meshes)
    {
        var detail = list.patientModel!;
        var root = EngineObject.Instantiate(detail, detail.transform.parent);
        root.name = name;
        // Kept in BoneNames order because the array is indexed by JOINT below and passed to the
        // skinned parts; each name must exist in the copy.
        var bones = HumanoidSkeleton.BoneNames.Select(b => FindDeep(root.transform, b)!).ToArray();
        var hairs = new GameObject("Hairs");
        hairs.transform.SetParent(root.transform, false);
        foreach (var mesh in meshes.Hair) GeneratedTriageAssets.Part(mesh.Name, mesh, hairs.transform, bones, list.hairMaterial!);
        hairs.SetActive(false);
        var neck = bones[(int)JOINT.Neck];
        var tube = new GameObject("TracheostomyTube");
        // Parented to the bone so the tube follows the neck. Its offset scales with skeleton
        // height (a Height of 1.8 gives 0.036 down and 0.099 forward), while the mesh keeps its
        // size.
        tube.transform.SetParent(neck, false);
        // At the front of the throat, below the larynx.
        tube.transform.localPosition = new Vector3(0, -0.02f * meshes.Skeleton.Height, 0.055f * meshes.Skeleton.Height);
        var r = tube.AddComponent<MeshRenderer>();
        r.mesh = TracheostomyTube();
        r.sharedMaterial = new Material("Lit") { Color = Color.FromBytes(226, 240, 248) };
        tube.SetActive(false);
        return root;
    }

    /// <summary>
    /// Depth-first search that tests the node itself before its children; the first match wins, and
    /// null means no match.
    /// </summary>
    private static Transform? FindDeep(Transform t, string name)
    {
        if (t.name == name) return t;
        foreach (var c in t.Children)
            if (FindDeep(c, name) is { } f) return f;
        return null;
    }

    // The neck plate (flange) lying on the skin and the tube's outer end standing forward from it, with its opening.
    internal static Mesh TracheostomyTube()
    {
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var idx = new List<ushort>();
        // Corners run counter-clockwise seen from the side the normal points to: the first plate
        // quad has b - a along +X and c on the +Y side, giving +Z. Quads share no vertices, so
        // edges stay hard.
        void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
        {
            var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            int s = verts.Count;
            verts.AddRange([a, b, c, d]);
            normals.AddRange([n, n, n, n]);
            idx.AddRange([(ushort)s, (ushort)(s + 1), (ushort)(s + 2), (ushort)s, (ushort)(s + 2), (ushort)(s + 3)]);
        }
        // The plate: wide and thin, facing forward (+Z).
        const float w = 0.045f, h = 0.014f, t = 0.003f;
        Quad(new(-w, -h, t), new(w, -h, t), new(w, h, t), new(-w, h, t));
        Quad(new(w, -h, -t), new(-w, -h, -t), new(-w, h, -t), new(w, h, -t));
        Quad(new(-w, h, t), new(w, h, t), new(w, h, -t), new(-w, h, -t));
        Quad(new(-w, -h, -t), new(w, -h, -t), new(w, -h, t), new(-w, -h, t));
        // The tube's end: a short cylinder along +Z, open at the front.
        const int sides = 16;
        const float radius = 0.009f, length = 0.022f;
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            var p0 = new Vector3(MathF.Cos(a0) * radius, MathF.Sin(a0) * radius, 0);
            var p1 = new Vector3(MathF.Cos(a1) * radius, MathF.Sin(a1) * radius, 0);
            var z = new Vector3(0, 0, length);
            // Starts at the plate's front face (z = 0.003) and ends at z = 0.022.
            Quad(p0 + new Vector3(0, 0, t), p1 + new Vector3(0, 0, t), p1 + z, p0 + z);
            Quad(p1 * 0.7f + z, p0 * 0.7f + z, p0 * 0.7f + new Vector3(0, 0, t), p1 * 0.7f + new Vector3(0, 0, t));
            // The front rim, joining radius 0.009 to the opening's 0.0063 (0.7 of it).
            Quad(p0 + z, p1 + z, p1 * 0.7f + z, p0 * 0.7f + z);
        }
        return new Mesh { Name = "TracheostomyTube", Vertices = [.. verts], Normals = [.. normals], Uv = [.. verts.Select(_ => Vector2.Zero)], Indices = [.. idx] };
    }

    private static GameObject Nurse(Transform holder)
    {
        var builder = new HumanoidBuilder(HumanoidSex.Female);
        var m = builder.BuildTrainee();
        var root = new GameObject(NURSE);
        root.transform.SetParent(holder, false);
        // Skeleton and meshes come from the same builder, so the bones fit the skin weights.
        var bones = builder.Sk.Instantiate(root.transform);
        Material Plain(Color c) => new("Lit") { Color = c };
        GeneratedTriageAssets.Part("Skin", m.Skin, root.transform, bones, Plain(Color.FromBytes(232, 190, 160)));
        GeneratedTriageAssets.Part("EyeR", m.EyesR, root.transform, bones, Plain(Color.white));
        GeneratedTriageAssets.Part("EyeL", m.EyesL, root.transform, bones, Plain(Color.white));
        GeneratedTriageAssets.Part("Hair", m.Hair, root.transform, bones, Plain(Color.FromBytes(40, 30, 26)));
        GeneratedTriageAssets.Part("ScrubCap", m.ScrubCap, root.transform, bones, Plain(Color.FromBytes(70, 110, 170)));
        GeneratedTriageAssets.Part("Scrubs", m.Scrubs, root.transform, bones, Plain(Color.FromBytes(74, 120, 182)));
        GeneratedTriageAssets.Part("Gloves", m.ScrubGloves, root.transform, bones, Plain(Color.FromBytes(150, 190, 235)));
        return root;
    }
}
