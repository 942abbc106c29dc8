/*
 * Builds two node trees from hard-coded shapes, one per public method. Fixed props are collected
 * in a MapKit, and PropNodes turns them into nodes once the last shape is in. The bed and its
 * linen take another path: IvMesh builds them, and the mesh callback stores them and returns the
 * entry name their renderers hold. Bed passes BedShapes to IvMesh, which supplies the moved vertex
 * positions for the blend shapes. Nodes name their materials "Props" and "Floor", so the template
 * that owns a tree must define both.
 */
using System.Numerics;
using Qo.Content.Maps;
using Qo.Engine;
using Qo.Engine.Bundles;
using Qo.Engine.Rendering;
using N = Qo.Procedures.Rig.IVSetNames;

namespace Qo.Content.Iv;

// The two rooms of the procedure: a single ward room (head wall with gas outlets, window and curtain, monitor, locker,
// over-bed table, IV pole with its bag) around an electric ward bed whose back rest, knee break, height and side rails
// are blend shapes; and the nurses' station where the tray is made up. Props are vertex-coloured merged meshes.
internal static class IvRooms
{
    /// <summary>
    /// Scales 0-255 channels to 0-1, so 232 becomes about 0.91; alpha is already 0-1. The f suffix
    /// matters: integer division would turn every channel below 255 into 0. Nothing is clamped.
    /// </summary>
    private static Color Rgb(int r, int g, int b, float a = 1) => new(r / 255f, g / 255f, b / 255f, a);

    /// <summary>
    /// The kit's shapes reach the bundle through w, while the bed and linen go through mesh, which
    /// takes a name and a mesh and gives back the entry to put in the renderer. Boxes are given as
    /// centre and full size, so a wall centred at y 1.35 with height 2.7 stands on the floor at 0.
    /// </summary>
    public static NodeDescription PatientRoom(BundleWriter w, Func<string, Mesh, string> mesh)
    {
        var kit = new MapKit(N.PATIENT_ROOM);
        var wall = Rgb(232, 236, 228);
        var trim = Rgb(196, 204, 200);
        // Walls: head wall behind the bed, window wall on the patient's right, door wall opposite.
        kit.Box(new Vector3(0.3f, 1.35f, -0.80f), new Vector3(4.6f, 2.7f, 0.1f), wall);
        // Wall thickness is 0.1 around the centre, so the inner faces lie at x -1.90 here, x 2.55
        // opposite and z -0.75 behind the bed. Wall-mounted props are placed from those faces, so
        // moving a wall means moving them too.
        kit.Box(new Vector3(-1.95f, 1.35f, 1.2f), new Vector3(0.1f, 2.7f, 4.2f), wall);
        kit.Box(new Vector3(2.6f, 1.35f, 1.2f), new Vector3(0.1f, 2.7f, 4.2f), wall);
        // The ceiling's underside is 2.72 - 0.025 = 2.695, just below the wall tops at 2.7, so no
        // gap shows along the edge.
        kit.Box(new Vector3(0.3f, 2.72f, 1.2f), new Vector3(4.6f, 0.05f, 4.2f), Rgb(246, 246, 244));
        kit.Box(new Vector3(0.3f, 0.06f, -0.74f), new Vector3(4.6f, 0.12f, 0.02f), trim);
        kit.Box(new Vector3(-1.89f, 0.06f, 1.2f), new Vector3(0.02f, 0.12f, 4.2f), trim);
        // Window with sky and frame on the side wall, a curtain drawn back beside it.
        kit.Box(new Vector3(-1.89f, 1.55f, 0.9f), new Vector3(0.02f, 1.2f, 1.5f), Rgb(176, 212, 236));
        // The bars reach x -1.865 while the pane stops at -1.88, so the frame stands 0.015 proud
        // and is not hidden in the glass.
        kit.Box(new Vector3(-1.88f, 1.55f, 0.9f), new Vector3(0.03f, 1.26f, 0.05f), Rgb(238, 240, 240));
        kit.Box(new Vector3(-1.88f, 1.55f, 0.9f), new Vector3(0.03f, 0.05f, 1.56f), Rgb(238, 240, 240));
        kit.Box(new Vector3(-1.86f, 0.93f, 0.9f), new Vector3(0.08f, 0.04f, 1.6f), Rgb(238, 240, 240));
        // Odd strips shift by 0.02, so the steps between centres alternate between 0.11 and 0.07.
        // With strips 0.1 wide that gives folds in overlapping pairs instead of one flat sheet.
        // They cover z -0.10 to 0.47, and the pane starts at 0.15, so only its near edge is
        // covered.
        for (int i = 0; i < 6; i++) kit.Box(new Vector3(-1.80f, 1.4f, -0.05f + i * 0.09f + (i % 2) * 0.02f), new Vector3(0.05f, 2.2f, 0.1f), Rgb(150, 186, 196));
        kit.Box(new Vector3(-1.78f, 2.55f, 1.2f), new Vector3(0.03f, 0.03f, 3.9f), Rgb(200, 204, 208));
        // Head wall panel: gas outlets, suction, nurse call and the reading light.
        kit.Box(new Vector3(0f, 1.45f, -0.74f), new Vector3(2.1f, 0.32f, 0.06f), Rgb(210, 220, 226));
        kit.Cylinder(new Vector3(-0.55f, 1.45f, -0.70f), 0.03f, 0.03f, 0.03f, Rgb(40, 160, 80), 10, 0, 90);
        kit.Cylinder(new Vector3(-0.40f, 1.45f, -0.70f), 0.03f, 0.03f, 0.03f, Rgb(240, 240, 240), 10, 0, 90);
        kit.Cylinder(new Vector3(-0.25f, 1.45f, -0.70f), 0.03f, 0.03f, 0.03f, Rgb(230, 200, 40), 10, 0, 90);
        kit.Box(new Vector3(-0.55f, 1.32f, -0.66f), new Vector3(0.05f, 0.12f, 0.05f), Rgb(236, 240, 240));
        kit.Box(new Vector3(0.5f, 1.45f, -0.70f), new Vector3(0.12f, 0.08f, 0.03f), Rgb(214, 60, 60));
        kit.Box(new Vector3(0f, 1.75f, -0.72f), new Vector3(1.0f, 0.06f, 0.1f), Rgb(246, 246, 240));
        // Vital-signs monitor on a wall arm, screen lit.
        kit.Box(new Vector3(-0.85f, 1.65f, -0.62f), new Vector3(0.42f, 0.32f, 0.08f), Rgb(52, 58, 66));
        // The monitor is layered by depth: the case front is at z -0.58, the screen fills -0.58 to
        // -0.57, and the traces lie on it from -0.570 to -0.566. Keep these steps when moving it,
        // or the lit parts sink into the case.
        kit.Box(new Vector3(-0.85f, 1.65f, -0.575f), new Vector3(0.36f, 0.25f, 0.01f), Rgb(18, 30, 36));
        kit.Box(new Vector3(-0.92f, 1.70f, -0.568f), new Vector3(0.18f, 0.015f, 0.004f), Rgb(60, 220, 110));
        kit.Box(new Vector3(-0.92f, 1.64f, -0.568f), new Vector3(0.18f, 0.015f, 0.004f), Rgb(240, 220, 60));
        kit.Box(new Vector3(-0.73f, 1.70f, -0.568f), new Vector3(0.06f, 0.04f, 0.004f), Rgb(60, 220, 110));
        kit.Box(new Vector3(-0.73f, 1.62f, -0.568f), new Vector3(0.06f, 0.04f, 0.004f), Rgb(80, 200, 240));
        kit.Box(new Vector3(-0.85f, 1.65f, -0.70f), new Vector3(0.06f, 0.06f, 0.16f), Rgb(160, 166, 172));
        // Bedside locker with a jug, and the over-bed table across the foot.
        kit.Box(new Vector3(-0.85f, 0.42f, -0.35f), new Vector3(0.45f, 0.84f, 0.45f), Rgb(214, 196, 168));
        // The slab's top is 0.85 + 0.015 = 0.865, which is the y given to the jug and cup: a kit
        // cylinder is placed by its base, not its centre.
        kit.Box(new Vector3(-0.85f, 0.85f, -0.35f), new Vector3(0.47f, 0.03f, 0.47f), Rgb(232, 226, 214));
        kit.Cylinder(new Vector3(-0.9f, 0.865f, -0.42f), 0.045f, 0.04f, 0.2f, Rgb(200, 226, 240, 1), 12);
        kit.Cylinder(new Vector3(-0.75f, 0.865f, -0.3f), 0.035f, 0.035f, 0.1f, Rgb(246, 246, 246), 12);
        // The top spans x 0.51 to 0.93, just clear of the bed's end boards, whose caps reach 0.49.
        kit.Box(new Vector3(0.72f, 0.82f, 1.02f), new Vector3(0.42f, 0.03f, 0.8f), Rgb(226, 214, 190));
        kit.Box(new Vector3(0.86f, 0.41f, 1.02f), new Vector3(0.05f, 0.8f, 0.05f), Rgb(160, 166, 172));
        kit.Box(new Vector3(0.86f, 0.03f, 1.02f), new Vector3(0.5f, 0.04f, 0.06f), Rgb(160, 166, 172));
        // Visitor's chair.
        kit.Box(new Vector3(1.5f, 0.45f, -0.35f), new Vector3(0.5f, 0.08f, 0.5f), Rgb(72, 118, 142));
        kit.Box(new Vector3(1.5f, 0.8f, -0.58f), new Vector3(0.5f, 0.6f, 0.06f), Rgb(72, 118, 142));
        // The block rises from the floor to 0.44 and overlaps the seat's underside at 0.41, so the
        // chair has no visible joint.
        kit.Box(new Vector3(1.5f, 0.22f, -0.35f), new Vector3(0.45f, 0.44f, 0.42f), Rgb(150, 156, 162));
        // IV pole at the bed's foot with a litre bag and drip chamber; the line runs down to the regulator.
        var pole = new Vector3(-0.42f, 0, 1.36f);
        kit.Cylinder(pole, 0.012f, 0.012f, 2.0f, Rgb(196, 200, 206), 8);
        for (int i = 0; i < 5; i++)
        {
            // Five feet at 72 degree steps. A foot is 0.26 long and centred 0.13 out, so its inner
            // end meets the pole's axis. The angle is passed in degrees and negated because a
            // positive turn about Y carries +X towards -Z, while the offset runs towards +Z. For i
            // = 1 the offset is about (0.040, 0.04, 0.124) and the turn -72.
            float a = i * MathF.Tau / 5;
            kit.Box(pole + new Vector3(0.13f * MathF.Cos(a), 0.04f, 0.13f * MathF.Sin(a)), new Vector3(0.26f, 0.025f, 0.025f), Rgb(170, 176, 184), -a * 180 / MathF.PI);
        }
        kit.Box(pole + new Vector3(0, 2.0f, 0), new Vector3(0.24f, 0.015f, 0.015f), Rgb(196, 200, 206));
        // The bag spans y 1.77 to 1.99: its top ends just under the crossbar at 2.0, and its
        // bottom meets the drip chamber, which starts at 1.70 and is 0.07 tall.
        kit.Box(pole + new Vector3(0.09f, 1.88f, 0), new Vector3(0.14f, 0.22f, 0.045f), Rgb(226, 238, 248, 1));
        kit.Box(pole + new Vector3(0.09f, 1.9f, 0.024f), new Vector3(0.09f, 0.08f, 0.003f), Rgb(250, 250, 250));
        kit.Cylinder(pole + new Vector3(0.09f, 1.70f, 0), 0.012f, 0.012f, 0.07f, Rgb(214, 232, 242), 10);
        kit.Cylinder(pole + new Vector3(0.11f, 1.19f, 0.09f), 0.0025f, 0.0025f, 0.5f, Rgb(214, 228, 236), 6);
        // Hand-rub dispenser by the door and a sharps bin on its bracket.
        kit.Box(new Vector3(2.54f, 1.3f, 0.3f), new Vector3(0.08f, 0.24f, 0.11f), Rgb(246, 246, 246));
        // The blue panel reaches x 2.495 against the housing's 2.50, so it shows by 0.005 on the
        // side facing the room.
        kit.Box(new Vector3(2.53f, 1.26f, 0.3f), new Vector3(0.07f, 0.12f, 0.09f), Rgb(90, 170, 220));
        kit.Box(new Vector3(2.5f, 1.0f, 0.75f), new Vector3(0.14f, 0.22f, 0.18f), Rgb(236, 196, 40));
        kit.Box(new Vector3(2.5f, 1.13f, 0.75f), new Vector3(0.15f, 0.04f, 0.19f), Rgb(214, 60, 50));
        // Wall clock over the door wall.
        kit.Cylinder(new Vector3(2.55f, 2.1f, 1.4f), 0.14f, 0.14f, 0.03f, Rgb(250, 250, 250), 16, 0, 90);

        // Called after the last shape, since the nodes are made from what the kit holds.
        var nodes = kit.PropNodes(w, "Props");
        // 2.3 and 2.1 are half the ceiling's 4.6 by 4.2, and the position below reuses its centre
        // (0.3, 1.2). Resize or move the two together.
        var floor = MapKit.Ground(w, N.PATIENT_ROOM, "Floor", 2.3f, 2.1f, "Floor");
        floor.Position = [0.3f, 0.001f, 1.2f];
        var room = new NodeDescription { Name = N.PATIENT_ROOM, Children = [floor, .. nodes] };
        room.Children.Add(new NodeDescription
        {
            Name = N.BED,
            Renderer = new RendererDescription { Kind = "skinned", Mesh = mesh(N.BED, Bed()), Material = "Props" },
        });
        // The linen is a plain mesh, built without blend shapes, where the bed's renderer is
        // "skinned" because its mesh carries four.
        room.Children.Add(new NodeDescription { Name = "Linen", Renderer = new RendererDescription { Kind = "mesh", Mesh = mesh("Linen", Linen()), Material = "Props" } });
        // The reflection probe is the first child of the room's last child, where the procedure looks for it.
        room.Children.Add(new NodeDescription { Name = N.PROBES, Children = [new NodeDescription { Name = "Reflection Probe", Position = [0, 1.2f, 0.5f] }] });
        return room;
    }

    // Back rest: the head section turns up about its hinge; knee break: the knee section peaks; height: the deck rises;
    // rails: the side rails fold down.
    private static Vector3[] BedShapes(Vector3 p)
    {
        // Works out four independent targets for one vertex. Each starts from the rest position p,
        // not from another target, and a vertex outside a shape's zone gets p back, so that shape
        // leaves it still. The zones are tested on position alone, so resizing or moving a bed
        // part can bring it into a shape or drop it out.
        var back = p;
        if (p.Z < 0.05f && p.Y > 0.47f && p.Y < 1.2f)
        {
            var hinge = new Vector3(0, 0.5f, 0.05f);
            // A positive turn about X lifts points on the -Z side. A point 0.5 behind the hinge at
            // hinge height ends about 0.38 higher and 0.32 behind it.
            var q = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 50 * MathF.PI / 180);
            back = hinge + Vector3.Transform(p - hinge, q);
        }
        var knee = p;
        // The lift is a tent over z: 0.14 at z 1.0, 0.07 at 0.85 and nothing at 0.7 and 1.3, so
        // the raised part joins the flat deck without a step.
        if (p.Z > 0.7f && p.Z < 1.3f && p.Y > 0.47f && p.Y < 0.72f) knee.Y += 0.14f * (1 - MathF.Abs(p.Z - 1.0f) / 0.3f);
        // The cut at 0.3 runs through the legs, which span y 0.03 to 0.33: their tops rise by 0.2
        // while their feet stay down, so they stretch, and the castors remain on the floor.
        var height = p.Y > 0.3f ? p + new Vector3(0, 0.2f, 0) : p;
        // 0.455 lies between the mattress edge at 0.45 and the rails' inner face at 0.465, so the
        // mattress is left out. The z limits leave out the head and foot boards, which are as wide
        // as the rails.
        var rails = MathF.Abs(p.X) > 0.455f && p.Y > 0.6f && p.Z > 0.0f && p.Z < 1.1f ? p - new Vector3(0, 0.3f, 0) : p;
        // The order must match the names given to IvMesh in Bed, since nothing but position in the
        // array ties a target to its name.
        return [back, knee, height, rails];
    }

    private static Mesh Bed()
    {
        // The shape names pair by index with the array BedShapes returns; add, remove or reorder
        // both together.
        var m = new IvMesh(BedShapes, "BackRest", "KneeBreak", "Height", "SideRails");
        var frame = Rgb(200, 206, 214);
        var dark = Rgb(70, 76, 84);
        m.Box(new Vector3(0, 0.42f, 0.5f), new Vector3(0.94f, 0.08f, 2.1f), frame);
        // The mattress top is 0.55 + 0.06 = 0.61, the height on which Linen lays its sheet and
        // pillow.
        m.Box(new Vector3(0, 0.55f, 0.5f), new Vector3(0.90f, 0.12f, 2.02f), Rgb(64, 112, 156));
        m.Box(new Vector3(0, 0.25f, 0.5f), new Vector3(0.5f, 0.3f, 1.2f), dark);
        foreach (float x in new[] { -0.38f, 0.38f })
            foreach (float z in new[] { -0.45f, 1.45f })
            {
                m.Box(new Vector3(x, 0.18f, z), new Vector3(0.05f, 0.3f, 0.05f), frame);
                // Here a cylinder is given by its two end points, unlike the kit's. The axis runs
                // along x at y 0.05 with radius 0.05, so the castor just touches the floor.
                m.Cylinder(new Vector3(x - 0.03f, 0.05f, z), new Vector3(x + 0.03f, 0.05f, z), 0.05f, 0.05f, dark, 12);
            }
        m.Box(new Vector3(0, 0.85f, -0.58f), new Vector3(0.96f, 0.75f, 0.05f), Rgb(226, 228, 230));
        m.Box(new Vector3(0, 1.2f, -0.58f), new Vector3(0.98f, 0.06f, 0.07f), Rgb(90, 140, 180));
        m.Box(new Vector3(0, 0.72f, 1.6f), new Vector3(0.96f, 0.5f, 0.05f), Rgb(226, 228, 230));
        m.Box(new Vector3(0, 0.95f, 1.6f), new Vector3(0.98f, 0.05f, 0.07f), Rgb(90, 140, 180));
        foreach (float x in new[] { -0.48f, 0.48f })
        {
            m.Box(new Vector3(x, 0.85f, 0.3f), new Vector3(0.03f, 0.03f, 0.9f), frame);
            m.Box(new Vector3(x, 0.72f, 0.3f), new Vector3(0.03f, 0.03f, 0.9f), frame);
            // The posts run from y 0.72 to 0.85, the centre lines of the two rails, at z -0.1,
            // 0.17, 0.44 and 0.71.
            for (int i = 0; i < 4; i++) m.Box(new Vector3(x, 0.785f, -0.1f + i * 0.27f), new Vector3(0.03f, 0.13f, 0.03f), frame);
        }
        return m.Build(N.BED);
    }

    // Sheet, pillow and the blanket over the legs below the hands.
    private static Mesh Linen()
    {
        var m = new IvMesh();
        // The sheet fills y 0.61 to 0.62 and is 0.01 wider than the mattress on either side, so
        // the mattress does not show through it.
        m.Box(new Vector3(0, 0.615f, 0.5f), new Vector3(0.92f, 0.01f, 2.02f), Rgb(242, 246, 250));
        m.Ellipsoid(new Vector3(0, 0.68f, -0.33f), new Vector3(0.32f, 0.07f, 0.17f), Rgb(250, 252, 254), 10, 18);
        var centres = new List<Vector3>();
        var radii = new List<Vector2>();
        // Eleven rings carry the blanket from z 0.80 to 1.62. Their centres sit at 0.62, on the
        // sheet, so the upper half of the tube forms the visible arch.
        for (int i = 0; i <= 10; i++)
        {
            float z = 0.80f + 0.82f * i / 10;
            // High enough over the feet that the toes stay under it.
            float h = i == 0 ? 0.16f : 0.34f - 0.02f * i / 10;
            centres.Add(new Vector3(0, 0.62f, z));
            radii.Add(new Vector2(h, 0.47f));
        }
        m.Tube(centres, radii, Vector3.UnitY, Rgb(196, 214, 232), 24);
        return m.Build("Linen");
    }

    /// <summary>
    /// Takes no mesh callback because its shapes all go through the kit. The room starts at z 4.15,
    /// beyond the patient room's end at 3.3, so the two do not overlap in shared coordinates.
    /// </summary>
    public static NodeDescription NurseStation(BundleWriter w)
    {
        var kit = new MapKit(N.NURSE_STATION);
        var wall = Rgb(226, 232, 236);
        var counter = Rgb(238, 238, 232);
        var cupboard = Rgb(176, 200, 214);
        kit.Box(new Vector3(-0.2f, 1.35f, 4.2f), new Vector3(5.0f, 2.7f, 0.1f), wall);
        kit.Box(new Vector3(-2.5f, 1.35f, 6.2f), new Vector3(0.1f, 2.7f, 4.0f), wall);
        kit.Box(new Vector3(-0.2f, 2.72f, 6.2f), new Vector3(5.0f, 0.05f, 4.0f), Rgb(246, 246, 244));
        // Back counter with cupboards under and over, the sink, the computer and stock bins.
        kit.Box(new Vector3(-0.5f, 0.45f, 4.55f), new Vector3(3.6f, 0.9f, 0.6f), cupboard);
        kit.Box(new Vector3(-0.5f, 0.915f, 4.55f), new Vector3(3.64f, 0.03f, 0.64f), counter);
        kit.Box(new Vector3(-0.5f, 1.95f, 4.42f), new Vector3(3.6f, 0.7f, 0.35f), cupboard);
        // Six doors at a 0.6 pitch fill the 3.6 wide cupboard; at 0.56 wide they leave 0.04 gaps
        // that read as joints.
        for (int i = 0; i < 6; i++) kit.Box(new Vector3(-2.0f + i * 0.6f, 0.45f, 4.86f), new Vector3(0.56f, 0.84f, 0.01f), Rgb(196, 216, 228));
        kit.Box(new Vector3(-1.6f, 0.92f, 4.55f), new Vector3(0.5f, 0.04f, 0.4f), Rgb(190, 196, 200));
        kit.Cylinder(new Vector3(-1.6f, 0.93f, 4.35f), 0.015f, 0.015f, 0.3f, Rgb(200, 204, 210), 8);
        kit.Box(new Vector3(0.4f, 1.15f, 4.45f), new Vector3(0.5f, 0.34f, 0.04f), Rgb(36, 40, 46));
        kit.Box(new Vector3(0.4f, 1.15f, 4.475f), new Vector3(0.46f, 0.29f, 0.01f), Rgb(70, 130, 180));
        kit.Box(new Vector3(0.4f, 0.96f, 4.5f), new Vector3(0.2f, 0.06f, 0.12f), Rgb(60, 64, 70));
        kit.Box(new Vector3(0.4f, 0.935f, 4.7f), new Vector3(0.44f, 0.02f, 0.14f), Rgb(50, 54, 60));
        for (int i = 0; i < 5; i++)
        {
            // The bins' tops are at 1.52 + 0.08 = 1.60, level with the underside of the upper
            // cupboard, so they hang directly below it.
            var bin = new Vector3(-1.0f + i * 0.22f, 1.52f, 4.42f);
            kit.Box(bin, new Vector3(0.2f, 0.16f, 0.3f), i % 2 == 0 ? Rgb(60, 130, 200) : Rgb(230, 90, 80));
        }
        // Glove boxes and a hand-rub dispenser on the side wall.
        for (int i = 0; i < 3; i++) kit.Box(new Vector3(-2.42f, 1.35f, 5.2f + i * 0.3f), new Vector3(0.12f, 0.13f, 0.26f), i == 1 ? Rgb(130, 120, 210) : Rgb(250, 250, 250));
        kit.Box(new Vector3(-2.42f, 1.2f, 6.3f), new Vector3(0.08f, 0.24f, 0.11f), Rgb(246, 246, 246));
        // The treatment trolley where the cannulation tray is laid out: kidney dish, packs, tourniquet and swabs.
        var top = new Vector3(-0.3f, 0.9f, 5.55f);
        kit.Box(top - new Vector3(0, 0.45f, 0), new Vector3(1.0f, 0.06f, 0.6f), Rgb(200, 206, 212));
        kit.Box(top, new Vector3(1.0f, 0.03f, 0.6f), Rgb(214, 220, 226));
        foreach (float x in new[] { -0.47f, 0.47f })
            foreach (float z in new[] { -0.27f, 0.27f })
            {
                kit.Box(top + new Vector3(x, -0.45f, z), new Vector3(0.03f, 0.9f, 0.03f), Rgb(176, 182, 190));
                // 0.9 - 0.86 = 0.04 puts the wheel's centre one radius above the floor.
                kit.Wheel(top + new Vector3(x, -0.86f, z), 0.04f, 0.03f, 0);
            }
        // The tray's underside is at 0.93 - 0.015 = 0.915, exactly the trolley's upper surface.
        kit.Box(top + new Vector3(-0.1f, 0.03f, 0), new Vector3(0.42f, 0.03f, 0.3f), Rgb(150, 200, 220));
        kit.Blob(top + new Vector3(-0.18f, 0.055f, 0.02f), new Vector3(0.1f, 0.02f, 0.05f), Rgb(200, 206, 214));
        kit.Box(top + new Vector3(0.0f, 0.05f, -0.05f), new Vector3(0.03f, 0.012f, 0.12f), Rgb(236, 110, 160));
        kit.Box(top + new Vector3(0.05f, 0.05f, -0.05f), new Vector3(0.03f, 0.012f, 0.12f), Rgb(40, 110, 200));
        kit.Box(top + new Vector3(0.1f, 0.05f, 0.05f), new Vector3(0.05f, 0.01f, 0.24f), Rgb(58, 110, 196));
        kit.Box(top + new Vector3(0.3f, 0.06f, 0.1f), new Vector3(0.12f, 0.09f, 0.2f), Rgb(232, 240, 248));
        kit.Box(top + new Vector3(0.32f, 0.06f, -0.16f), new Vector3(0.14f, 0.16f, 0.14f), Rgb(236, 196, 40));
        kit.Box(top + new Vector3(0.32f, 0.15f, -0.16f), new Vector3(0.15f, 0.03f, 0.15f), Rgb(214, 60, 50));
        // A medication fridge and the notice board.
        kit.Box(new Vector3(1.75f, 0.6f, 4.55f), new Vector3(0.6f, 1.2f, 0.6f), Rgb(244, 246, 248));
        kit.Box(new Vector3(1.75f, 0.95f, 4.86f), new Vector3(0.05f, 0.3f, 0.02f), Rgb(150, 156, 162));
        kit.Box(new Vector3(-2.43f, 1.6f, 7.2f), new Vector3(0.03f, 0.8f, 1.2f), Rgb(196, 168, 120));
        // Alternate sheets sit 0.25 higher, and their backs at x -2.415 touch the board's face.
        for (int i = 0; i < 4; i++) kit.Box(new Vector3(-2.41f, 1.55f + (i % 2) * 0.25f, 6.8f + i * 0.25f), new Vector3(0.01f, 0.2f, 0.16f), Rgb(250, 250, 240));
        var nodes = kit.PropNodes(w, "Props");
        // As in the patient room, the sizes are half the ceiling's 5.0 by 4.0 and the floor shares
        // its centre.
        var floor = MapKit.Ground(w, N.NURSE_STATION, "Floor", 2.5f, 2.0f, "Floor");
        floor.Position = [-0.2f, 0.001f, 6.2f];
        return new NodeDescription { Name = N.NURSE_STATION, Children = [floor, .. nodes] };
    }
}
