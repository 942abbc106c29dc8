using System.Numerics;
using Qo.Engine;
using Qo.Engine.Bundles;
using Qo.Engine.Rendering;
using N = Qo.Procedures.Rig.BDSetNames;

namespace Qo.Content.Iv;

// The venepuncture close-up and the tube rig as templates. The arm lies palm up along +x (upper arm at -x, hand at +x)
// with the elbow's crease at x = 0; the median cubital vein crosses the crease obliquely between the cephalic (thumb
// side, -z) and basilic veins. The tourniquet sits 9 cm above the crease. The syringe's local +z runs from the barrel
// to the needle tip, so pulling the plunger moves it along -z; the needle enters the vein bevel up at 20 degrees,
// pointing towards the heart.
internal static class BdDrawSet
{
    private static readonly float[] s_X = [-0.24f, -0.12f, -0.02f, 0.03f, 0.10f, 0.19f, 0.27f, 0.31f, 0.37f, 0.40f];
    private static readonly float[] s_Y = [0.806f, 0.804f, 0.800f, 0.799f, 0.797f, 0.793f, 0.788f, 0.784f, 0.781f, 0.780f];
    private static readonly float[] s_Ry = [0.042f, 0.040f, 0.035f, 0.035f, 0.033f, 0.027f, 0.019f, 0.014f, 0.012f, 0.011f];
    private static readonly float[] s_Rz = [0.048f, 0.046f, 0.046f, 0.045f, 0.041f, 0.034f, 0.029f, 0.038f, 0.041f, 0.039f];

    private const float X0 = -0.24f, X1 = 0.40f;
    public const float TOURNIQUET_X = -0.09f;
    public const float SITE_X = 0.012f;
    public const float NEEDLE_ANGLE = 20f;

    // Syringe stations along its local z (metres): needle, hub, barrel, stopper at rest and the rod's end.
    private const float NEEDLE = 0.030f, HUB_END = 0.034f, BARREL_END = 0.094f, STOPPER = 0.037f, ROD_END = 0.104f;
    private const float BARREL_R = 0.0068f;

    // Tube sizes: radius and height of the small (3 cc, 13 x 75 mm) and large (5 cc, 13 x 100 mm) tubes.
    public const float SMALL_R = 0.0062f, SMALL_H = 0.075f, LARGE_R = 0.0065f, LARGE_H = 0.10f;
    // The gel of the serum tube fills the lowest quarter of the large tube.
    public const float GEL_TOP = 0.25f;

    private static Vector3 Centre(float x) => new(x, IvArm.Sample(s_X, s_Y, x), 0f);

    private static Vector2 Radii(float x) => new(IvArm.Sample(s_X, s_Ry, x), IvArm.Sample(s_X, s_Rz, x));

    // A point on the skin at x and angle phi round the arm (0 on the palm side, positive towards +z), lifted off it.
    private static Vector3 Surface(float x, float phi, float lift = 0)
    {
        var r = Radii(x) + new Vector2(lift);
        return Centre(x) + new Vector3(0, r.X * MathF.Cos(phi), r.Y * MathF.Sin(phi));
    }

    private static float AngleAt(float x, float z) => MathF.Asin(Math.Clamp(z / Radii(x).Y, -1, 1));

    // The median cubital vein across the crease, as (x, z) stations on the palm side.
    private static readonly (float x, float z)[] s_MedianCubital = [(0.075f, -0.022f), (0.04f, -0.012f), (SITE_X, -0.004f), (-0.03f, 0.008f), (-0.07f, 0.019f)];
    private static readonly (float x, float z)[] s_Cephalic = [(0.26f, -0.021f), (0.16f, -0.026f), (0.075f, -0.022f), (0.0f, -0.03f), (-0.23f, -0.034f)];
    private static readonly (float x, float z)[] s_Basilic = [(0.26f, 0.017f), (0.15f, 0.024f), (0.04f, 0.03f), (-0.07f, 0.019f), (-0.23f, 0.022f)];

    public static Vector3 Site => VeinPoint(SITE_X, -0.004f, 0.0012f);

    private static Vector3 VeinPoint(float x, float z, float lift) => Surface(x, AngleAt(x, z), lift);

    /// <summary>The syringe's rotation: +z along the needle, down into the skin towards the upper arm.</summary>
    public static Quaternion SyringeRotation
    {
        get
        {
            float a = NEEDLE_ANGLE * MathF.PI / 180f;
            return MathUtil.LookRotation(new Vector3(-MathF.Cos(a), -MathF.Sin(a), 0), Vector3.UnitY);
        }
    }

    public static void WriteArm(ModelTemplate t, Func<string, Mesh, string> mesh)
    {
        var root = IvRig.Node(N.DRAW_ARM, Vector3.Zero);
        var armRoot = IvRig.Node(N.ARM_ROOT, Vector3.Zero);
        root.Children!.Add(armRoot);
        var arm = IvRig.Node(N.ARM, Vector3.Zero, mesh(N.ARM, ArmMesh()), N.MAT_SKIN);
        armRoot.Children!.Add(arm);
        arm.Children!.Add(IvRig.Node("Veins", Vector3.Zero, mesh("Veins", Veins()), "Vein"));
        armRoot.Children.Add(IvRig.Node("Bed", Vector3.Zero, mesh("Bed", Bed()), "Props"));
        armRoot.Children.Add(IvRig.Node(N.TOURNIQUET, Vector3.Zero, mesh(N.TOURNIQUET, Tourniquet()), "Tourniquet", active: false));
        var site = Site;
        armRoot.Children.Add(IvRig.Node(N.DISINFECT_COTTON, site, mesh(N.DISINFECT_COTTON, AlcoholSwab()), "Props", active: false));
        var syringe = SyringeNode(N.SYRINGE, site + Vector3.Transform(new Vector3(0, 0, 0.004f), SyringeRotation), SyringeRotation, mesh);
        syringe.Active = false;
        armRoot.Children.Add(syringe);
        // The plunger's bar stands in front of the arm, under the syringe as the camera sees it.
        armRoot.Children.Add(IvRig.Node(N.SYRINGE_PIVOT, site + new Vector3(0.05f, -0.01f, 0.06f)));
        armRoot.Children.Add(IvRig.Node(N.COTTON_ON_PUNCTURE, site, mesh(N.COTTON_ON_PUNCTURE, CottonBall()), "Cotton", active: false));
        armRoot.Children.Add(IvRig.Node(N.BANDAGE, site, mesh(N.BANDAGE, Plaster()), "Plaster", active: false));
        t.Root = root;
    }

    public static void WriteTubes(ModelTemplate t, Func<string, Mesh, string> mesh)
    {
        var root = IvRig.Node(N.TUBE_RIG, Vector3.Zero);
        var c = root.Children!;
        // Liquids come before the glass: see-through parts draw in this order, the glass over what it holds.
        c.Add(LiquidNode(N.SMALL_BLOOD, SMALL_R, SMALL_H, mesh, "mesh"));
        c.Add(LiquidNode(N.LARGE_BLOOD, LARGE_R, LARGE_H, mesh, "skinned"));
        c.Add(IvRig.Node(N.GEL, new Vector3(0, 0.002f, 0), mesh(N.GEL, Gel(LARGE_R - 0.0008f, (LARGE_H - 0.016f) * GEL_TOP)), N.MAT_GEL));
        c.Add(TubeNode(N.SMALL_TUBE, N.SMALL_CAP, N.MAT_SMALL_CAP, SMALL_R, SMALL_H, mesh));
        c.Add(TubeNode(N.LARGE_TUBE, N.LARGE_CAP, N.MAT_LARGE_CAP, LARGE_R, LARGE_H, mesh));
        c.Add(IvRig.Node(N.BARCODE, Vector3.Zero, mesh(N.BARCODE, Barcode(LARGE_R + 0.0004f, LARGE_H)), "Label", active: false));
        // The syringe stands over the tube, its needle through the stopper.
        var syringe = SyringeNode(N.SYRINGE, new Vector3(0, LARGE_H - 0.02f, 0), MathUtil.LookRotation(-Vector3.UnitY, Vector3.UnitX), mesh);
        syringe.Active = false;
        c.Add(syringe);
        var stream = IvRig.Node(N.BLOOD_PARTICLE, new Vector3(0, LARGE_H - 0.02f, 0), active: false);
        string drop = mesh("Droplet", Droplet());
        for (int i = 0; i < N.DROPLETS; i++) stream.Children!.Add(IvRig.Node("Drop" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), Vector3.Zero, drop, N.MAT_BLOOD));
        c.Add(stream);
        t.Root = root;
    }

    private static Mesh ArmMesh()
    {
        var m = new IvMesh();
        var centres = new List<Vector3>();
        var radii = new List<Vector2>();
        const int STEPS = 64;
        for (int i = 0; i <= STEPS; i++)
        {
            float x = X0 + (X1 - X0) * i / STEPS;
            centres.Add(Centre(x));
            radii.Add(Radii(x));
        }
        // The crease of the elbow shows as a faint darker line across the palm side.
        m.Tube(centres, radii, Vector3.UnitY, Color.white, 44, paint: (i, phi) =>
        {
            float x = X0 + (X1 - X0) * i / STEPS;
            return MathF.Abs(x) < 0.006f && MathF.Abs(phi) < 1.2f ? new Color(0.9f, 0.84f, 0.82f) : Color.white;
        });
        // Fingers resting half curled, palm up; the thumb on the -z side.
        float[] zs = [-0.026f, -0.009f, 0.008f, 0.025f];
        float[] lengths = [0.074f, 0.08f, 0.076f, 0.06f];
        for (int f = 0; f < zs.Length; f++)
        {
            var a = new Vector3(X1 - 0.008f, Centre(X1).Y + 0.002f, zs[f]);
            var pts = new List<Vector3>();
            var rs = new List<Vector2>();
            for (int k = 0; k <= 8; k++)
            {
                float t = k / 8f;
                float bend = t * 1.1f;
                pts.Add(a + new Vector3(lengths[f] * MathF.Sin(bend) / 1.1f, lengths[f] * (1 - MathF.Cos(bend)) * 0.5f, 0));
                float r = 0.0088f - 0.0022f * t;
                rs.Add(new Vector2(r * 0.85f, r));
            }
            m.Tube(pts, rs, Vector3.UnitY, Color.white, 14);
        }
        var thumb = new List<Vector3>();
        var thumbR = new List<Vector2>();
        for (int k = 0; k <= 8; k++)
        {
            float t = k / 8f;
            thumb.Add(new Vector3(0.315f + 0.055f * t, 0.79f + 0.008f * t, -0.036f - 0.026f * t));
            float r = 0.0115f - 0.0028f * t;
            thumbR.Add(new Vector2(r * 0.85f, r));
        }
        m.Tube(thumb, thumbR, Vector3.UnitY, Color.white, 14);
        return m.Build(N.ARM);
    }

    // Raised veins just under the skin: a band of bluish tint a little proud of the surface.
    private static Mesh Veins()
    {
        var m = new IvMesh();
        foreach (var (path, radius) in new[] { (s_MedianCubital, 0.0032f), (s_Cephalic, 0.0028f), (s_Basilic, 0.0028f) })
        {
            var pts = new List<Vector3>();
            var rs = new List<Vector2>();
            for (int i = 0; i < path.Length - 1; i++)
                for (int k = 0; k < 6; k++)
                {
                    float t = k / 6f;
                    float x = path[i].x + (path[i + 1].x - path[i].x) * t, z = path[i].z + (path[i + 1].z - path[i].z) * t;
                    pts.Add(VeinPoint(x, z, -0.0019f));
                    rs.Add(new Vector2(radius * 0.75f, radius));
                }
            pts.Add(VeinPoint(path[^1].x, path[^1].z, -0.0019f));
            rs.Add(new Vector2(radius * 0.75f, radius));
            m.Tube(pts, rs, Vector3.UnitY, Color.white, 12);
        }
        return m.Build("Veins");
    }

    private static Mesh Bed()
    {
        var m = new IvMesh();
        m.Box(new Vector3(0.08f, 0.74f, 0f), new Vector3(1.2f, 0.05f, 0.7f), IvRig.Rgb(232, 238, 244));
        m.Box(new Vector3(0.08f, 0.95f, -0.45f), new Vector3(1.6f, 0.6f, 0.02f), IvRig.Rgb(196, 214, 206));
        return m.Build("Bed");
    }

    private static Mesh Tourniquet()
    {
        var m = new IvMesh();
        var blue = IvRig.Rgb(58, 110, 196);
        const float WIDTH = 0.025f;
        var centres = new List<Vector3>();
        var radii = new List<Vector2>();
        for (int i = 0; i <= 4; i++)
        {
            float at = TOURNIQUET_X - WIDTH / 2 + WIDTH * i / 4;
            centres.Add(Centre(at));
            // Pulled snug: a little into the skin's soft outline.
            radii.Add(Radii(at) + new Vector2(0.0018f));
        }
        m.Tube(centres, radii, Vector3.UnitY, blue, 44);
        // The buckle on the outer side and the loose end, pointing away from the site.
        var side = Surface(TOURNIQUET_X, 1.35f, 0.003f);
        m.Box(side + new Vector3(0, 0.003f, 0.004f), new Vector3(0.03f, 0.016f, 0.008f), IvRig.Rgb(40, 44, 52), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.2f));
        m.Tube([side, side + new Vector3(-0.02f, 0.01f, 0.02f), side + new Vector3(-0.05f, 0.006f, 0.035f)], [new(0.012f, 0.0025f), new(0.012f, 0.0025f), new(0.011f, 0.0025f)], Vector3.UnitY, blue, 10);
        return m.Build(N.TOURNIQUET);
    }

    // A square alcohol pad, damp and white, lying on the site.
    private static Mesh AlcoholSwab()
    {
        var m = new IvMesh();
        const float H = 0.015f;
        m.Patch((s, t) =>
        {
            float x = SITE_X + (s - 0.5f) * 2 * H, z = (t - 0.5f) * 2 * H;
            return Surface(x, AngleAt(x, z - 0.004f), 0.0008f) - Site;
        }, 8, 8, IvRig.Rgb(246, 248, 250));
        return m.Build(N.DISINFECT_COTTON);
    }

    private static Mesh CottonBall()
    {
        var m = new IvMesh();
        m.Ellipsoid(new Vector3(0, 0.006f, 0), new Vector3(0.011f, 0.0065f, 0.011f), IvRig.Rgb(252, 252, 252), 8, 16);
        // The spot of blood the puncture leaves in the cotton.
        m.Ellipsoid(new Vector3(0.002f, 0.0003f, 0.001f), new Vector3(0.003f, 0.0006f, 0.0025f), IvRig.Rgb(170, 30, 40), 4, 8);
        return m.Build(N.COTTON_ON_PUNCTURE);
    }

    // An adhesive strip over a small pad, following the skin.
    private static Mesh Plaster()
    {
        var m = new IvMesh();
        var site = Site;
        m.Patch((s, t) =>
        {
            float x = SITE_X + (s - 0.5f) * 0.022f, z = -0.004f + (t - 0.5f) * 0.07f;
            return Surface(x, AngleAt(x, z), 0.0009f) - site;
        }, 6, 16, IvRig.Rgb(226, 196, 160));
        m.Patch((s, t) =>
        {
            float x = SITE_X + (s - 0.5f) * 0.016f, z = -0.004f + (t - 0.5f) * 0.02f;
            return Surface(x, AngleAt(x, z), 0.0014f) - site;
        }, 4, 6, IvRig.Rgb(250, 250, 248));
        return m.Build(N.BANDAGE);
    }

    // The syringe with its needle, a plunger part that slides along -z and the blood that stretches behind the hub.
    private static NodeDescription SyringeNode(string name, Vector3 at, Quaternion rotation, Func<string, Mesh, string> mesh)
    {
        var s = IvRig.Node(name, at, rotation: rotation);
        s.Children!.Add(IvRig.Node("Barrel", Vector3.Zero, mesh("SyringeBarrel", Barrel()), N.MAT_SYRINGE));
        s.Children.Add(IvRig.Node("Needle", Vector3.Zero, mesh("SyringeNeedle", Needle()), "Steel"));
        s.Children.Add(IvRig.Node(N.SYRINGE_BLOOD, Vector3.Zero, mesh(N.SYRINGE_BLOOD, SyringeBlood()), N.MAT_BLOOD, kind: "skinned"));
        s.Children.Add(IvRig.Node(N.PLUNGER, Vector3.Zero, mesh(N.PLUNGER, Plunger()), "Plunger"));
        return s;
    }

    private static Vector3 Z(float metres) => new(0, 0, metres);

    private static Mesh Barrel()
    {
        var m = new IvMesh();
        m.Cylinder(Z(-HUB_END), Z(-BARREL_END), BARREL_R, BARREL_R, Color.white, 24);
        // The finger flange at the open end and the scale's lines along the barrel.
        m.Box(Z(-BARREL_END - 0.001f), new Vector3(0.03f, 0.0025f, 0.002f), Color.white);
        for (int i = 0; i <= 10; i++)
        {
            float z = -HUB_END - 0.004f - i * 0.005f;
            m.Box(new Vector3(0, BARREL_R + 0.0001f, z), new Vector3(i % 2 == 0 ? 0.004f : 0.0025f, 0.0002f, 0.0004f), IvRig.Rgb(40, 44, 52));
        }
        return m.Build("SyringeBarrel");
    }

    private static Mesh Needle()
    {
        var m = new IvMesh();
        m.Cylinder(Z(0), Z(-NEEDLE), 0.00035f, 0.0004f, Color.white, 10);
        // The needle's hub, in the green of a 21 G needle, and the syringe's tip it sits on.
        m.Cylinder(Z(-NEEDLE + 0.002f), Z(-NEEDLE - 0.002f), 0.0022f, 0.0032f, IvRig.Rgb(46, 160, 67), 16);
        m.Cylinder(Z(-NEEDLE - 0.002f), Z(-HUB_END), 0.0018f, 0.0045f, IvRig.Rgb(236, 240, 244), 16);
        return m.Build("SyringeNeedle");
    }

    private static Mesh Plunger()
    {
        var m = new IvMesh();
        m.Cylinder(Z(-STOPPER), Z(-STOPPER - 0.004f), BARREL_R - 0.0004f, BARREL_R - 0.0004f, IvRig.Rgb(40, 40, 46), 24);
        m.Box(Z(-(STOPPER + ROD_END) / 2), new Vector3(0.0045f, 0.0045f, ROD_END - STOPPER - 0.004f), IvRig.Rgb(236, 240, 244));
        m.Cylinder(Z(-ROD_END), Z(-ROD_END - 0.002f), 0.009f, 0.009f, IvRig.Rgb(236, 240, 244), 20);
        return m.Build(N.PLUNGER);
    }

    // Behind the hub at weight 0 (a sliver hidden by the stopper), up to the fully drawn stopper at weight 100.
    private static Mesh SyringeBlood()
    {
        const float FRONT = STOPPER - 0.0005f, SLIVER = 0.0004f;
        var m = new IvMesh(p => [p.Z < -FRONT - SLIVER / 2 ? p with { Z = -STOPPER - N.PLUNGER_TRAVEL } : p], "Fill");
        m.Cylinder(Z(-FRONT), Z(-FRONT - SLIVER), BARREL_R - 0.0006f, BARREL_R - 0.0006f, Color.white, 20);
        return m.Build(N.SYRINGE_BLOOD);
    }

    private static NodeDescription TubeNode(string name, string cap, string capMaterial, float r, float h, Func<string, Mesh, string> mesh)
    {
        var tube = IvRig.Node(name, Vector3.Zero, mesh(name, Glass(r, h)), N.MAT_GLASS);
        tube.Children!.Add(IvRig.Node(cap, Vector3.Zero, mesh(cap, Cap(r, h)), capMaterial));
        return tube;
    }

    private static Mesh Glass(float r, float h)
    {
        var m = new IvMesh();
        var centres = new List<Vector3>();
        var radii = new List<Vector2>();
        // A rounded bottom, then straight walls up to the cap.
        for (int i = 0; i <= 5; i++)
        {
            float a = MathF.PI / 2 * i / 5;
            centres.Add(new Vector3(0, r - r * MathF.Cos(a), 0));
            radii.Add(new Vector2(MathF.Max(r * MathF.Sin(a), 0.0004f)));
        }
        centres.Add(new Vector3(0, h - 0.01f, 0));
        radii.Add(new Vector2(r));
        m.Tube(centres, radii, Vector3.UnitX, Color.white, 24);
        return m.Build("TubeGlass");
    }

    private static Mesh Cap(float r, float h)
    {
        var m = new IvMesh();
        m.Cylinder(new Vector3(0, h - 0.014f, 0), new Vector3(0, h + 0.006f, 0), r + 0.0016f, r + 0.0016f, Color.white, 24);
        m.Cylinder(new Vector3(0, h + 0.006f, 0), new Vector3(0, h + 0.008f, 0), r + 0.0016f, r + 0.0004f, Color.white, 24);
        return m.Build("Cap");
    }

    // The liquid is authored over a unit height (local y 0 to 1, radius 1) and scaled to its tube, so the shader's level
    // is a fraction of the tube's inside. The large tube's blend shape lifts its bottom over the serum tube's gel.
    private static NodeDescription LiquidNode(string name, float r, float h, Func<string, Mesh, string> mesh, string kind)
    {
        var node = IvRig.Node(name, new Vector3(0, 0.002f, 0), mesh(name, Liquid(kind == "skinned")), N.MAT_TUBE_BLOOD, kind: kind);
        float inner = r - 0.0008f;
        node.Scale = [inner, h - 0.016f, inner];
        return node;
    }

    private static Mesh Liquid(bool separated)
    {
        var m = separated ? new IvMesh(p => [p with { Y = GEL_TOP + p.Y * (1 - GEL_TOP) }], "Separated") : new IvMesh();
        var centres = new List<Vector3>();
        var radii = new List<Vector2>();
        for (int i = 0; i <= 4; i++)
        {
            float a = MathF.PI / 2 * i / 4;
            centres.Add(new Vector3(0, 0.08f - 0.08f * MathF.Cos(a), 0));
            radii.Add(new Vector2(MathF.Max(MathF.Sin(a), 0.05f)));
        }
        for (int i = 1; i <= 10; i++)
        {
            centres.Add(new Vector3(0, 0.08f + 0.92f * i / 10, 0));
            radii.Add(new Vector2(1));
        }
        m.Tube(centres, radii, Vector3.UnitX, Color.white, 20);
        return m.Build("TubeLiquid");
    }

    private static Mesh Gel(float r, float h)
    {
        var m = new IvMesh();
        m.Cylinder(new Vector3(0, 0.004f, 0), new Vector3(0, h, 0), r, r, Color.white, 20);
        return m.Build(N.GEL);
    }

    // A white label round the back half of the tube with the bars of its code.
    private static Mesh Barcode(float r, float h)
    {
        var m = new IvMesh();
        const float FROM = 0.9f, TO = 3.6f;
        m.Patch((s, t) =>
        {
            float a = FROM + (TO - FROM) * s;
            return new Vector3(r * MathF.Cos(a), h * (0.22f + 0.45f * t), r * MathF.Sin(a));
        }, 12, 2, IvRig.Rgb(250, 250, 248));
        for (int b = 0; b < 14; b++)
        {
            float a0 = 1.35f + b * 0.11f, w = b % 3 == 0 ? 0.05f : 0.025f;
            m.Patch((s, t) =>
            {
                float a = a0 + w * s;
                return new Vector3((r + 0.0002f) * MathF.Cos(a), h * (0.3f + 0.28f * t), (r + 0.0002f) * MathF.Sin(a));
            }, 1, 1, IvRig.Rgb(30, 32, 36));
        }
        return m.Build(N.BARCODE);
    }

    private static Mesh Droplet()
    {
        var m = new IvMesh();
        m.Ellipsoid(Vector3.Zero, new Vector3(0.0011f, 0.0017f, 0.0011f), Color.white, 5, 8);
        return m.Build("Droplet");
    }

    /// <summary>The materials of both templates.</summary>
    public static void Materials(ModelTemplate arm, ModelTemplate tubes, Func<Color, Dictionary<string, float>?, MaterialDescription> lit)
    {
        arm.Materials[N.MAT_SKIN] = lit(IvRig.Rgb(236, 196, 170), null);
        arm.Materials["Vein"] = lit(IvRig.Rgb(150, 152, 196, 0.6f), null);
        arm.Materials["Props"] = lit(Color.white, null);
        arm.Materials["Tourniquet"] = lit(Color.white, null);
        arm.Materials["Cotton"] = lit(Color.white, null);
        arm.Materials["Plaster"] = lit(Color.white, null);
        arm.Materials["Steel"] = lit(IvRig.Rgb(200, 204, 212), new() { ["_Transparent"] = 1 });
        arm.Materials["Plunger"] = lit(Color.white, new() { ["_Transparent"] = 1 });
        arm.Materials[N.MAT_SYRINGE] = lit(new Color(0.9f, 0.95f, 1f, 0.4f), new() { ["_Transparent"] = 1 });
        arm.Materials[N.MAT_BLOOD] = lit(new Color(0.56f, 0.03f, 0.06f), new() { ["_Transparent"] = 1 });

        tubes.Materials[N.MAT_GLASS] = lit(new Color(0.86f, 0.92f, 0.96f, 0.32f), null);
        tubes.Materials[N.MAT_SMALL_CAP] = lit(Color.white, null);
        tubes.Materials[N.MAT_LARGE_CAP] = lit(Color.white, null);
        tubes.Materials[N.MAT_GEL] = lit(new Color(0.93f, 0.9f, 0.72f, 1f), new() { ["_Transparent"] = 0 });
        tubes.Materials["Label"] = lit(Color.white, null);
        tubes.Materials["Steel"] = arm.Materials["Steel"];
        tubes.Materials["Plunger"] = arm.Materials["Plunger"];
        tubes.Materials[N.MAT_SYRINGE] = arm.Materials[N.MAT_SYRINGE];
        tubes.Materials[N.MAT_BLOOD] = arm.Materials[N.MAT_BLOOD];
        var liquid = lit(new Color(0.5f, 0.02f, 0.05f), new() { ["_FillAmount"] = 0.6f, ["_WobbleX"] = 0, ["_WobbleZ"] = 0, ["_Transparent"] = 1 });
        liquid.Shader = N.LIQUID_SHADER;
        tubes.Materials[N.MAT_TUBE_BLOOD] = liquid;
    }
}
