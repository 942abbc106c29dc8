using System.Numerics;
using Qo.Engine;
using Qo.Engine.Rendering;
using Qo.Engine.Scene3D;
using Qo.Neuro.Pupil;
using Qo.TriageSim.Characters;
using static Qo.QoConfig;

namespace Qo.Content;

/// <summary>The pupil trainer's two patients for the "triage" bundle: the close-up figure with eye transforms, its own
/// eye materials, the pen torch and the camera anchors, and the pupil manager's tables.</summary>
internal static class PupilModels
{
    public const string SHADER = "PupilEye";

    /// <summary>Pupil widths in millimetres by size − 1. The irregular table is wider, as its sizes are scaled down by the manager.</summary>
    public static readonly float[] RoundStep = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10];
    public static readonly float[] OvoidStep = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10];
    public static readonly float[] IrregularStep = [1.1f, 2.2f, 3.3f, 4.4f, 5.5f, 6.2f, 7.6f, 9.2f, 9.9f, 11f];

    /// <summary>Dark and lighter brown irises, as the patients' population shows them.</summary>
    public static readonly string[][] IrisColors =
    [
        ["3B2616", "4A3020", "2E1D12", "402A1A"],
        ["6B4A2B", "5E4A33", "7A5230", "55402A"],
    ];

    public static PupilReflexTables Tables() => new()
    {
        RoundStep = RoundStep,
        OvoidStep = OvoidStep,
        IrregularStep = IrregularStep,
        SluggishSpeed = [0.2f, 0.35f],
        IrisColor = IrisColors,
    };

    // The figure's eye openings face a little towards the temples, as the skin around them slopes back: seen this close, an
    // iris on the ball's forward pole would sit in the opening's inner corner. The close-up eyes turn their iris (the
    // picture's pole) out by this angle, so it sits in the middle of the opening when the patient is seen from ahead.
    private const float IRIS_TURN = 0.38f;

    private static Vector3 Pole(int side) => new(side * MathF.Sin(IRIS_TURN), 0, MathF.Cos(IRIS_TURN));

    private static Mesh Seated(Mesh eye, Vector3 centre, int side)
    {
        var m = eye.CloneGeometry();
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -side * IRIS_TURN);
        m.Uv = [.. eye.Vertices.Select(v =>
        {
            var d = Vector3.Transform(Vector3.Normalize(v - centre), turn);
            return d.Z > 0 ? new Vector2(0.5f + d.X * 0.5f, 0.5f - d.Y * 0.5f) : new Vector2(0.02f, 0.02f);
        })];
        m.BoneWeights = eye.BoneWeights;
        m.BindPoses = eye.BindPoses;
        m.BoneNames = eye.BoneNames;
        return m;
    }

    /// <summary>Both patients, built under <paramref name="holder"/> from the close-up figures' meshes and materials.</summary>
    public static GameObject[] Build(GeneratedTriageAssets source, Transform holder)
    {
        var lists = source.LoadAssetLists();
        var iris = IrisTexture();
        return
        [
            Build(PupilPatientModels.FEMALE, source.Meshes["AdultFemale"], lists.Single(l => l.modelName == "AdultFemale"), holder, iris),
            Build(PupilPatientModels.MALE, source.Meshes["AdultMale"], lists.Single(l => l.modelName == "AdultMale"), holder, iris),
        ];
    }

    private static GameObject Build(string name, HumanoidMeshes m, TriageAssetsList list, Transform holder, Texture iris)
    {
        var root = new GameObject(name);
        root.transform.SetParent(holder, false);
        var bones = m.Skeleton.Instantiate(root.transform);
        GeneratedTriageAssets.Part("Face", m.Face, root.transform, bones, list.faceMaterial!);
        GeneratedTriageAssets.Part("Body", m.Body, root.transform, bones, list.bodyMaterial!);
        // A plain hospital gown colour from the cloth palette.
        var cloth = list.clothMaterials[0].Clone();
        cloth.SetFloat("_ClothTypeNum", 9);
        GeneratedTriageAssets.Part("Cloth", m.Cloth[0], root.transform, bones, cloth);
        var eyeBuilder = new HumanoidBuilder(m.Skeleton.Sex);
        GeneratedTriageAssets.Part("EyesR", Seated(m.EyesR, eyeBuilder.EyeCentre(-1), -1), root.transform, bones, EyeMaterial(iris));
        GeneratedTriageAssets.Part("EyesL", Seated(m.EyesL, eyeBuilder.EyeCentre(1), 1), root.transform, bones, EyeMaterial(iris));
        GeneratedTriageAssets.Part("Hair", m.Hair[0], root.transform, bones, list.hairMaterial!);
        var hairs = new GameObject(PupilPatientModels.HAIRS);
        hairs.transform.SetParent(root.transform, false);
        for (int i = 0; i < m.Hair.Length; i++) GeneratedTriageAssets.Part(m.Hair[i].Name, m.Hair[i], hairs.transform, bones, list.hairMaterial!);
        hairs.SetActive(false);

        var head = bones[(int)JOINT.Head];
        var sk = m.Skeleton;
        var builder = new HumanoidBuilder(sk.Sex);
        foreach (int side in (int[])[1, -1])
        {
            var centre = builder.EyeCentre(side);
            var eye = Anchor(side > 0 ? PupilPatientModels.EYE_LEFT : PupilPatientModels.EYE_RIGHT, head, sk, centre);
            // Child 0: the front of the eyeball, where the ruler is laid.
            var front = new GameObject(eye.name + "Front");
            front.transform.SetParent(eye, false);
            front.transform.localPosition = Pole(side) * builder.EyeRadius;
            // The eye cameras stand straight ahead of each iris and look back at the face.
            var cam = Anchor(side > 0 ? PupilPatientModels.VCAM_LEFT : PupilPatientModels.VCAM_RIGHT, head, sk, centre + Pole(side) * builder.EyeRadius + new Vector3(0, 0, 0.3f));
            cam.rotation = MathUtil.LookRotation(-Vector3.UnitZ, Vector3.UnitY);
        }
        var mid = (builder.EyeCentre(1) + builder.EyeCentre(-1)) / 2;
        Anchor(PupilPatientModels.VCAM_FACE, head, sk, mid + new Vector3(0, -0.012f, 0.5f));
        Anchor(PupilPatientModels.VCAM_FACE_TARGET, head, sk, mid + new Vector3(0, -0.012f, 0));

        var light = new GameObject(PupilReflexManager.SPOT_LIGHT_NAME);
        light.transform.SetParent(root.transform, false);
        light.transform.localPosition = mid + new Vector3(0.4f, -0.4f, 0.15f);
        Torch(light.transform);
        return root;
    }

    private static Transform Anchor(string name, Transform head, HumanoidSkeleton sk, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.SetParent(head, false);
        go.transform.localPosition = at - sk[JOINT.Head];
        return go.transform;
    }

    private static Material EyeMaterial(Texture iris)
    {
        var m = new Material(SHADER) { MainTexture = iris };
        foreach (string s in (string[])["_Round", "_Pinpoint", "_Fulldilated", "_Ovoid", "_Irregular"]) m.SetFloat(s, 0);
        m.SetFloat("_Round", 1);
        m.SetFloat("_PupilSizeX", 4);
        m.SetFloat("_PupilDistotionX", 0);
        m.SetFloat("_PupilDistotionY", 0);
        m.SetColor("_Color", QoUtil.HexToColor(IrisColors[0][0]));
        return m;
    }

    /// <summary>A pen torch pointing along its forward axis, with a glowing tip that the manager shows while it shines.</summary>
    private static void Torch(Transform light)
    {
        var body = new GameObject("Torch");
        body.transform.SetParent(light, false);
        body.AddComponent<MeshRenderer>().mesh = Cylinder("Torch", 0.006f, 0.13f, -0.135f);
        body.GetComponent<MeshRenderer>()!.sharedMaterial = new Material { Color = Color.FromBytes(54, 58, 66) };
        var glow = new GameObject(PupilPatientModels.GLOW);
        glow.transform.SetParent(light, false);
        glow.AddComponent<MeshRenderer>().mesh = Cylinder("TorchGlow", 0.0062f, 0.006f, -0.005f);
        glow.GetComponent<MeshRenderer>()!.sharedMaterial = new Material { Color = new Color(1f, 0.97f, 0.82f) };
        glow.SetActive(false);
    }

    private static Mesh Cylinder(string name, float radius, float length, float start)
    {
        var b = new MeshBuilder();
        const int SEGMENTS = 16;
        for (int ring = 0; ring < 2; ring++)
            for (int i = 0; i <= SEGMENTS; i++)
            {
                float a = MathF.Tau * i / SEGMENTS;
                b.Add(new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, start + ring * length), new Vector2((float)i / SEGMENTS, ring), Color.white, BoneWeight.Single(0));
            }
        b.Grid(0, 2, SEGMENTS + 1);
        int centre = b.Add(new Vector3(0, 0, start + length), new Vector2(0.5f, 0.5f), Color.white, BoneWeight.Single(0));
        for (int i = 0; i < SEGMENTS; i++) b.Tri(centre, SEGMENTS + 1 + i, SEGMENTS + 2 + i);
        return b.Build(name, [], []);
    }

    /// <summary>The eye from the front: veined sclera, and an iris of radial fibres whose alpha marks it for the tint.</summary>
    public static Texture IrisTexture(int size = 512)
    {
        var r = new Raster(size, size);
        float irisR = PupilPatientModels.IRIS_UV / 2;
        r.Paint((u, v, _) =>
        {
            float x = u - 0.5f, y = v - 0.5f;
            float d = MathF.Sqrt(x * x + y * y);
            float a = MathF.Atan2(y, x);
            float vein = Raster.Smooth(0.72f, 0.95f, Raster.Noise(a * 9, d * 14, 5)) * Raster.Smooth(0.3f, 0.48f, d);
            var sclera = new Vector3(0.95f, 0.93f, 0.9f) * (1 - 0.12f * Raster.Smooth(0.3f, 0.5f, d));
            sclera = Vector3.Lerp(sclera, new Vector3(0.82f, 0.45f, 0.42f), vein * 0.5f);
            float t = d / irisR;
            float fibre = 0.55f + 0.3f * Raster.Noise(a * 40, t * 6, 11) + 0.15f * Raster.Noise(a * 120, t * 3, 17);
            float collarette = 0.2f * Raster.Smooth(0.1f, 0, MathF.Abs(t - 0.42f - 0.03f * Raster.Noise(a * 10, 0, 3)));
            float limbus = Raster.Smooth(0.82f, 1f, t);
            float grey = Math.Clamp(fibre + collarette - 0.45f * limbus, 0, 1);
            float mask = Raster.Smooth(1.01f, 0.98f, t);
            var c = Vector3.Lerp(sclera, new Vector3(grey), mask);
            return new Vector4(c, mask);
        });
        var texture = r.ToTexture("PupilIris");
        texture.Smooth = true;
        return texture;
    }
}
