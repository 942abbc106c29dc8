/*
 * Builds the triage map bundle from the two map classes, each of which supplies a name, a props
 * builder, a ground painter and a layout. Write does the work for one map: it paints the ground
 * picture, lets the props and tarps fill their MapKits, then hangs the resulting meshes and the
 * marker nodes in one template and adds a scene entry that refers to it. Kits must be filled
 * before their nodes are requested. Random numbers come from fixed seeds, so positions repeat from
 * build to build.
 */
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Bundles;
using Qo.Engine.Rendering;
using Qo.Model;
using Qo.TriageSim.Play;
using D = Qo.TriageSim.Play.MapSceneDescription;

namespace Qo.Content.Maps;

// The bundle "triage_map": per map a scene entry (the map setting's values), the object template and its meshes and
// ground picture. Vehicles, buildings and debris are merged per map into a few vertex-coloured meshes.
public static class MapsBundle
{
    public const string NAME = "triage_map";
    /// <summary>
    /// Write lays these out as 5 columns by 4 rows; a higher count would start a fifth row beyond
    /// the layout's spread.
    /// </summary>
    public const int GLOBAL_SPAWN_COUNT = 20;
    public const int START_SPAWN_COUNT = 3;
    /// <summary>
    /// Zone places these as 4 columns by 3 rows. A fourth row would lie 2.8 m from the centre, past
    /// the tarp's edge at 2.3 m.
    /// </summary>
    public const int TARP_SLOTS = 12;

    // Where a map puts its people: the START arrival area, the wider global scatter and the four tarps.
    internal sealed record Layout(
        Vector3 StartSpawn, Vector3 GlobalCentre, Vector2 GlobalSpread, Vector3 Green, Vector3 Yellow, Vector3 Red, Vector3 Black,
        Vector3 StartPoint, Vector3 GlobalStartPoint, Vector3 MinArea, Vector3 MaxArea, Vector3 ZoomIn, Vector3 ZoomOut, Vector3 LightEuler, float Pitch = 50);

    public static BundleWriter Build(int version = 1)
    {
        var writer = new BundleWriter(NAME, version);
        Write(writer, BusTrafficMap.NAME, BusTrafficMap.Props, BusTrafficMap.PaintGround, BusTrafficMap.LAYOUT);
        Write(writer, WareHouseFireMap.NAME, WareHouseFireMap.Props, WareHouseFireMap.PaintGround, WareHouseFireMap.LAYOUT);
        return writer;
    }

    /// <summary>Triangles of a map's geometry, for the renderer budget.</summary>
    public static int TriangleCount(string map)
    {
        // Runs the same builders as Write on a throwaway kit. Any name other than the bus map's
        // selects the warehouse, so a further map needs a branch here as well as a call in Build.
        var kit = new MapKit(map);
        (map == BusTrafficMap.NAME ? (Action<MapKit>)BusTrafficMap.Props : WareHouseFireMap.Props)(kit);
        Tarps(kit, map == BusTrafficMap.NAME ? BusTrafficMap.LAYOUT : WareHouseFireMap.LAYOUT);
        // The 2 stands for the ground quad, which MapKit.Ground makes outside the kit.
        return kit.TriangleCount + 2;
    }

    /// <summary>
    /// Adds a map's entries to the writer as it goes: PropNodes and Ground store meshes as well as
    /// returning nodes, so calling PropNodes twice on one kit would add the same entry names again.
    /// </summary>
    private static void Write(BundleWriter writer, string map, Action<MapKit> props, Func<int, int, Color> paint, Layout l)
    {
        // Must equal the 512 in MapPaint.World, or the painted road and yard would no longer lie
        // under their props.
        const int SIZE = 512;
        var rgba = new byte[SIZE * SIZE * 4];
        for (int y = 0; y < SIZE; y++)
            for (int x = 0; x < SIZE; x++)
            {
                var c = paint(x, y);
                int i = (y * SIZE + x) * 4;
                // The cast drops the fraction (0.5 becomes 127) and needs a channel within 0 to 1,
                // which the painters keep by clamping. Row 0 is the +Z edge, matching v = 0 in
                // MapKit.Ground.
                rgba[i] = (byte)(c.r * 255);
                rgba[i + 1] = (byte)(c.g * 255);
                rgba[i + 2] = (byte)(c.b * 255);
                rgba[i + 3] = 255;
            }
        string groundPicture = "Maps/" + map + "/ground.png";
        writer.Add(groundPicture, BundleEntryKind.Png, PngWriter.Encode(new Texture(map + "_ground", SIZE, SIZE, rgba)));

        var kit = new MapKit(map);
        props(kit);
        // Tarps get their own kit because their node sits under the start mode, while the scenery
        // is shared by both modes. The suffix keeps their mesh entries apart from the props.
        var tarpKit = new MapKit(map + "_tarps");
        Tarps(tarpKit, l);

        var template = new ModelTemplate { Name = map };
        // The keys "ground" and "props" are the material names passed to Ground and PropNodes
        // below, so they change together.
        template.Materials["ground"] = new MaterialDescription { Shader = "Lit", Color = [1, 1, 1, 1], MainTexture = groundPicture };
        template.Materials["props"] = new MaterialDescription { Shader = "Lit", Color = [1, 1, 1, 1] };
        // The call takes yaw first, hence Y before X; the layout's Z angle is not used.
        var light = Quaternion.CreateFromYawPitchRoll(l.LightEuler.Y * MathF.PI / 180f, l.LightEuler.X * MathF.PI / 180f, 0);
        var startMode = new List<NodeDescription>
        {
            Slots("StartSpawnPoint", l.StartSpawn, START_SPAWN_COUNT, 1.6f),
            Zone("GreenZone", l.Green), Zone("YellowZone", l.Yellow), Zone("RedZone", l.Red), Zone("BlackZone", l.Black),
            MapKit.Marker("SpawnTrigger", l.StartSpawn),
            MapKit.Marker("Tarps", Vector3.Zero, children: tarpKit.PropNodes(writer, "props")),
        };
        // Seeded by the length of the name, so two maps with names equally long would share the
        // same jitter.
        var rng = new Random(map.Length * 7919);
        var scatter = new List<NodeDescription>();
        for (int i = 0; i < GLOBAL_SPAWN_COUNT; i++)
        {
            // A jittered grid: spread over the scene without two patients lying on each other.
            int col = i % 5, row = i / 5;
            // With a spread of 24 the columns are 6 m apart. Jitter is at most 0.6 m either way,
            // so neighbours keep at least 4.8 m; warehouse rows, 3 m apart, keep 1.8 m.
            var at = l.GlobalCentre + new Vector3((col - 2) * l.GlobalSpread.X / 4 + (float)(rng.NextDouble() - 0.5) * 1.2f, 0,
                (row - 1.5f) * l.GlobalSpread.Y / 3 + (float)(rng.NextDouble() - 0.5) * 1.2f);
            scatter.Add(MapKit.Marker("Point" + I(i), at));
        }
        var globalMode = new List<NodeDescription>
        {
            MapKit.Marker("GlobalSpwanPoints", Vector3.Zero, children: scatter),
            MapKit.Marker("GlobalGreenZone", l.Green),
        };
        // The start mode is active and the global mode is not, so the template begins with the
        // tarps and the START zones showing.
        template.Root = new NodeDescription
        {
            Name = map,
            Children =
            [
                MapKit.Marker(D.LIGHT, new Vector3(0, 30, 0), light),
                // Obstacles stand on the walking surface as boxes: their tops bake as islands nobody reaches.
                MapKit.Marker(D.WALKABLE, Vector3.Zero, children:
                [
                    MapKit.Ground(writer, map, "Ground", 60, 60, "ground"),
                    MapKit.Marker("Obstacles", Vector3.Zero, children: kit.ObstacleNodes()),
                ]),
                MapKit.Marker("Scenery", Vector3.Zero, children: kit.PropNodes(writer, "props")),
                MapKit.Marker(D.START_MODE, Vector3.Zero, children: startMode),
                MapKit.Marker(D.GLOBAL_MODE, Vector3.Zero, children: globalMode, active: false),
                BirdView(D.START_BIRD_VIEW, l.StartPoint, l.Pitch),
                BirdView(D.GLOBAL_BIRD_VIEW, l.GlobalStartPoint, l.Pitch),
            ],
        };
        writer.AddText(D.TemplateEntry(map), BundleEntryKind.Template, template.ToJson());
        // The global camera area is the start area grown by 10 m on each side in X and Z, with the
        // height limits unchanged.
        var scene = new MapSceneDescription
        {
            map = map,
            template = D.TemplateEntry(map),
            startRotation = [l.Pitch, 0, 0],
            tutorialZoomIn = D.FromVector(l.ZoomIn),
            tutorialZoomOut = D.FromVector(l.ZoomOut),
            globalMinCameraArea = D.FromVector(l.MinArea - new Vector3(10, 0, 10)),
            globalMaxCameraArea = D.FromVector(l.MaxArea + new Vector3(10, 0, 10)),
            globalStartPoint = D.FromVector(l.GlobalStartPoint),
            startMinCameraArea = D.FromVector(l.MinArea),
            startMaxCameraArea = D.FromVector(l.MaxArea),
            startStartPoint = D.FromVector(l.StartPoint),
        };
        writer.AddText(D.SceneEntry(map), BundleEntryKind.Scene, QoJson.Serialize(scene));
    }

    private static void Tarps(MapKit kit, Layout l)
    {
        foreach (var (at, col) in new[] { (l.Green, MapKit.Rgb(46, 150, 64)), (l.Yellow, MapKit.Rgb(236, 196, 30)), (l.Red, MapKit.Rgb(200, 36, 32)), (l.Black, MapKit.Rgb(30, 30, 34)) })
        {
            // Spans 0.01 to 0.05 m: clear of the ground, so the two surfaces don't flicker, and
            // level with the slots that Zone puts at 0.05.
            kit.Box(at + new Vector3(0, 0.03f, 0), new Vector3(6.4f, 0.04f, 4.6f), col);
            // Corner pegs and a marker flag so the tarp colour reads from the far camera too.
            foreach (var (dx, dz) in new[] { (-3.1f, -2.2f), (3.1f, -2.2f), (-3.1f, 2.2f), (3.1f, 2.2f) })
                kit.Box(at + new Vector3(dx, 0.08f, dz), new Vector3(0.12f, 0.16f, 0.12f), MapKit.Rgb(70, 70, 70));
            // The pole stands just off the tarp's corner; the flag starts at the pole and ends
            // level with its top at 2.6 m.
            kit.Cylinder(at + new Vector3(-3.4f, 0, 2.4f), 0.04f, 0.04f, 2.6f, MapKit.Rgb(200, 200, 200), 6);
            kit.Box(at + new Vector3(-2.9f, 2.3f, 2.4f), new Vector3(1f, 0.6f, 0.04f), col);
        }
    }

    private static NodeDescription Zone(string name, Vector3 at)
    {
        var slots = new List<NodeDescription>();
        // Offsets are relative to the zone's node. Slot 5 is column 1 of row 1, giving x = -0.75
        // and z = 0.
        for (int i = 0; i < TARP_SLOTS; i++) slots.Add(MapKit.Marker("Slot" + I(i), new Vector3((i % 4 - 1.5f) * 1.5f, 0.05f, (i / 4 - 1) * 1.4f)));
        return MapKit.Marker(name, at, children: slots);
    }

    private static NodeDescription Slots(string name, Vector3 at, int count, float spacing)
    {
        var slots = new List<NodeDescription>();
        // Centres the row on the node: 3 slots at 1.6 m land at -1.6, 0 and 1.6. A count of 0
        // gives a node without slots.
        for (int i = 0; i < count; i++) slots.Add(MapKit.Marker("Slot" + I(i), new Vector3((i - (count - 1) / 2f) * spacing, 0, 0)));
        return MapKit.Marker(name, at, children: slots);
    }

    // The opening flight: wide and high over the scene, sweeping down to the mode's start pose.
    private static NodeDescription BirdView(string name, Vector3 end, float pitch)
    {
        // The last point uses the start position and pitch that also go into the scene entry, so
        // the flight ends exactly where the mode's camera begins.
        var look = MathUtil.FromEulerDegrees(new Vector3(pitch, 0, 0));
        var points = new List<NodeDescription>
        {
            MapKit.Marker("P0", end + new Vector3(-22, 16, -10), MathUtil.FromEulerDegrees(new Vector3(45, 40, 0))),
            MapKit.Marker("P1", end + new Vector3(0, 12, -8), MathUtil.FromEulerDegrees(new Vector3(55, 0, 0))),
            MapKit.Marker("P2", end, look),
        };
        return MapKit.Marker(name, Vector3.Zero, children: points);
    }

    /// <summary>
    /// The invariant culture keeps node names the same on every machine.
    /// </summary>
    internal static string I(int i) => i.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
