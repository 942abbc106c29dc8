/*
 * Paints the ground and builds the props of the warehouse fire map. MapsBundle calls PaintGround
 * for each pixel and Props once per kit; Props places the building, vehicles, goods, debris and
 * fence, and Warehouse in turn adds its own flames and smoke. Paint and props share no constant
 * here: the building's position, the charred floor, the firelight and the yard's edge are separate
 * numbers that must be moved together. Ambulance, Cone and Tree are borrowed from BusTrafficMap.
 */
using System.Numerics;
using Qo.Engine;
using static Qo.Content.Maps.MapKit;

namespace Qo.Content.Maps;

// A warehouse fire: the burning building with flames at its doors and roof and smoke above, pallets and drums in the
// yard, a fire engine and an ambulance.
internal static class WareHouseFireMap
{
    /// <summary>
    /// Its 13 letters seed the spawn jitter in MapsBundle.Write with 102947, so a name of another
    /// length moves the scatter points.
    /// </summary>
    public const string NAME = "WareHouseFire";

    /// <summary>
    /// Pitch 24 replaces the record's default of 50. It sets the start rotation and the end of both
    /// opening flights, giving a flatter view than on the bus map.
    /// </summary>
    public static readonly MapsBundle.Layout LAYOUT = new(
        StartSpawn: new Vector3(0, 0, 1), GlobalCentre: new Vector3(0, 0, 5), GlobalSpread: new Vector2(24, 9),
        Green: new Vector3(15, 0, -6), Yellow: new Vector3(7.5f, 0, -6), Red: new Vector3(-7.5f, 0, -6), Black: new Vector3(-15, 0, -6),
        StartPoint: new Vector3(0, 12, -24), GlobalStartPoint: new Vector3(0, 19, -30),
        MinArea: new Vector3(-25, 6, -34), MaxArea: new Vector3(25, 26, 8),
        ZoomIn: new Vector3(0, 8, -8), ZoomOut: new Vector3(0, 18, -16), LightEuler: new Vector3(50, 30, 0), Pitch: 24);

    /// <summary>
    /// Charred floor, then yard, then grass: the first match wins. Within the yard, tints build up
    /// on the concrete and painted lines return at once, so the slab pattern never touches them.
    /// </summary>
    public static Color PaintGround(int px, int py)
    {
        var (x, z) = MapPaint.World(px, py);
        float g = MapPaint.Grain(px, py, 5), p = MapPaint.Patches(px, py, 6);
        // The building covers x -17 to 17 and z 14 to 36, so the burnt ground shows 3 m beyond its
        // sides and 1 m beyond front and back.
        if (z > 13 && z < 37 && MathF.Abs(x) < 20) return MapPaint.Tone(Rgb(40, 36, 34), 0.8f + 0.3f * g);
        if (z > -20 && z <= 13 && MathF.Abs(x) < 40)
        {
            var concrete = MapPaint.Tone(Rgb(150, 148, 142), 0.85f + 0.15f * g + 0.12f * p);
            // Soot and water spreading out from the building front.
            if (z > 6) concrete = MapPaint.Tone(concrete, 1f - (z - 6) / 14f * (0.3f + 0.4f * p));
            // Firelight on the wet concrete in front of the open doors.
            float glow = MathF.Max(0, 1 - ((x - 5) * (x - 5) / 140f + (z - 13) * (z - 13) / 30f));
            // Glow is 1 at x = 5, z = 13, midway between the two open doors, and fades to 0 about
            // 11.8 m sideways and 5.5 m in depth. Red and green are capped at 1 because MapsBundle
            // turns them into bytes.
            if (glow > 0) concrete = new Color(MathF.Min(1, concrete.r + glow * 0.45f), MathF.Min(1, concrete.g + glow * 0.18f), concrete.b * (1 - glow * 0.3f));
            // The remainder keeps the sign of x; without Abs the whole negative half would pass
            // the test.
            if (MathF.Abs(x % 12) < 0.15f && z < -8) return Rgb(235, 235, 225);
            if (x < -28 && MathF.Abs(z % 3) < 0.12f) return Rgb(230, 200, 40);
            // A checkerboard of 4 m slabs. Floor is needed because a plain cast would merge the
            // cells on both sides of zero into one 8 m slab.
            if (((int)MathF.Floor(x / 4) + (int)MathF.Floor(z / 4)) % 2 == 0) concrete = MapPaint.Tone(concrete, 0.96f);
            return concrete;
        }
        return MapPaint.Tone(Rgb(98, 118, 70), 0.75f + 0.3f * g + 0.2f * p);
    }

    /// <summary>
    /// Pallets and debris draw from one generator in turn, so adding a stack also rearranges
    /// everything drawn after it. Flames and smoke have generators of their own.
    /// </summary>
    public static void Props(MapKit k)
    {
        Warehouse(k, new Vector3(0, 0, 25));
        FireEngine(k, new Vector3(-19, 0, 3), 80);
        BusTrafficMap.Ambulance(k, new Vector3(25, 0, -12), 95);
        var rng = new Random(23);
        // Four to a row: stack 9 is column 1 of row 2, at x = 12.2 and z = 9.2. Heights cycle
        // through 1, 2 and 3 layers.
        for (int i = 0; i < 10; i++) Pallets(k, new Vector3(10 + (i % 4) * 2.2f, 0, 4 + (i / 4) * 2.6f), (float)rng.NextDouble() * 30, 1 + i % 3);
        for (int i = 0; i < 6; i++) Pallets(k, new Vector3(-12 + (i % 3) * 2.3f, 0, 9 + (i / 3) * 1.8f), (float)rng.NextDouble() * 40, i % 2 + 1);
        for (int i = 0; i < 12; i++)
        {
            var col = i % 3 == 0 ? Rgb(40, 80, 160) : Rgb(170, 40, 30);
            var at = new Vector3(18 + (i % 4) * 0.75f, 0, 10 + (i / 4) * 0.75f);
            // Drums stand 0.75 m apart with a 0.6 m diameter. Number 5 is tilted by 90 degrees and
            // lies on its side.
            k.Cylinder(at, 0.3f, 0.3f, 0.9f, col, 10, 0, i == 5 ? 90 : 0);
        }
        for (int i = 0; i < 40; i++)
        {
            // Fallen roof sheets and charred boards in front of the building.
            var at = new Vector3(-14 + (float)rng.NextDouble() * 28, 0.05f, 8 + (float)rng.NextDouble() * 6);
            // The sheets start 0.01 m above the ground, which keeps their undersides from
            // coinciding with it.
            k.Box(at, new Vector3(0.4f + (float)rng.NextDouble() * 1.6f, 0.08f, 0.2f + (float)rng.NextDouble() * 0.5f), i % 2 == 0 ? Rgb(60, 56, 52) : Rgb(120, 110, 100), (float)rng.NextDouble() * 180);
        }
        for (int i = 0; i < 8; i++) BusTrafficMap.Cone(k, new Vector3(-10 + i * 2.8f, 0, -1.5f));
        // A fence around the yard.
        for (int i = -9; i <= 9; i++)
        {
            k.Cylinder(new Vector3(i * 4.4f, 0, -22), 0.05f, 0.05f, 2f, Rgb(120, 125, 130), 5);
            // Shifted by half the 4.4 m spacing, so a rail runs from its post to the next one.
            k.Box(new Vector3(i * 4.4f + 2.2f, 1.9f, -22), new Vector3(4.4f, 0.06f, 0.06f), Rgb(120, 125, 130));
            k.Box(new Vector3(i * 4.4f + 2.2f, 1f, -22), new Vector3(4.4f, 1.7f, 0.02f), Rgb(150, 160, 160));
        }
        for (int i = 0; i < 6; i++) BusTrafficMap.Tree(k, new Vector3(-45 + i * 18, 0, -28 - (i % 2) * 3));
        // Neighbouring sheds.
        k.Box(new Vector3(-32, 3, 22), new Vector3(14, 6, 12), Rgb(150, 156, 162));
        k.Box(new Vector3(33, 3.5f, 20), new Vector3(14, 7, 16), Rgb(176, 168, 150));
        // Obstacles are not derived from boxes; these repeat the centres and sizes of the two
        // sheds and must change with them.
        k.Obstacle(new Vector3(-32, 3, 22), new Vector3(14, 6, 12));
        k.Obstacle(new Vector3(33, 3.5f, 20), new Vector3(14, 7, 16));
    }

    /// <summary>
    /// The point is the centre of the floor, and the front with the doors faces -Z. Details on that
    /// wall are layered by small depth offsets, since equal depths would flicker.
    /// </summary>
    private static void Warehouse(MapKit k, Vector3 at)
    {
        const float W = 34, D = 22, H = 10;
        var wall = Rgb(168, 162, 150);
        // Corrugated walls: vertical ribs over the wall face read as sheet metal at any distance.
        k.Box(at + new Vector3(0, H / 2, 0), new Vector3(W, H, D), wall);
        // Half a metre larger than the walls on each side, which takes in the door lintels, the
        // part of the front that projects furthest.
        k.Obstacle(at + new Vector3(0, H / 2, 0), new Vector3(W + 1, H, D + 1));
        // One rib per metre of W, from -16.5 to 16.5; the count is a literal, so a new width needs
        // a new count.
        for (int i = 0; i < 34; i++)
            k.Box(at + new Vector3(-W / 2 + 0.5f + i, H / 2, -D / 2 - 0.06f), new Vector3(0.3f, H, 0.12f), MapPaint.Tone(wall, 0.85f));
        k.Box(at + new Vector3(0, H / 2 + 0.5f, -D / 2 - 0.1f), new Vector3(W, 1f, 0.14f), Rgb(40, 70, 130));
        // Roof: left half intact, right half collapsed and charred.
        k.Box(at + new Vector3(-W / 4, H + 0.3f, 0), new Vector3(W / 2, 0.6f, D + 1), Rgb(90, 94, 100));
        // The last argument is roll about Z: -14 degrees lowers the outer +X end by about 2 m and
        // raises the inner end as much.
        k.Box(at + new Vector3(W / 4, H - 1.8f, 0), new Vector3(W / 2, 0.4f, D), Rgb(35, 30, 28), 0, -14);
        // Roller doors: two open and glowing inside, one closed and scorched.
        foreach (float dx in new[] { -10f, 0f, 10f })
        {
            // Exact comparison works because dx comes straight from the list above.
            bool open = dx != -10;
            k.Box(at + new Vector3(dx, 2.5f, -D / 2 - 0.12f), new Vector3(5, 5, 0.1f), open ? Rgb(255, 120, 20) : Rgb(70, 60, 55));
            k.Box(at + new Vector3(dx, 5.2f, -D / 2 - 0.3f), new Vector3(5.4f, 0.4f, 0.4f), Rgb(50, 50, 55));
        }
        // Windows 4 to 7 glow, on the side where the roof has fallen in. Panes reach 0.13 m out,
        // ribs 0.12 and the soot 0.105, so soot shows between the ribs but not over the windows.
        for (int i = 0; i < 8; i++) k.Box(at + new Vector3(-14 + i * 4, 7.8f, -D / 2 - 0.1f), new Vector3(2f, 1.2f, 0.06f), i > 3 ? Rgb(255, 150, 40) : Rgb(50, 60, 70));
        // Soot streaks above the burning openings.
        foreach (float dx in new[] { 0f, 10f, 4f, 8f })
            k.Box(at + new Vector3(dx, 7.5f, -D / 2 - 0.08f), new Vector3(3.5f, 5f, 0.05f), Rgb(45, 40, 38));
        Flames(k, at + new Vector3(0, 0, -D / 2 - 0.5f), 5);
        Flames(k, at + new Vector3(10, 0, -D / 2 - 0.5f), 6);
        // The two roof fires start 2 m and 1 m below the wall top, so their feet are hidden in the
        // building.
        Flames(k, at + new Vector3(W / 4, H - 2, 0), 12);
        Flames(k, at + new Vector3(6, H - 1, -6), 7);
        Smoke(k, at + new Vector3(W / 4, H + 2, 0), 12);
        Smoke(k, at + new Vector3(4, H + 1, -4), 8);
    }

    /// <summary>
    /// The count also sets the width: 12 flames spread up to 5.4 m either way along X, 5 flames
    /// only 2.25 m.
    /// </summary>
    private static void Flames(MapKit k, Vector3 at, int count)
    {
        // Seeding by position gives each fire its own pattern that repeats on every build; moving
        // a fire reshapes it.
        var rng = new Random((int)(at.X * 13 + at.Z * 7));
        for (int i = 0; i < count; i++)
        {
            var o = new Vector3((float)(rng.NextDouble() - 0.5) * count * 0.9f, 0, (float)(rng.NextDouble() - 0.5) * 2.5f);
            float h = 1.2f + (float)rng.NextDouble() * 2.4f;
            k.Cylinder(at + o, 0.9f, 0f, h * 1.5f, Rgb(255, 120, 30), 7);
            // The yellow core is shorter and narrower than the orange cone and would vanish inside
            // it. The 0.3 m shift towards -Z, where the camera starts, brings it to the front.
            k.Cylinder(at + o + new Vector3(0, 0.1f, -0.3f), 0.6f, 0f, h, Rgb(255, 225, 110), 6);
        }
    }

    private static void Smoke(MapKit k, Vector3 at, int count)
    {
        var rng = new Random((int)(at.X * 31 + at.Y));
        for (int i = 0; i < count; i++)
        {
            // Puffs grow and drift downwind as they rise; lower ones lit orange from the fire.
            float up = i * 1.2f;
            // The two lowest puffs take no random number for their colour, so changing the 2 also
            // shifts the later puffs.
            var c = i < 2 ? Rgb(110, 70, 50) : MapPaint.Tone(Rgb(70, 70, 74), 0.8f + (float)rng.NextDouble() * 0.5f);
            // Puffs rise 1.2 m at a time, less than their own half height of at least 1.4 m, so
            // they overlap into one column. The twelfth has a radius of 5.85 m.
            float r = 2f + i * 0.35f;
            k.Blob(at + new Vector3(i * 0.9f + (float)(rng.NextDouble() - 0.5) * 2, up, -i * 1.1f), new Vector3(r, r * 0.7f, r), c);
        }
    }

    private static void Pallets(MapKit k, Vector3 at, float yaw, int layers)
    {
        // A layer is 0.75 m high, so three layers give an obstacle of 2.25 m centred at 1.125 m,
        // standing on the ground.
        k.Obstacle(at + new Vector3(0, layers * 0.375f, 0), new Vector3(1.3f, layers * 0.75f, 1.1f), yaw);
        for (int l = 0; l < layers; l++)
        {
            float y = l * 0.75f;
            k.Box(at + new Vector3(0, y + 0.07f, 0), new Vector3(1.2f, 0.14f, 1.0f), Rgb(160, 120, 70), yaw);
            k.Box(at + new Vector3(0, y + 0.45f, 0), new Vector3(1.1f, 0.6f, 0.9f), l % 2 == 0 ? Rgb(190, 160, 110) : Rgb(120, 140, 160), yaw);
        }
    }

    /// <summary>
    /// Body parts turn with yaw through dir and side. The hose uses fixed world offsets and its own
    /// angle of -33 degrees, which matches its step of 1.4 by 0.9 m, so turning the engine leaves
    /// the hose as it is.
    /// </summary>
    private static void FireEngine(MapKit k, Vector3 at, float yaw)
    {
        var dir = Vector3.Transform(Vector3.UnitX, Matrix4x4.CreateRotationY(yaw * MathF.PI / 180f));
        var side = Vector3.Transform(Vector3.UnitZ, Matrix4x4.CreateRotationY(yaw * MathF.PI / 180f));
        var red = Rgb(200, 28, 24);
        k.Obstacle(at + dir * 0.5f + new Vector3(0, 1.5f, 0), new Vector3(10f, 3f, 2.6f), yaw);
        k.Box(at + dir * -1f + new Vector3(0, 1.6f, 0), new Vector3(7, 2.2f, 2.5f), red, yaw);
        k.Box(at + dir * 3.4f + new Vector3(0, 1.5f, 0), new Vector3(2, 2.1f, 2.45f), red, yaw);
        k.Box(at + dir * 3.9f + new Vector3(0, 1.9f, 0), new Vector3(1.05f, 0.8f, 2.3f), Rgb(45, 60, 70), yaw);
        foreach (int s in new[] { -1, 1 })
        {
            k.Box(at + dir * -1f + side * (s * 1.26f) + new Vector3(0, 1.0f, 0), new Vector3(7, 0.18f, 0.03f), Rgb(240, 230, 60), yaw);
            // Panels at -3.5, -1.5 and 0.5 along dir, each 1.6 m long, stay within the body, which
            // runs from -4.5 to 2.5.
            for (int d = 0; d < 3; d++) k.Box(at + dir * (-3.5f + d * 2f) + side * (s * 1.26f) + new Vector3(0, 1.8f, 0), new Vector3(1.6f, 1f, 0.03f), Rgb(180, 180, 185), yaw);
        }
        // Ladder on the roof.
        foreach (int s in new[] { -1, 1 }) k.Box(at + dir * -0.5f + side * (s * 0.4f) + new Vector3(0, 2.9f, 0), new Vector3(7.5f, 0.12f, 0.08f), Rgb(200, 200, 205), yaw);
        // Rungs run from -4 to 3.15 and so end within the rails, which reach from -4.25 to 3.25.
        for (int r = 0; r < 14; r++) k.Box(at + dir * (-4f + r * 0.55f) + new Vector3(0, 2.9f, 0), new Vector3(0.06f, 0.06f, 0.8f), Rgb(200, 200, 205), yaw);
        k.Box(at + dir * 3.6f + new Vector3(0, 2.65f, 0), new Vector3(0.3f, 0.16f, 1.6f), Rgb(40, 90, 255), yaw);
        // Two rear axles 1.6 m apart and one in front. The centre height equals the wheel radius,
        // so the tyres touch the ground.
        foreach (float f in new[] { -3.2f, -1.6f, 3.3f })
            foreach (int s in new[] { -1, 1 }) k.Wheel(at + dir * f + side * (s * 1.05f) + new Vector3(0, 0.5f, 0), 0.5f, 0.35f, yaw);
        // A hose line across the yard to the building.
        for (int i = 0; i < 12; i++) k.Box(at + new Vector3(1.5f + i * 1.4f, 0.06f, 2 + i * 0.9f), new Vector3(1.5f, 0.1f, 0.12f), Rgb(220, 210, 190), -33);
    }
}
