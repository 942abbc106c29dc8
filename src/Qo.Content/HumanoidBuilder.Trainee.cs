using System.Numerics;
using Qo.Engine;
using Qo.Engine.Rendering;

namespace Qo.Content;

/// <summary>The trainee of the dressing animation: skin, eyes and every garment variant, skinned on the patient skeleton.</summary>
/// <remarks>Garments are drawn in plain colours by their materials, so every vertex colour is white but the irises.</remarks>
public sealed record TraineeMeshes(
    Mesh Skin, Mesh EyesR, Mesh EyesL, Mesh Hair, Mesh ScrubCap, Mesh BareHands, Mesh ScrubGloves, Mesh ProtectiveSleeves,
    Mesh Scrubs, Mesh ProtectiveGown, Mesh ProtectiveLegs);

public sealed partial class HumanoidBuilder
{
    public TraineeMeshes BuildTrainee()
    {
        var names = HumanoidSkeleton.BoneNames;
        var bind = Sk.BindPoses();
        Mesh Make(MeshBuilder b, string name) => Plain(b.Build(name, names, bind));
        float k = Sk.Height;

        var skin = new MeshBuilder();
        AddBody(skin, CloseUp);
        AddFace(skin, 44, 36, sculpt: true);

        var cap = new MeshBuilder();
        AddHairCap(cap, 0, 40, 28, 0.009f * k);

        var scrubs = new MeshBuilder();
        scrubs.Loft(Clip(TorsoRings(), TOP_FROM, TOP_TO), CloseUp.Torso, UvTorso, Chain.Torso, Surface.Top, 0.02f * k);
        scrubs.Loft(Clip(TorsoRings(), -1, BOTTOM_TO), CloseUp.Torso, UvTorso, Chain.Torso, Surface.Bottom, 0.014f * k);
        var gown = new MeshBuilder();
        gown.Loft(Clip(TorsoRings(), -1, 0.88f), CloseUp.Torso, UvTorso, Chain.Torso, Surface.Top, 0.034f * k);
        gown.Loft(Skirt(), CloseUp.Torso, UvTorso, Chain.Torso, Surface.Top);
        var legs = new MeshBuilder();
        var bare = new MeshBuilder();
        var gloves = new MeshBuilder();
        var sleeves = new MeshBuilder();
        foreach (int side in (int[])[1, -1])
        {
            int arm = side > 0 ? Chain.ArmL : Chain.ArmR, leg = side > 0 ? Chain.LegL : Chain.LegR;
            scrubs.Loft(Clip(ArmRings(side), -1, 0.3f), CloseUp.Arm, UvArm(side), arm, Surface.Top, 0.014f * k);
            scrubs.Loft(Clip(LegRings(side), -1, 0.97f), CloseUp.Leg, UvLeg(side), leg, Surface.Bottom, 0.012f * k);
            gown.Loft(Clip(ArmRings(side), -1, 0.9f), CloseUp.Arm, UvArm(side), arm, Surface.Top, 0.026f * k);
            legs.Loft(Clip(LegRings(side), 0.45f, 1.06f), CloseUp.Leg, UvLeg(side), leg, Surface.Bottom, 0.026f * k);
            legs.Loft(FootRings(side), CloseUp.Foot, UvFoot(side), side > 0 ? Chain.FootL : Chain.FootR, Surface.Bottom, 0.032f * k);
            bare.Loft(Clip(ArmRings(side), 0.28f, 1.02f), CloseUp.Arm, UvArm(side), arm, Surface.Skin, 0.002f * k);
            AddHand(bare, side, 0.002f * k, CloseUp);
            gloves.Loft(Clip(ArmRings(side), 0.8f, 1.02f), CloseUp.Arm, UvArm(side), arm, Surface.Skin, 0.005f * k);
            AddHand(gloves, side, 0.004f * k, CloseUp);
            sleeves.Loft(Clip(ArmRings(side), 0.45f, 0.96f), CloseUp.Arm, UvArm(side), arm, Surface.Top, 0.03f * k);
            AddHand(sleeves, side, 0.005f * k, CloseUp);
        }

        return new TraineeMeshes(Make(skin, "Skin"), Iris(Make(Eye(-1), "EyesR"), EyeCentre(-1)), Iris(Make(Eye(1), "EyesL"), EyeCentre(1)),
            Make(Hair(0), "Hair"), Make(cap, "ScrubCap"), Make(bare, "BareHands"), Make(gloves, "ScrubGloves"), Make(sleeves, "ProtectiveSleeves"),
            Make(scrubs, "Scrubs"), Make(gown, "ProtectiveGown"), Make(legs, "ProtectiveLegs"));
    }

    // The gown's skirt: from the hips, where it meets the gown's body, down over both legs to below the knees.
    private List<Ring> Skirt()
    {
        float h = Sk.Height;
        (float y, float rx, float rz)[] rows = [(0.92f, 0.205f, 0.145f), (0.8f, 0.215f, 0.15f), (0.65f, 0.222f, 0.152f), (0.46f, 0.228f, 0.155f), (0.44f, 0.2f, 0.13f)];
        return [.. rows.Select(r => new Ring(new Vector3(0, r.y * h, -0.005f * h), Vector3.UnitX, Vector3.UnitZ, r.rx * h, r.rz * h)
        {
            Exponent = 2.3f,
            Weights = BoneWeight.Single((int)QoConfig.JOINT.Hips),
            Along = 0,
        })];
    }

    /// <summary>Where goggles sit on the head: at the height of the eyes, on the head's vertical axis.</summary>
    public Vector3 GogglesSocket => new(0, EyeCentre(1).Y, HeadCentre.Z);

    /// <summary>Where a mask sits: at the height of the mouth, on the head's vertical axis.</summary>
    public Vector3 MaskSocket => new(0, HeadCentre.Y - 0.06f * Sk.Height, HeadCentre.Z);

    /// <summary>Goggles around the socket: a clear wrap-around visor over the eyes and a strap round the back of the head.</summary>
    public Mesh Goggles() => HeadPiece("Goggles", GogglesSocket, (-0.2f, 0.26f, 1.25f, 0.016f, 0.01f), (-0.06f, 0.06f, 0.012f));

    /// <summary>A mask around the socket: a cup over nose and mouth and a strap round the back of the head.</summary>
    public Mesh Mask() => HeadPiece("Mask", MaskSocket, (-0.55f, 0.42f, 1.15f, 0.012f, 0.028f), (0.1f, 0.16f, 0.01f));

    // A piece worn at a socket of the head: a front between latitudes around the socket's own (radians), reaching a
    // longitude each side and standing off the head, bulging forward, and a strap round the back.
    private Mesh HeadPiece(string name, Vector3 socket, (float below, float above, float reach, float off, float bulge) front, (float below, float above, float off) strap)
    {
        var radii = HeadRadii;
        var centre = HeadCentre;
        float at = MathF.Asin(Math.Clamp((socket.Y - centre.Y) / radii.Y, -1, 1));
        float k = Sk.Height;
        var b = new MeshBuilder();
        Band(b, radii + new Vector3(front.off * k), at + front.below, at + front.above, -front.reach, front.reach, socket - centre, front.bulge * k);
        Band(b, radii + new Vector3(strap.off * k), at + strap.below, at + strap.above, front.reach - 0.05f, MathF.Tau - front.reach + 0.05f, socket - centre, 0);
        return Plain(b.Build(name, [], []));
    }

    // A piece of the head's ellipsoid between two latitudes and longitudes (0 = facing forward), relative to a socket
    // that sits `socket` away from the head's centre, bulging forward by `front` at the middle.
    private static void Band(MeshBuilder b, Vector3 radii, float lat0, float lat1, float lon0, float lon1, Vector3 socket, float front)
    {
        const int rows = 8, cols = 28;
        int first = b.VertexCount;
        for (int i = 0; i < rows; i++)
        {
            float lat = Single.Lerp(lat1, lat0, i / (float)(rows - 1));
            for (int j = 0; j < cols; j++)
            {
                float lon = Single.Lerp(lon0, lon1, j / (float)(cols - 1));
                var d = new Vector3(MathF.Cos(lat) * MathF.Sin(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Cos(lon));
                var p = d * radii;
                float bulge = MathF.Max(0, MathF.Cos(lon)) * MathF.Sin(MathF.PI * i / (rows - 1));
                p += Vector3.Normalize(d) * (front * bulge);
                b.Add(p - socket, new Vector2(j / (float)(cols - 1), i / (float)(rows - 1)), Color.white, default);
            }
        }
        b.Grid(first, rows, cols);
    }

    /// <summary>A waste can: an open cylinder with a floor and a rolled rim, standing on its origin.</summary>
    public static Mesh TrashCan(float radius = 0.17f, float height = 0.34f)
    {
        var b = new MeshBuilder();
        var rings = new List<Ring>();
        (float y, float r)[] profile = [(0.002f, 0.9f), (0.02f, 0.96f), (height * 0.5f, 0.98f), (height - 0.02f, 1f), (height, 1.04f), (height + 0.008f, 1.02f)];
        foreach (var (y, r) in profile)
            rings.Add(new Ring(new Vector3(0, y, 0), Vector3.UnitX, Vector3.UnitZ, radius * r, radius * r) { Thin = Vector2.One, Heavy = Vector2.One });
        b.Loft(rings, 32, new RectF(0, 0, 1, 1), 0);
        // The floor, seen from above through the open top.
        int centre = b.Add(new Vector3(0, 0.02f, 0), new Vector2(0.5f, 0.5f), Color.white, default);
        int rim = b.VertexCount;
        for (int s = 0; s <= 32; s++)
        {
            float a = MathF.Tau * s / 32;
            b.Add(new Vector3(MathF.Cos(a) * radius * 0.95f, 0.02f, MathF.Sin(a) * radius * 0.95f), new Vector2(0.5f, 0.5f), Color.white, default);
        }
        for (int s = 0; s < 32; s++) b.Tri(centre, rim + s + 1, rim + s);
        return Plain(b.Build("TrashCan", [], []));
    }

    private static Mesh Plain(Mesh mesh)
    {
        mesh.Colors = [.. mesh.Colors.Select(_ => Color.white)];
        return mesh;
    }

    // The front of the eyeball is painted dark (iris and pupil); the rest stays white.
    private Mesh Iris(Mesh eye, Vector3 centre)
    {
        var colours = new Color[eye.Vertices.Length];
        var dark = Color.FromBytes(62, 44, 30);
        for (int i = 0; i < colours.Length; i++)
        {
            var d = Vector3.Normalize(eye.Vertices[i] - centre);
            colours[i] = d.Z > 0.82f ? dark : Color.white;
        }
        eye.Colors = colours;
        return eye;
    }
}
