using System.Numerics;
using Qo.Engine;
using Qo.Engine.Bundles;
using Qo.Engine.Rendering;
using N = Qo.Procedures.Rig.IVSetNames;

namespace Qo.Content.Iv;

// The cannulation close-up as a template: the arm on its board with the veins, tourniquets, swab, the nurse's pressing
// hands, film dressings with their label anchors and the two catheter sockets; the catheter (hub in its gauge colour,
// cannula, needle with its flashback chamber, blood fills and the IV-set connector); the flow regulator with its dial and
// the roller clamp. The catheter parts are built in their own unit (half a metre) because the rig pushes them by
// small numbers along their parent's axes (the needle comes out by 0.06, the connector travels 0.588).
internal static class IvRig
{
    public const float SOCKET_SCALE = 0.01f;
    public const float PART_SCALE = 50f;
    private const float U = SOCKET_SCALE * PART_SCALE;

    public static readonly Vector3 DOSIFLOW_AT = new(-0.311f, 1.16f, 1.45f);
    public static readonly Vector3 CLAMP_AT = new(-0.311f, 1.05f, 1.45f);

    // Socket axes: +y along the vein towards the elbow (where the needle points), +z out of the skin, x across.
    private static readonly Quaternion s_Socket = Quaternion.CreateFromRotationMatrix(new Matrix4x4(
        0, 0, -1, 0,
        -1, 0, 0, 0,
        0, 1, 0, 0,
        0, 0, 0, 1));

    // The catheter's lengths in metres: needle tip ahead of the cannula, the cannula, hub, flashback chamber and plug.
    private const float TIP = 0.0015f, CANNULA = 0.032f, HUB = 0.02f, CHAMBER = 0.022f, PLUG = 0.006f;

    public static void Write(BundleWriter w, ModelTemplate t, Func<string, Mesh, string> mesh)
    {
        var root = new NodeDescription { Name = "CatheterRig", Children = [] };
        root.Children.Add(ArmNode(mesh));
        root.Children.Add(CatheterNode(mesh));
        root.Children.Add(DosiFlowNode(mesh));
        root.Children.Add(ClampNode(mesh));
        t.Root = root;
        _ = w;
    }

    internal static NodeDescription Node(string name, Vector3 at, string? meshEntry = null, string? material = null, bool active = true,
        Quaternion? rotation = null, float scale = 1, string kind = "mesh")
    {
        var q = rotation ?? Quaternion.Identity;
        return new NodeDescription
        {
            Name = name,
            Position = [at.X, at.Y, at.Z],
            Rotation = [q.X, q.Y, q.Z, q.W],
            Scale = [scale, scale, scale],
            Active = active,
            Renderer = meshEntry is null ? null : new RendererDescription { Kind = kind, Mesh = meshEntry, Material = material },
            Children = [],
        };
    }

    internal static Color Rgb(int r, int g, int b, float a = 1) => new(r / 255f, g / 255f, b / 255f, a);

    private static NodeDescription ArmNode(Func<string, Mesh, string> mesh)
    {
        var arm = Node(N.ARM, Vector3.Zero, active: false);
        var pose = Node("ArmPose", Vector3.Zero);
        arm.Children!.Add(pose);
        pose.Children!.Add(Node(N.ARM_MODEL, Vector3.Zero, mesh(N.ARM_MODEL, ArmMesh()), N.MAT_ARM));
        pose.Children.Add(Node("Nails", Vector3.Zero, mesh("Nails", Nails()), "Nail"));
        arm.Children.Add(Node("ArmBoard", Vector3.Zero, mesh("ArmBoard", Board()), "Props"));
        arm.Children.Add(Node(N.TOURNIQUET_ARM, Vector3.Zero, mesh(N.TOURNIQUET_ARM, Tourniquet(0.035f)), "Props", active: false));
        arm.Children.Add(Node(N.TOURNIQUET_HAND, Vector3.Zero, mesh(N.TOURNIQUET_HAND, Tourniquet(0.265f)), "Props", active: false));
        arm.Children.Add(Node(N.SOCKET_ARM, SocketAt(IvArm.ARM_SITE), rotation: s_Socket, scale: SOCKET_SCALE));
        arm.Children.Add(Node(N.SOCKET_HAND, SocketAt(IvArm.HAND_SITE), rotation: s_Socket, scale: SOCKET_SCALE));
        arm.Children.Add(Dressing(N.DRESSING_ARM, IvArm.ARM_SITE, mesh));
        arm.Children.Add(Dressing(N.DRESSING_HAND, IvArm.HAND_SITE, mesh));
        var cotton = Node(N.ALCOHOL_COTTON, Vector3.Zero, active: false);
        var swab = Node(N.SWAB, Vector3.Zero);
        swab.Children!.Add(Node(N.SWAB_PAD, IvArm.ARM_SITE + new Vector3(0, 0.012f, 0), mesh(N.SWAB_PAD, Swab()), "Props"));
        cotton.Children!.Add(swab);
        arm.Children.Add(cotton);
        arm.Children.Add(Node(N.NURSE_ARM, Vector3.Zero, mesh(N.NURSE_ARM, PressingHand(IvArm.ARM_SITE)), "Glove", active: false));
        arm.Children.Add(Node(N.NURSE_HAND, Vector3.Zero, mesh(N.NURSE_HAND, PressingHand(IvArm.HAND_SITE)), "Glove", active: false));
        return arm;
    }

    // The socket sits ahead of the site along the needle's way by the catheter's start push, so the needle tip is at the site then.
    private static Vector3 SocketAt(Vector3 site) => site + new Vector3(N.CATHETER_START * SOCKET_SCALE, 0, 0);

    private static Mesh ArmMesh()
    {
        var m = new IvMesh();
        var centres = new List<Vector3>();
        var radii = new List<Vector2>();
        const int STEPS = 60;
        for (int i = 0; i <= STEPS; i++)
        {
            float x = IvArm.X0 + (IvArm.X1 - IvArm.X0) * i / STEPS;
            centres.Add(IvArm.Centre(x));
            radii.Add(IvArm.Radii(x));
        }
        m.Tube(centres, radii, Vector3.UnitY, Color.white, 40);
        var knuckle = IvArm.Centre(IvArm.X1);
        foreach (var (z, length) in IvArm.FINGERS)
        {
            var a = new Vector3(IvArm.X1 - 0.012f, knuckle.Y - 0.001f, z + IvArm.MID_Z);
            var pts = new List<Vector3>();
            var rs = new List<Vector2>();
            for (int k = 0; k <= 8; k++)
            {
                float t = k / 8f;
                // The fingers curl down towards the board.
                pts.Add(a + new Vector3(length * t, -0.022f * t * t, 0));
                float r = 0.0092f - 0.0022f * t;
                rs.Add(new Vector2(r * 0.85f, r));
            }
            m.Tube(pts, rs, Vector3.UnitY, Color.white, 14, 0.993f, 0.999f);
        }
        var thumb = new List<Vector3>();
        var thumbR = new List<Vector2>();
        for (int k = 0; k <= 8; k++)
        {
            float t = k / 8f;
            thumb.Add(new Vector3(0.335f + 0.062f * t, 0.835f - 0.012f * t, IvArm.MID_Z + 0.036f + 0.03f * t));
            float r = 0.0125f - 0.003f * t;
            thumbR.Add(new Vector2(r * 0.85f, r));
        }
        m.Tube(thumb, thumbR, Vector3.UnitY, Color.white, 14, 0.993f, 0.999f);
        return m.Build(N.ARM_MODEL);
    }

    private static Mesh Nails()
    {
        var m = new IvMesh();
        var knuckle = IvArm.Centre(IvArm.X1);
        foreach (var (z, length) in IvArm.FINGERS)
        {
            var tip = new Vector3(IvArm.X1 - 0.012f + length * 0.9f, knuckle.Y - 0.0215f * 0.81f + 0.0062f, z + IvArm.MID_Z);
            m.Ellipsoid(tip, new Vector3(0.0065f, 0.0016f, 0.0058f), Rgb(238, 204, 196), 6, 12);
        }
        m.Ellipsoid(new Vector3(0.392f, 0.8235f + 0.0085f, IvArm.MID_Z + 0.0625f), new Vector3(0.0075f, 0.0018f, 0.0068f), Rgb(238, 204, 196), 6, 12);
        return m.Build("Nails");
    }

    // A padded arm board under the forearm on a bed sheet, with a curtain far behind for the side views.
    private static Mesh Board()
    {
        var m = new IvMesh();
        var sheet = Rgb(232, 238, 244);
        m.Box(new Vector3(0.15f, 0.70f, 0.55f), new Vector3(1.6f, 0.06f, 1.4f), sheet);
        m.Box(new Vector3(0.12f, 0.745f, IvArm.MID_Z), new Vector3(0.62f, 0.03f, 0.16f), Rgb(86, 118, 152));
        m.Box(new Vector3(0.40f, 0.745f, IvArm.MID_Z + 0.11f), new Vector3(0.26f, 0.028f, 0.1f), Rgb(244, 246, 250));
        m.Box(new Vector3(0.15f, 0.95f, 1.25f), new Vector3(2.0f, 0.7f, 0.02f), Rgb(196, 214, 206));
        return m.Build("ArmBoard");
    }

    private static Mesh Tourniquet(float x)
    {
        var m = new IvMesh();
        var blue = Rgb(58, 110, 196);
        const float WIDTH = 0.024f;
        var centres = new List<Vector3>();
        var radii = new List<Vector2>();
        for (int i = 0; i <= 4; i++)
        {
            float at = x - WIDTH / 2 + WIDTH * i / 4;
            centres.Add(IvArm.Centre(at));
            radii.Add(IvArm.Radii(at) + new Vector2(0.0025f));
        }
        m.Tube(centres, radii, Vector3.UnitY, blue, 40);
        // The tucked loop and loose tail on top, as a tourniquet is tied for quick release.
        var top = IvArm.Surface(x, 0, 0.003f);
        m.Tube([top, top + new Vector3(0.01f, 0.012f, -0.02f), top + new Vector3(0.02f, 0.008f, -0.055f)], [new(0.003f, 0.011f), new(0.003f, 0.011f), new(0.003f, 0.01f)], Vector3.UnitX, blue, 10);
        m.Tube([top, top + new Vector3(-0.01f, 0.01f, 0.025f), top + new Vector3(-0.018f, 0.004f, 0.06f)], [new(0.003f, 0.011f), new(0.003f, 0.011f), new(0.003f, 0.01f)], Vector3.UnitX, blue, 10);
        return m.Build("Tourniquet");
    }

    private static Mesh Swab()
    {
        var m = new IvMesh();
        m.Ellipsoid(Vector3.Zero, new Vector3(0.011f, 0.007f, 0.011f), Rgb(250, 250, 252), 8, 16);
        // The forceps' tips holding the cotton.
        m.Cylinder(new Vector3(0.004f, 0.004f, 0), new Vector3(0.05f, 0.045f, -0.01f), 0.0015f, 0.0018f, Rgb(170, 176, 184), 8);
        m.Cylinder(new Vector3(-0.002f, 0.005f, 0.002f), new Vector3(0.05f, 0.05f, 0.0f), 0.0015f, 0.0018f, Rgb(170, 176, 184), 8);
        return m.Build("Swab");
    }

    // A gloved hand whose thumb presses on the vein just above the cannula tip, fingers round the far side of the limb.
    private static Mesh PressingHand(Vector3 site)
    {
        var m = new IvMesh();
        var glove = Rgb(132, 120, 214);
        float x = site.X - 0.055f;
        var palm = IvArm.Centre(x) + new Vector3(-0.03f, 0.045f, -0.055f);
        m.Ellipsoid(palm, new Vector3(0.045f, 0.018f, 0.04f), glove, 10, 18);
        var press = IvArm.Surface(x, 0, 0.006f);
        m.Tube([palm + new Vector3(0.02f, 0.004f, 0.03f), (palm + press) / 2 + new Vector3(0, 0.014f, 0), press], [new(0.01f, 0.011f), new(0.009f, 0.01f), new(0.008f, 0.009f)], Vector3.UnitY, glove, 12);
        for (int f = 0; f < 4; f++)
        {
            var a = palm + new Vector3(-0.03f + 0.02f * f, -0.005f, -0.025f);
            var b = IvArm.Surface(x - 0.03f + 0.02f * f, -1.45f, 0.007f);
            m.Tube([a, (a + b) / 2 + new Vector3(0, 0, -0.012f), b], [new(0.008f, 0.008f), new(0.0075f, 0.0075f), new(0.007f, 0.007f)], Vector3.UnitX, glove, 10);
        }
        return m.Build("PressingHand");
    }

    // A transparent film over the site, following the skin, with the label anchor over its tab.
    private static NodeDescription Dressing(string name, Vector3 site, Func<string, Mesh, string> mesh)
    {
        float x0 = site.X - 0.03f, x1 = site.X + 0.05f;
        const float PHI = 0.95f;
        var m = new IvMesh();
        m.Patch((s, t) => IvArm.Surface(x0 + (x1 - x0) * s, -PHI + 2 * PHI * t, 0.0012f), 16, 12, Color.white);
        var node = Node(name, Vector3.Zero, mesh(name, m.Build(name)), N.MAT_DRESSING, active: false);
        // The tab lies along the picture's top rows, which the patch puts at its far edge round the limb.
        float mid = (x0 + x1) / 2;
        var label = Node(N.DRESSING_INFO, IvArm.Surface(mid, PHI * 0.72f, 0.002f));
        node.Children!.Add(label);
        return node;
    }

    private static NodeDescription CatheterNode(Func<string, Mesh, string> mesh)
    {
        var catheter = Node(N.CATHETER, Vector3.Zero, active: false, scale: PART_SCALE);
        var hub = Node(N.ZELCO, Vector3.Zero, mesh(N.ZELCO, Hub()), N.MAT_HUB);
        hub.Children!.Add(Node(N.CANNULA, Vector3.Zero, mesh(N.CANNULA, Cannula()), "Cannula"));
        hub.Children.Add(Node(N.BLOOD_ZELCO, Vector3.Zero, mesh(N.BLOOD_ZELCO, Blood(-CANNULA, HUB * 0.9f, 0.0024f)), N.MAT_BLOOD_ZELCO, kind: "skinned"));
        var stylet = Node(N.STYLET, Vector3.Zero, mesh(N.STYLET, Needle()), "Steel");
        stylet.Children!.Add(Node("Chamber", Vector3.Zero, mesh("Chamber", Chamber()), "Clear"));
        stylet.Children.Add(Node(N.BLOOD_STYLET, Vector3.Zero, mesh(N.BLOOD_STYLET, Blood(-CANNULA - HUB - 0.001f, CHAMBER * 0.9f, 0.0028f)), N.MAT_BLOOD_STYLET, kind: "skinned"));
        var rubber = Node(N.RUBBER, Vector3.Zero, mesh(N.RUBBER, Connector()), "Connector");
        catheter.Children!.Add(hub);
        catheter.Children.Add(stylet);
        catheter.Children.Add(rubber);
        // The hold sliders stand over the hub in the close-up views.
        catheter.Children.Add(Node(N.SOCKET_UI, new Vector3(0, -(CANNULA + HUB) / U, 0.02f / U)));
        return catheter;
    }

    // Points along a part's axis (its +z is the needle's way) in the parts' unit.
    private static Vector3 Z(float metres) => new(0, 0, metres / U);

    private static float R(float metres) => metres / U;

    // Away from the skin in a part's frame: at the flat angle the parts' -y turns to the skin's outward normal.
    private static Vector3 Lift(float metres) => new(0, -metres / U, 0);

    private static Mesh Hub()
    {
        var m = new IvMesh();
        m.Cylinder(Z(-CANNULA), Z(-CANNULA - HUB), R(0.0035f), R(0.0048f), Color.white, 20);
        // The wings either side that the fingers steady the catheter by.
        m.Box(Z(-CANNULA - 0.006f) + Lift(0.0016f), new Vector3(R(0.026f), R(0.0012f), R(0.011f)), Color.white);
        m.Box(Z(-CANNULA - HUB * 0.55f) + Lift(0.0045f), new Vector3(R(0.005f), R(0.006f), R(0.008f)), Color.white);
        return m.Build(N.ZELCO);
    }

    private static Mesh Cannula()
    {
        var m = new IvMesh();
        m.Cylinder(Z(0), Z(-CANNULA), R(0.0006f), R(0.0011f), Color.white, 12);
        return m.Build(N.CANNULA);
    }

    private static Mesh Needle()
    {
        var m = new IvMesh();
        m.Cylinder(Z(TIP), Z(-CANNULA - HUB), R(0.0003f), R(0.00045f), Color.white, 10);
        return m.Build(N.STYLET);
    }

    private static Mesh Chamber()
    {
        var m = new IvMesh();
        m.Cylinder(Z(-CANNULA - HUB), Z(-CANNULA - HUB - CHAMBER), R(0.0036f), R(0.0036f), Color.white, 18);
        m.Cylinder(Z(-CANNULA - HUB - CHAMBER), Z(-CANNULA - HUB - CHAMBER - PLUG), R(0.0032f), R(0.0032f), Rgb(250, 250, 250), 14);
        return m.Build("Chamber");
    }

    // A fill that grows back from a front face: at weight 50 it fills the given length, at 0 it is a sliver.
    private static Mesh Blood(float front, float length, float radius)
    {
        const float SLIVER = 0.02f;
        float f = front / U;
        var m = new IvMesh(p => [new Vector3(p.X, p.Y, f - 2 * (f - p.Z) / SLIVER)], "Fill");
        m.Cylinder(Z(front - 0.0002f), Z(front - 0.0002f - length * SLIVER), R(radius), R(radius), Color.white, 14);
        return m.Build("Blood");
    }

    // The IV set's Luer end and its tubing trailing back; docked on the hub when pushed 0.088 forward.
    private static Mesh Connector()
    {
        var m = new IvMesh();
        const float DOCK = 0.088f;
        float front = -CANNULA - HUB - DOCK * U;
        m.Cylinder(Z(front), Z(front - 0.014f), R(0.0032f), R(0.0042f), Rgb(240, 242, 244), 18);
        m.Cylinder(Z(front - 0.014f), Z(front - 0.022f), R(0.0052f), R(0.0052f), Rgb(226, 232, 238), 8);
        // The tubing leaves the connector straight, then lifts off the skin as a line taped up the limb would.
        var line = new List<Vector3>();
        var radii = new List<Vector2>();
        for (int i = 0; i <= 12; i++)
        {
            float d = 0.26f * i / 12;
            float lift = d < 0.015f ? 0 : 0.025f * MathF.Min(1, (d - 0.015f) / 0.06f);
            line.Add(Z(front - 0.022f - d) + Lift(lift));
            radii.Add(new Vector2(R(0.0018f), R(0.0018f)));
        }
        m.Tube(line, radii, Vector3.UnitX, Rgb(214, 228, 236), 10);
        return m.Build(N.RUBBER);
    }

    private static NodeDescription DosiFlowNode(Func<string, Mesh, string> mesh)
    {
        var node = Node(N.DOSIFLOW, DOSIFLOW_AT, active: false);
        var body = new IvMesh();
        body.Cylinder(new Vector3(0, 0, -0.012f), new Vector3(0, 0, 0.004f), 0.034f, 0.034f, Rgb(236, 240, 244), 40);
        // The line in from the drip chamber above and out to the clamp below.
        body.Cylinder(new Vector3(0, 0.03f, -0.004f), new Vector3(-0.109f, 0.59f, -0.09f), 0.0022f, 0.0022f, Rgb(214, 228, 236), 10, caps: false);
        body.Cylinder(new Vector3(0, -0.03f, -0.004f), new Vector3(0, -0.095f, -0.004f), 0.0022f, 0.0022f, Rgb(214, 228, 236), 10, caps: false);
        body.Box(new Vector3(0, 0.036f, -0.004f), new Vector3(0.012f, 0.012f, 0.01f), Rgb(236, 240, 244));
        body.Box(new Vector3(0, -0.036f, -0.004f), new Vector3(0.012f, 0.012f, 0.01f), Rgb(236, 240, 244));
        node.Children!.Add(Node("Body", Vector3.Zero, mesh("DosiFlowBody", body.Build("DosiFlowBody")), "Props"));
        var face = new IvMesh();
        face.Patch((s, t) => new Vector3((s - 0.5f) * 0.066f, (0.5f - t) * 0.066f, 0.0045f), 1, 1, Color.white, topRowFirst: true);
        node.Children.Add(Node("Face", Vector3.Zero, mesh("DosiFlowFace", face.Build("DosiFlowFace")), "DialFace"));
        var dial = new IvMesh();
        dial.Cylinder(new Vector3(0, 0, 0.005f), new Vector3(0, 0, 0.013f), 0.017f, 0.016f, Rgb(60, 132, 206), 28);
        // The pointer reaches out over the scale from the knob's top.
        dial.Box(new Vector3(0, 0.021f, 0.009f), new Vector3(0.0045f, 0.012f, 0.003f), Rgb(212, 40, 40));
        dial.Box(new Vector3(0, 0, 0.0135f), new Vector3(0.022f, 0.0035f, 0.002f), Rgb(40, 96, 160));
        node.Children.Add(Node(N.DOSIFLOW_DIAL, Vector3.Zero, mesh(N.DOSIFLOW_DIAL, dial.Build(N.DOSIFLOW_DIAL)), "Props"));
        return node;
    }

    private static NodeDescription ClampNode(Func<string, Mesh, string> mesh)
    {
        // The clamp's z runs up the line: the wheel rolls up it to open the flow.
        var node = Node(N.ROLLER_CLAMP, CLAMP_AT, active: false, rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2));
        var wheel = new IvMesh();
        wheel.Cylinder(new Vector3(-0.005f, 0.004f, 0), new Vector3(0.005f, 0.004f, 0), 0.0075f, 0.0075f, Rgb(70, 150, 220), 18);
        node.Children!.Add(Node(N.ROLLER_WHEEL, Vector3.Zero, mesh(N.ROLLER_WHEEL, wheel.Build(N.ROLLER_WHEEL)), "Props"));
        var body = new IvMesh();
        body.Box(new Vector3(0, 0, 0.012f), new Vector3(0.016f, 0.008f, 0.058f), Rgb(244, 246, 248));
        body.Box(new Vector3(-0.0085f, 0.006f, 0.012f), new Vector3(0.002f, 0.01f, 0.056f), Rgb(226, 230, 236));
        body.Box(new Vector3(0.0085f, 0.006f, 0.012f), new Vector3(0.002f, 0.01f, 0.056f), Rgb(226, 230, 236));
        body.Cylinder(new Vector3(0, -0.001f, -0.05f), new Vector3(0, -0.001f, 0.06f), 0.0022f, 0.0022f, Rgb(214, 228, 236), 10, caps: false);
        node.Children.Add(Node("ClampBody", Vector3.Zero, mesh("ClampBody", body.Build("ClampBody")), "Props"));
        return node;
    }
}
