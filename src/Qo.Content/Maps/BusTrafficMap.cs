/*
 * Paints the ground and builds the props of the road accident map. MapsBundle takes PaintGround,
 * Props and LAYOUT from here: the painter runs once per pixel of the ground picture, while Props
 * fills a MapKit with shapes and obstacles that are merged into meshes afterwards. Road paint and
 * road props line up because both measure from ROAD_Z. Ambulance, Cone and Tree also serve the
 * warehouse map, so a change to them shows in both scenes.
 */
using System.Numerics;
using Qo.Engine;
using static Qo.Content.Maps.MapKit;

namespace Qo.Content.Maps;

// A road accident: a bus across the lanes after a collision, wrecked cars, glass and debris, cones, and an ambulance bay.
internal static class BusTrafficMap
{
    /// <summary>
    /// Besides naming the bundle entries, this seeds the spawn jitter in MapsBundle.Write by its
    /// length (10 letters give 79190), so a name of another length moves the scatter points.
    /// </summary>
    public const string NAME = "BusTraffic";
    /// <summary>
    /// World Z of the road's centre line. The ambulance bay, its two ambulances and LAYOUT use
    /// absolute coordinates and stay put if this value changes.
    /// </summary>
    private const float ROAD_Z = 4f;

    /// <summary>
    /// Green and Yellow, like Red and Black, lie 7.5 m apart; a tarp is 6.4 m wide, which leaves
    /// 1.1 m to walk between them.
    /// </summary>
    public static readonly MapsBundle.Layout LAYOUT = new(
        StartSpawn: new Vector3(0, 0, -1.5f), GlobalCentre: new Vector3(0, 0, 4), GlobalSpread: new Vector2(24, 11),
        Green: new Vector3(15, 0, -6), Yellow: new Vector3(7.5f, 0, -6), Red: new Vector3(-7.5f, 0, -6), Black: new Vector3(-15, 0, -6),
        StartPoint: new Vector3(0, 16, -14), GlobalStartPoint: new Vector3(0, 24, -20),
        MinArea: new Vector3(-25, 6, -30), MaxArea: new Vector3(25, 26, 10),
        ZoomIn: new Vector3(0, 8, -8), ZoomOut: new Vector3(0, 18, -16), LightEuler: new Vector3(55, -35, 0));

    /// <summary>
    /// The first matching area wins: road, pavement, ambulance bay, then grass. Grain and patches
    /// are hashes of pixel and seed, so the same pixel gets the same colour on every run.
    /// </summary>
    public static Color PaintGround(int px, int py)
    {
        var (x, z) = MapPaint.World(px, py);
        float g = MapPaint.Grain(px, py, 1), p = MapPaint.Patches(px, py, 2);
        float dz = z - ROAD_Z;
        if (MathF.Abs(dz) < 6.5f)
        {
            var asphalt = MapPaint.Tone(Rgb(58, 60, 64), 0.85f + 0.2f * g + 0.15f * p);
            if (MathF.Abs(dz) > 6.1f && MathF.Abs(dz) < 6.3f) return Rgb(225, 225, 215);
            // Dashes come from 3 m cells: x = 0 falls in cell 33 and stays asphalt, x = 2 falls in
            // cell 34 and is painted. Returning here keeps the paint on top of the skid marks and
            // the stain.
            if (MathF.Abs(dz) < 0.12f && ((int)MathF.Floor((x + 100) / 3f)) % 2 == 0) return Rgb(235, 200, 40);
            // Skid marks leading into the wreck and a dark stain under it.
            if (MathF.Abs(dz + 1.5f + x * 0.08f) < 0.25f && x < 0 && x > -22) return MapPaint.Tone(asphalt, 0.55f);
            // An ellipse around x = 1, close to the bus, reaching about 5.5 m along the road and
            // 2.8 m across it; the patch threshold breaks it into blotches.
            if ((x - 1) * (x - 1) / 30f + (dz * dz) / 8f < 1 && p > 0.4f) return MapPaint.Tone(asphalt, 0.6f);
            return asphalt;
        }
        // The road has already returned, so this leaves a 3 m pavement on either side of it.
        if (MathF.Abs(dz) < 9.5f) return MapPaint.Tone(Rgb(160, 156, 148), 0.9f + 0.12f * g);
        if (x > -36 && x < -16 && z > 14.5f && z < 27)
        {
            // The ambulance bay: concrete with yellow hatching and bay lines.
            var concrete = MapPaint.Tone(Rgb(175, 172, 165), 0.9f + 0.1f * g);
            if (MathF.Abs(x + 35.7f) < 0.2f || MathF.Abs(x + 16.3f) < 0.2f || MathF.Abs(x + 26) < 0.12f) return Rgb(240, 200, 30);
            // Stripes follow x + z and so run diagonally, one cell in three. The 100 keeps the sum
            // positive, where the cast rounds down evenly.
            if (z > 24 && ((int)((x + z + 100) * 1.5f)) % 3 == 0) return Rgb(230, 190, 30);
            return concrete;
        }
        return MapPaint.Tone(Rgb(92, 124, 66), 0.8f + 0.25f * g + 0.2f * p);
    }

    /// <summary>
    /// Vehicles and buildings register obstacles; cones, debris, lamps, trees and the rail are
    /// drawn without one.
    /// </summary>
    public static void Props(MapKit k)
    {
        Bus(k, new Vector3(1, 0, ROAD_Z + 0.5f), 28);
        Car(k, new Vector3(-8, 0, ROAD_Z + 2.5f), -20, Rgb(30, 80, 160), false);
        Car(k, new Vector3(8.5f, 0, ROAD_Z - 2.5f), 160, Rgb(190, 190, 195), true);
        Car(k, new Vector3(-16, 0, ROAD_Z - 2f), 5, Rgb(150, 30, 30), false);
        Car(k, new Vector3(16, 0, ROAD_Z + 3f), 185, Rgb(40, 40, 45), false);
        Ambulance(k, new Vector3(-21, 0, 19.5f), 90);
        Ambulance(k, new Vector3(-31, 0, 19), 88);
        var rng = new Random(17);
        for (int i = 0; i < 70; i++)
        {
            // Glass, metal and plastic scattered mostly around the collision point.
            float r = (float)rng.NextDouble() * 10f, a = (float)rng.NextDouble() * MathF.Tau;
            // The ellipse reaches 14 m along the road and 5.5 m across it, which keeps the pieces
            // on the asphalt. An even spread of r packs them more densely towards the middle.
            var at = new Vector3(2 + MathF.Cos(a) * r * 1.4f, 0.04f, ROAD_Z + MathF.Sin(a) * r * 0.55f);
            var col = i % 3 == 0 ? Rgb(170, 200, 210) : i % 3 == 1 ? Rgb(90, 90, 95) : Rgb(200, 80, 30);
            // With r and a, each piece takes five random numbers in a fixed order; an extra draw
            // would rearrange all the pieces after it.
            k.Box(at, new Vector3(0.15f + (float)rng.NextDouble() * 0.5f, 0.06f, 0.1f + (float)rng.NextDouble() * 0.35f), col, (float)rng.NextDouble() * 180);
        }
        for (int i = 0; i < 10; i++) Cone(k, new Vector3(-22 + i * 1.6f, 0, ROAD_Z - 7.2f));
        for (int i = 0; i < 8; i++) Cone(k, new Vector3(-34 + i * 2.4f, 0, ROAD_Z + 7.5f));
        for (int i = -3; i <= 3; i++) StreetLight(k, new Vector3(i * 16f, 0, ROAD_Z + 10.5f));
        for (int i = -6; i <= 6; i++) k.Box(new Vector3(i * 4.2f, 0.45f, ROAD_Z + 9.8f), new Vector3(4f, 0.3f, 0.15f), Rgb(200, 200, 205));
        for (int i = 0; i < 6; i++) Tree(k, new Vector3(-8 + i * 9 + (i % 2) * 3, 0, ROAD_Z + 18 + (i % 3) * 3));
        for (int i = 0; i < 5; i++) Tree(k, new Vector3(-45 + i * 6, 0, -20 - (i % 2) * 4));
        // A shelter and a building line behind the far pavement give the street its scale.
        for (int i = 0; i < 5; i++)
        {
            var col = new[] { Rgb(186, 160, 130), Rgb(150, 150, 160), Rgb(200, 190, 170), Rgb(130, 110, 100), Rgb(170, 175, 180) }[i];
            // The remainders run 0, 2, 4, 1, 3, giving heights of 8, 12, 16, 10 and 14 m with no
            // two alike.
            float h = 8 + (i * 37 % 5) * 2;
            var at = new Vector3(-36 + i * 18, h / 2, ROAD_Z + 30);
            k.Box(at, new Vector3(15, h, 10), col);
            k.Obstacle(at, new Vector3(15, h, 10));
            // Window rows sit every 3 m and stop below the roof: a height of 8 gives rows at 3 and
            // 6. The panes stand about 0.045 m proud of the wall.
            for (int f = 1; f < h / 3; f++)
                for (int w = -2; w <= 2; w++) k.Box(new Vector3(at.X + w * 2.8f, f * 3, at.Z - 5.02f), new Vector3(1.6f, 1.4f, 0.05f), Rgb(60, 80, 100));
        }
    }

    private static void Bus(MapKit k, Vector3 at, float yaw)
    {
        // Box turns a shape about its own centre, so part offsets must be rotated here: dir runs
        // along the vehicle, side across it.
        var dir = Vector3.Transform(Vector3.UnitX, Matrix4x4.CreateRotationY(yaw * MathF.PI / 180f));
        var side = Vector3.Transform(Vector3.UnitZ, Matrix4x4.CreateRotationY(yaw * MathF.PI / 180f));
        k.Obstacle(at + new Vector3(0, 1.6f, 0), new Vector3(12.4f, 3.2f, 2.7f), yaw);
        // The last argument is pitch, which Box applies about the long X axis, so the body leans 4
        // degrees sideways.
        k.Box(at + new Vector3(0, 1.75f, 0), new Vector3(12, 2.7f, 2.55f), Rgb(232, 170, 20), yaw, 0, 4);
        k.Box(at + new Vector3(0, 0.5f, 0), new Vector3(11.6f, 0.5f, 2.5f), Rgb(60, 60, 60), yaw);
        k.Box(at + new Vector3(0, 3.15f, 0), new Vector3(11.4f, 0.12f, 2.4f), Rgb(235, 235, 230), yaw);
        for (int s = -1; s <= 1; s += 2)
            for (int w = 0; w < 6; w++)
                k.Box(at + dir * (-4.6f + w * 1.75f) + side * (s * 1.29f) + new Vector3(0, 2.3f, 0), new Vector3(1.45f, 0.95f, 0.04f), Rgb(40, 60, 75), yaw);
        k.Box(at + dir * 6.0f + new Vector3(0, 2.2f, 0), new Vector3(0.05f, 1.3f, 2.2f), Rgb(50, 70, 85), yaw);
        // The crumpled front: a dark gap and a bent bumper.
        k.Box(at + dir * 6.1f + new Vector3(0, 0.8f, 0), new Vector3(0.5f, 0.5f, 2.6f), Rgb(80, 80, 80), yaw + 12);
        foreach (float f in new[] { -4f, 3.8f })
            foreach (int s in new[] { -1, 1 }) k.Wheel(at + dir * f + side * (s * 1.1f) + new Vector3(0, 0.5f, 0), 0.5f, 0.35f, yaw);
    }

    private static void Car(MapKit k, Vector3 at, float yaw, Color col, bool flipped)
    {
        var dir = Vector3.Transform(Vector3.UnitX, Matrix4x4.CreateRotationY(yaw * MathF.PI / 180f));
        var side = Vector3.Transform(Vector3.UnitZ, Matrix4x4.CreateRotationY(yaw * MathF.PI / 180f));
        // Half a turn leaves a box's outline unchanged but brings its dark underside face to the
        // top; the heights below do the rest of the flip.
        float roll = flipped ? 180 : 0;
        k.Obstacle(at + new Vector3(0, 0.8f, 0), new Vector3(4.4f, 1.6f, 2f), yaw);
        // Upright, the body spans 0.3 to 1.0 m with the cabin above it. Flipped, the cabin spans
        // 0.1 to 0.7 m and the body rests on it up to 1.4 m.
        float bodyY = flipped ? 1.05f : 0.65f, cabinY = flipped ? 0.4f : 1.25f;
        k.Box(at + new Vector3(0, bodyY, 0), new Vector3(4.2f, 0.7f, 1.8f), col, yaw, roll);
        k.Box(at + dir * -0.2f + new Vector3(0, cabinY, 0), new Vector3(2.2f, 0.6f, 1.6f), Rgb(45, 60, 72), yaw, roll);
        float wy = flipped ? 1.45f : 0.35f;
        foreach (float f in new[] { -1.35f, 1.35f })
            foreach (int s in new[] { -1, 1 }) k.Wheel(at + dir * f + side * (s * 0.8f) + new Vector3(0, wy, 0), 0.35f, 0.25f, yaw);
        k.Box(at + dir * 2.12f + side * 0.6f + new Vector3(0, bodyY, 0), new Vector3(0.05f, 0.18f, 0.35f), Rgb(250, 245, 200), yaw);
        k.Box(at + dir * 2.12f + side * -0.6f + new Vector3(0, bodyY, 0), new Vector3(0.05f, 0.18f, 0.35f), Rgb(250, 245, 200), yaw);
    }

    internal static void Ambulance(MapKit k, Vector3 at, float yaw)
    {
        var dir = Vector3.Transform(Vector3.UnitX, Matrix4x4.CreateRotationY(yaw * MathF.PI / 180f));
        var side = Vector3.Transform(Vector3.UnitZ, Matrix4x4.CreateRotationY(yaw * MathF.PI / 180f));
        // Body and cab together run from -2.7 to 3.0 along dir, hence a 6 m obstacle centred 0.2 m
        // forward.
        k.Obstacle(at + dir * 0.2f + new Vector3(0, 1.4f, 0), new Vector3(6f, 2.8f, 2.3f), yaw);
        k.Box(at + dir * -0.6f + new Vector3(0, 1.55f, 0), new Vector3(4.2f, 2.3f, 2.2f), Rgb(245, 245, 242), yaw);
        k.Box(at + dir * 2.2f + new Vector3(0, 1.1f, 0), new Vector3(1.6f, 1.4f, 2.1f), Rgb(245, 245, 242), yaw);
        k.Box(at + dir * 2.6f + new Vector3(0, 1.45f, 0), new Vector3(0.9f, 0.6f, 2.0f), Rgb(50, 70, 85), yaw);
        foreach (int s in new[] { -1, 1 })
        {
            // Stripe and cross are set just outside the body's 1.1 m half width, so the white wall
            // does not hide them.
            k.Box(at + dir * -0.6f + side * (s * 1.11f) + new Vector3(0, 1.3f, 0), new Vector3(4.2f, 0.3f, 0.03f), Rgb(210, 30, 30), yaw);
            k.Box(at + dir * -0.6f + side * (s * 1.12f) + new Vector3(0, 2.0f, 0), new Vector3(0.7f, 0.22f, 0.03f), Rgb(210, 30, 30), yaw);
            k.Box(at + dir * -0.6f + side * (s * 1.12f) + new Vector3(0, 2.0f, 0), new Vector3(0.22f, 0.7f, 0.03f), Rgb(210, 30, 30), yaw);
        }
        k.Box(at + dir * 1.0f + new Vector3(0, 2.8f, 0), new Vector3(0.3f, 0.15f, 1.4f), Rgb(40, 90, 255), yaw);
        // Slightly larger than the blue bar in section, so red covers blue where the two overlap.
        k.Box(at + dir * 1.0f + side * 0.45f + new Vector3(0, 2.8f, 0), new Vector3(0.31f, 0.16f, 0.4f), Rgb(255, 40, 40), yaw);
        foreach (float f in new[] { -1.8f, 2.0f })
            foreach (int s in new[] { -1, 1 }) k.Wheel(at + dir * f + side * (s * 0.95f) + new Vector3(0, 0.4f, 0), 0.4f, 0.3f, yaw);
    }

    /// <summary>
    /// The white band follows the cone's slope, whose radius is about 0.10 at the band's foot and
    /// 0.073 at its top.
    /// </summary>
    internal static void Cone(MapKit k, Vector3 at)
    {
        k.Box(at + new Vector3(0, 0.02f, 0), new Vector3(0.4f, 0.04f, 0.4f), Rgb(30, 30, 30));
        k.Cylinder(at + new Vector3(0, 0.04f, 0), 0.16f, 0f, 0.7f, Rgb(250, 110, 20), 8);
        k.Cylinder(at + new Vector3(0, 0.3f, 0), 0.1f, 0.075f, 0.12f, Rgb(240, 240, 240), 8);
    }

    /// <summary>
    /// The arm points to -Z and cannot be turned, so a lamp belongs on the +Z side of what it
    /// should overhang.
    /// </summary>
    private static void StreetLight(MapKit k, Vector3 at)
    {
        k.Cylinder(at, 0.09f, 0.07f, 6f, Rgb(110, 115, 120), 6);
        k.Box(at + new Vector3(0, 6f, -0.6f), new Vector3(0.25f, 0.12f, 1.4f), Rgb(110, 115, 120));
    }

    /// <summary>
    /// The crown's lowest point is 1.4 m up and the trunk ends at 2.2 m, so the trunk's top is
    /// hidden inside it.
    /// </summary>
    internal static void Tree(MapKit k, Vector3 at)
    {
        k.Cylinder(at, 0.22f, 0.16f, 2.2f, Rgb(95, 70, 45), 6);
        k.Blob(at + new Vector3(0, 3.4f, 0), new Vector3(1.8f, 2f, 1.8f), Rgb(52, 110, 48));
    }
}
