using System.Numerics;
using Qo.Content.Maps;
using Qo.Content.Ppe;
using Qo.Engine;
using Qo.Engine.Bundles;
using Qo.Engine.Rendering;
using Qo.TriageSim.Play;
using static Qo.QoConfig;

namespace Qo.Content;

// The carry team of the "triage" bundle as one model template: two paramedics in responder uniforms (a man ahead, a woman
// behind, both facing +Z) and a stretcher between them with its handle sockets and the point a patient lies on. Plain lit
// colours, each material with "_AlphaFade" so the team can fade out.
internal static class ParamedicCrewModel
{
    private const string SHADER = "Lit";

    // The front paramedic holds the handles just behind him, the back one just ahead of her.
    public static readonly Vector3 FrontPlace = new(0, 0, 1.12f), BackPlace = new(0, 0, -1.25f);
    public const float HANDLE_X = 0.27f, HANDLE_Z = 1.0f;

    private static readonly (string key, Color colour)[] s_Materials =
    [
        ("Skin0", Color.FromBytes(222, 176, 144)),
        ("Skin1", Color.FromBytes(186, 136, 102)),
        ("Eyes", Color.white),
        ("Hair0", Color.FromBytes(52, 38, 30)),
        ("Hair1", Color.FromBytes(24, 20, 20)),
        ("Cap", Color.FromBytes(30, 44, 80)),
        ("Uniform", Color.FromBytes(36, 56, 100)),
        ("Bands", Color.FromBytes(214, 234, 72)),
        ("Gloves", Color.FromBytes(72, 110, 212)),
        ("Boots", Color.FromBytes(30, 30, 32)),
        ("Stretcher", Color.white),
    ];

    public static void Write(BundleWriter writer)
    {
        const string MODEL = ParamedicCrew.TEMPLATE;
        string Mesh(Mesh mesh, string prefix = "")
        {
            string entry = QoBundleEntries.Mesh(MODEL, prefix + mesh.Name);
            if (!writer.Contains(entry)) writer.Add(entry, BundleEntryKind.Mesh, MeshCodec.Encode(mesh));
            return entry;
        }

        NodeDescription Paramedic(string name, HumanoidSex sex, int hair, int look, Vector3 place)
        {
            var builder = new HumanoidBuilder(sex);
            var m = builder.BuildResponder(hair);
            string prefix = name + "_";
            NodeDescription Skinned(Mesh mesh, string material) =>
                new() { Name = mesh.Name, Renderer = new RendererDescription { Kind = "skinned", Mesh = Mesh(mesh, prefix), Material = material, RootBone = "Hips" } };
            string Look(string key) => key + look.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var bones = PpeAvatar.Skeleton(builder.Sk);
            var node = PpeAvatar.Node(name, place);
            node.Children =
            [
                bones[(int)JOINT.Hips],
                Skinned(m.Skin, Look("Skin")), Skinned(m.EyeR, "Eyes"), Skinned(m.EyeL, "Eyes"), Skinned(m.Hair, Look("Hair")),
                Skinned(m.Cap, "Cap"), Skinned(m.Uniform, "Uniform"), Skinned(m.Bands, "Bands"), Skinned(m.Gloves, "Gloves"), Skinned(m.Boots, "Boots"),
            ];
            return node;
        }

        var body = PpeAvatar.Node(ParamedicCrew.STRETCHER_BODY, new Vector3(0, ParamedicClips.CARRY_HEIGHT, 0));
        body.Children = [.. StretcherMeshes().Select(mesh => new NodeDescription
        {
            Name = mesh.Name,
            Renderer = new RendererDescription { Kind = "mesh", Mesh = Mesh(mesh), Material = "Stretcher" },
        })];
        // Grips are held with the fingers pointing down, so each hand's bone axis (+X left, -X right) turns to -Y.
        var left = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2);
        var right = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        body.Children.Add(PpeAvatar.Node(ParamedicCrew.FRONT_LEFT_HANDLE, new Vector3(HANDLE_X, 0, HANDLE_Z), left));
        body.Children.Add(PpeAvatar.Node(ParamedicCrew.FRONT_RIGHT_HANDLE, new Vector3(-HANDLE_X, 0, HANDLE_Z), right));
        body.Children.Add(PpeAvatar.Node(ParamedicCrew.BACK_LEFT_HANDLE, new Vector3(HANDLE_X, 0, -HANDLE_Z), left));
        body.Children.Add(PpeAvatar.Node(ParamedicCrew.BACK_RIGHT_HANDLE, new Vector3(-HANDLE_X, 0, -HANDLE_Z), right));
        body.Children.Add(PpeAvatar.Node(ParamedicCrew.PATIENT_POINT, new Vector3(0, ParamedicClips.LYING_POINT, 0)));
        var stretcher = PpeAvatar.Node(ParamedicCrew.STRETCHER, Vector3.Zero);
        stretcher.Children = [body];

        var root = PpeAvatar.Node(MODEL, Vector3.Zero);
        root.Children =
        [
            Paramedic(ParamedicCrew.FRONT, HumanoidSex.Male, 0, 0, FrontPlace),
            Paramedic(ParamedicCrew.BACK, HumanoidSex.Female, 2, 1, BackPlace),
            stretcher,
        ];
        var template = new ModelTemplate { Name = MODEL, Root = root };
        foreach (var (key, colour) in s_Materials)
        {
            template.Materials[key] = new MaterialDescription
            {
                Shader = SHADER,
                Color = [colour.r, colour.g, colour.b, colour.a],
                Floats = new() { [ParamedicManager.ALPHA_FADE] = 1f },
            };
        }
        writer.AddText(QoBundleEntries.Template(MODEL), BundleEntryKind.Template, template.ToJson());
    }

    // A folding stretcher in the moving part's frame: poles at hand height (y = 0) along Z, an orange canvas, black grips,
    // a pillow at the head end (-Z), two straps, and legs with castors reaching 0.3 below the poles.
    private static List<Mesh> StretcherMeshes()
    {
        var kit = new MapKit("Stretcher");
        var metal = MapKit.Rgb(196, 202, 210);
        var dark = MapKit.Rgb(34, 34, 38);
        foreach (float x in (float[])[-HANDLE_X, HANDLE_X])
        {
            kit.Box(new Vector3(x, 0, 0), new Vector3(0.04f, 0.04f, 2.16f), metal);
            foreach (float z in (float[])[-HANDLE_Z, HANDLE_Z]) kit.Box(new Vector3(x, 0, z), new Vector3(0.056f, 0.056f, 0.2f), dark);
            foreach (float z in (float[])[-0.62f, 0.62f])
            {
                kit.Box(new Vector3(x * 0.92f, -0.145f, z), new Vector3(0.03f, 0.27f, 0.03f), metal);
                kit.Box(new Vector3(x * 0.92f, -0.275f, z), new Vector3(0.045f, 0.05f, 0.06f), dark);
            }
        }
        foreach (float z in (float[])[-0.86f, 0.86f]) kit.Box(new Vector3(0, -0.018f, z), new Vector3(0.58f, 0.03f, 0.03f), metal);
        kit.Box(new Vector3(0, -0.006f, 0), new Vector3(0.52f, 0.018f, 1.72f), MapKit.Rgb(222, 92, 38));
        kit.Box(new Vector3(0, 0.02f, -0.7f), new Vector3(0.38f, 0.05f, 0.2f), MapKit.Rgb(236, 238, 240));
        foreach (float z in (float[])[-0.32f, 0.36f]) kit.Box(new Vector3(0, 0.006f, z), new Vector3(0.545f, 0.012f, 0.06f), dark);
        var meshes = kit.Meshes();
        for (int i = 0; i < meshes.Count; i++) meshes[i].Name = "StretcherMesh" + (i == 0 ? "" : i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return meshes;
    }
}
