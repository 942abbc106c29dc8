using System.Numerics;
using Qo.Engine;
using Qo.Engine.Bundles;
using Qo.Engine.Rendering;
using Qo.PPE;
using static Qo.QoConfig;

namespace Qo.Content.Ppe;

// The trainee avatar of the dressing animation and what it puts on, as bundle entries: the avatar (skeleton with
// sockets, the worn parts and the hidden variants), goggles, a mask and a waste can, each a model template over
// its meshes. Built from the male patient figure, so the same sources always give the same bytes.
internal static class PpeAvatar
{
    private const string SHADER = "Lit";

    private static readonly (string key, Color colour)[] s_Materials =
    [
        ("Skin", Color.FromBytes(224, 178, 146)),
        ("Eyes", Color.white),
        ("Hair", Color.FromBytes(46, 34, 28)),
        ("ScrubCap", Color.FromBytes(52, 128, 132)),
        ("Scrubs", Color.FromBytes(56, 136, 140)),
        ("Protective", Color.FromBytes(236, 240, 246)),
        ("Glove", Color.FromBytes(86, 126, 214)),
        ("Goggles", new Color(0.72f, 0.86f, 0.95f, 0.78f)),
        ("Mask", Color.FromBytes(246, 248, 250)),
        ("TrashCan", Color.FromBytes(226, 186, 40)),
    ];

    public static List<(string name, BundleEntryKind kind, byte[] bytes)> Entries()
    {
        var builder = new HumanoidBuilder(HumanoidSex.Male);
        var m = builder.BuildTrainee();
        var sk = builder.Sk;
        var entries = new List<(string, BundleEntryKind, byte[])>();
        string Mesh(string model, Mesh mesh)
        {
            string entry = QoBundleEntries.Mesh(model, mesh.Name);
            entries.Add((entry, BundleEntryKind.Mesh, MeshCodec.Encode(mesh)));
            return entry;
        }
        void Template(string name, NodeDescription root, params string[] materials)
        {
            var t = new ModelTemplate { Name = name, Root = root };
            foreach (var (key, colour) in s_Materials.Where(x => materials.Contains(x.key)))
                t.Materials[key] = new MaterialDescription { Shader = SHADER, Color = [colour.r, colour.g, colour.b, colour.a] };
            entries.Add((QoBundleEntries.Template(name), BundleEntryKind.Template, System.Text.Encoding.UTF8.GetBytes(t.ToJson())));
        }
        NodeDescription Skinned(string node, string model, Mesh mesh, string material, bool active = true) =>
            new() { Name = node, Active = active, Renderer = new RendererDescription { Kind = "skinned", Mesh = Mesh(model, mesh), Material = material, RootBone = "Hips" } };

        const string A = AvatarLookDevScene.AVATAR;
        var bones = Skeleton(sk);
        var head = bones[(int)JOINT.Head];
        var hand = bones[(int)JOINT.RightHand];
        (head.Children ??= []).Add(Node(AvatarLookDevScene.SOCKET_GOGGLES, builder.GogglesSocket - sk[JOINT.Head]));
        head.Children.Add(Node(AvatarLookDevScene.SOCKET_MASK, builder.MaskSocket - sk[JOINT.Head]));
        // The hand socket below the palm, where a held thing rests.
        (hand.Children ??= []).Add(Node(AvatarLookDevScene.SOCKET_RIGHT_HAND, new Vector3(-0.06f, -0.03f, 0)));
        var variants = new NodeDescription
        {
            Name = AvatarLookDevScene.VARIANTS,
            Active = false,
            Children =
            [
                Skinned("Hair_ScrubCap", A, m.ScrubCap, "ScrubCap"),
                Skinned("Hair_Hair", A, m.Hair, "Hair"),
                Skinned("Arms_BareHands", A, m.BareHands, "Skin"),
                Skinned("Arms_ScrubGloves", A, m.ScrubGloves, "Glove"),
                Skinned("Arms_ProtectiveSleeves", A, m.ProtectiveSleeves, "Protective"),
                Skinned("Legs_Protective", A, m.ProtectiveLegs, "Protective"),
                Skinned("Body_Scrubs", A, m.Scrubs, "Scrubs"),
                Skinned("Body_ProtectiveGown", A, m.ProtectiveGown, "Protective"),
            ],
        };
        // The worn parts start as a trainee in scrubs with bare hands and hair; the legs are hidden at the start.
        var avatar = new NodeDescription
        {
            Name = "TraineeAvatar",
            Children =
            [
                bones[0],
                Skinned("Skin", A, m.Skin, "Skin"),
                Skinned("EyeR", A, m.EyesR, "Eyes"),
                Skinned("EyeL", A, m.EyesL, "Eyes"),
                Skinned("Hair", A, m.Hair, "Hair"),
                Skinned("Body", A, m.Scrubs, "Scrubs"),
                Skinned("Arms", A, m.BareHands, "Skin"),
                Skinned("Legs", A, m.ProtectiveLegs, "Protective"),
                variants,
            ],
        };
        // The worn parts and their variants share meshes; each mesh is written once.
        entries = [.. entries.DistinctBy(e => e.Item1)];
        Template(A, avatar, "Skin", "Eyes", "Hair", "ScrubCap", "Scrubs", "Protective", "Glove");
        Template(AvatarLookDevScene.GOGGLES, Rigid(DummyAttach.GOGGLES_NAME, Mesh(AvatarLookDevScene.GOGGLES, builder.Goggles()), "Goggles"), "Goggles");
        Template(AvatarLookDevScene.MASK, Rigid(DummyAttach.MASK_NAME, Mesh(AvatarLookDevScene.MASK, builder.Mask()), "Mask"), "Mask");
        var can = Rigid("TrashCan", Mesh(AvatarLookDevScene.TRASH_CAN, HumanoidBuilder.TrashCan()), "TrashCan");
        // Items dropped in stack along the socket's z, which points up out of the can.
        can.Children = [Node(AvatarLookDevScene.SOCKET_TRASH_CAN, new Vector3(0, 0.16f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2))];
        Template(AvatarLookDevScene.TRASH_CAN, can, "TrashCan");
        return entries;
    }

    // The joints in T-pose as nested nodes, returned in joint order (the first is the root).
    internal static NodeDescription[] Skeleton(HumanoidSkeleton sk)
    {
        var nodes = new NodeDescription[sk.Positions.Length];
        for (int i = 0; i < nodes.Length; i++)
        {
            int up = HumanoidSkeleton.Parent(i);
            nodes[i] = Node(HumanoidSkeleton.BoneNames[i], sk.Positions[i] - (up < 0 ? Vector3.Zero : sk.Positions[up]));
            if (up >= 0) (nodes[up].Children ??= []).Add(nodes[i]);
        }
        return nodes;
    }

    internal static NodeDescription Node(string name, Vector3 position, Quaternion? rotation = null) => new()
    {
        Name = name,
        Position = [position.X, position.Y, position.Z],
        Rotation = rotation is { } q ? [q.X, q.Y, q.Z, q.W] : null,
    };

    private static NodeDescription Rigid(string name, string mesh, string material) =>
        new() { Name = name, Renderer = new RendererDescription { Kind = "mesh", Mesh = mesh, Material = material } };
}
