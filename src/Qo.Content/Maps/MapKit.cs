using System.Numerics;
using Qo.Engine;
using Qo.Engine.Bundles;
using Qo.Engine.Rendering;

namespace Qo.Content.Maps;

// Low-polygon scene building for the triage maps: coloured boxes, cylinders, cones and blobs merged into a few meshes
// per map (vertex colours carry the paint, so one lit material draws them all), plus empty marker nodes.
internal sealed class MapKit(string map)
{
    private readonly List<Vector3> m_Pos = [];
    private readonly List<Vector3> m_Normal = [];
    private readonly List<Color> m_Color = [];
    private readonly List<ushort> m_Idx = [];
    private readonly List<Mesh> m_Done = [];

    public string Map { get; } = map;

    // Boxes agents walk around (vehicles, buildings, stacks): centre, size and yaw, kept as scaled marker nodes.
    public List<(Vector3 centre, Vector3 size, float yaw)> Obstacles { get; } = [];

    public void Obstacle(Vector3 centre, Vector3 size, float yawDeg = 0) => Obstacles.Add((centre, size, yawDeg));

    public List<NodeDescription> ObstacleNodes() =>
    [
        .. Obstacles.Select((o, i) =>
        {
            var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, o.yaw * MathF.PI / 180f);
            return new NodeDescription
            {
                Name = "Obstacle" + i.ToString(System.Globalization.CultureInfo.InvariantCulture),
                Position = V(o.centre), Rotation = [q.X, q.Y, q.Z, q.W], Scale = V(o.size),
            };
        }),
    ];

    public int TriangleCount => m_Done.Sum(m => m.Indices.Length / 3) + m_Idx.Count / 3;

    // Flat-shaded quad with its own four vertices.
    private void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color col)
    {
        if (m_Pos.Count + 4 > ushort.MaxValue) Flush();
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        int i = m_Pos.Count;
        foreach (var p in (ReadOnlySpan<Vector3>)[a, b, c, d])
        {
            m_Pos.Add(p);
            m_Normal.Add(n);
            m_Color.Add(col);
        }
        m_Idx.AddRange([(ushort)i, (ushort)(i + 1), (ushort)(i + 2), (ushort)i, (ushort)(i + 2), (ushort)(i + 3)]);
    }

    private void Tri(Vector3 a, Vector3 b, Vector3 c, Color col)
    {
        if (m_Pos.Count + 3 > ushort.MaxValue) Flush();
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        int i = m_Pos.Count;
        foreach (var p in (ReadOnlySpan<Vector3>)[a, b, c])
        {
            m_Pos.Add(p);
            m_Normal.Add(n);
            m_Color.Add(col);
        }
        m_Idx.AddRange([(ushort)i, (ushort)(i + 1), (ushort)(i + 2)]);
    }

    // A box by centre, size and turn: yaw about Y, then roll about the box's own X (a tipped vehicle).
    public void Box(Vector3 centre, Vector3 size, Color col, float yawDeg = 0, float rollDeg = 0, float pitchDeg = 0)
    {
        var m = Matrix4x4.CreateRotationX(pitchDeg * MathF.PI / 180f) * Matrix4x4.CreateRotationZ(rollDeg * MathF.PI / 180f)
            * Matrix4x4.CreateRotationY(yawDeg * MathF.PI / 180f) * Matrix4x4.CreateTranslation(centre);
        var h = size / 2;
        Vector3 P(float x, float y, float z) => Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), m);
        var top = Shade(col, 1.0f);
        var side = Shade(col, 0.9f);
        Quad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), top);
        Quad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), Shade(col, 0.6f));
        Quad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), side);
        Quad(P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), side);
        Quad(P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), side);
        Quad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), side);
    }

    // A tapered cylinder standing on its base (top radius 0 makes a cone), optionally laid along X by yaw and tilt.
    public void Cylinder(Vector3 baseCentre, float radius, float topRadius, float height, Color col, int sides = 10, float yawDeg = 0, float tiltDeg = 0)
    {
        var m = Matrix4x4.CreateRotationZ(tiltDeg * MathF.PI / 180f) * Matrix4x4.CreateRotationY(yawDeg * MathF.PI / 180f) * Matrix4x4.CreateTranslation(baseCentre);
        Vector3 P(float r, float a, float y) => Vector3.Transform(new Vector3(r * MathF.Cos(a), y, r * MathF.Sin(a)), m);
        for (int s = 0; s < sides; s++)
        {
            float a0 = s * MathF.Tau / sides, a1 = (s + 1) * MathF.Tau / sides;
            var shade = Shade(col, 0.8f + 0.2f * MathF.Abs(MathF.Cos(a0)));
            if (topRadius > 0) Quad(P(radius, a0, 0), P(topRadius, a0, height), P(topRadius, a1, height), P(radius, a1, 0), shade);
            else Tri(P(radius, a0, 0), P(0, 0, height), P(radius, a1, 0), shade);
            if (topRadius > 0) Tri(P(0, 0, height), P(topRadius, a1, height), P(topRadius, a0, height), col);
            Tri(P(0, 0, 0), P(radius, a0, 0), P(radius, a1, 0), Shade(col, 0.6f));
        }
    }

    // A wheel: a short cylinder lying across the vehicle's width.
    public void Wheel(Vector3 centre, float radius, float width, float yawDeg)
    {
        var axis = Vector3.Transform(Vector3.UnitZ, Matrix4x4.CreateRotationY(yawDeg * MathF.PI / 180f));
        Cylinder(centre - axis * width / 2, radius, radius, width, Color.FromBytes(28, 28, 30), 10, yawDeg + 90, 90);
    }

    // A faceted blob (flame tongue, smoke puff, bush): a squashed octahedron pair.
    public void Blob(Vector3 centre, Vector3 radius, Color col)
    {
        const int SIDES = 8;
        var top = centre + new Vector3(0, radius.Y, 0);
        var bottom = centre - new Vector3(0, radius.Y, 0);
        for (int s = 0; s < SIDES; s++)
        {
            float a0 = s * MathF.Tau / SIDES, a1 = (s + 1) * MathF.Tau / SIDES;
            Vector3 R(float a, float k) => centre + new Vector3(radius.X * MathF.Cos(a) * k, radius.Y * 0.45f, radius.Z * MathF.Sin(a) * k);
            Vector3 Q(float a) => centre + new Vector3(radius.X * MathF.Cos(a), -radius.Y * 0.15f, radius.Z * MathF.Sin(a));
            Tri(top, R(a1, 0.75f), R(a0, 0.75f), Shade(col, 1.05f));
            Quad(R(a0, 0.75f), R(a1, 0.75f), Q(a1), Q(a0), col);
            Tri(Q(a0), Q(a1), bottom, Shade(col, 0.7f));
        }
    }

    public static Color Shade(Color c, float k) => new(Math.Clamp(c.r * k, 0, 1), Math.Clamp(c.g * k, 0, 1), Math.Clamp(c.b * k, 0, 1), c.a);

    public static Color Rgb(int r, int g, int b) => Color.FromBytes((byte)r, (byte)g, (byte)b);

    private void Flush()
    {
        if (m_Idx.Count == 0) return;
        var mesh = new Mesh
        {
            Name = Map + "_props" + m_Done.Count.ToString(System.Globalization.CultureInfo.InvariantCulture),
            Vertices = [.. m_Pos],
            Normals = [.. m_Normal],
            Colors = [.. m_Color],
            Uv = [.. m_Pos.Select(_ => new Vector2(0.5f, 0.5f))],
            Indices = [.. m_Idx],
        };
        m_Done.Add(mesh);
        m_Pos.Clear();
        m_Normal.Clear();
        m_Color.Clear();
        m_Idx.Clear();
    }

    // The merged meshes as they stand, for a caller that names and stores them itself.
    public List<Mesh> Meshes()
    {
        Flush();
        return m_Done;
    }

    // The merged prop meshes, each as a node drawn with the given material key.
    public List<NodeDescription> PropNodes(BundleWriter writer, string material)
    {
        Flush();
        var nodes = new List<NodeDescription>();
        foreach (var mesh in m_Done)
        {
            string entry = "Maps/" + Map + "/" + mesh.Name + ".mesh";
            writer.Add(entry, BundleEntryKind.Mesh, MeshCodec.Encode(mesh));
            nodes.Add(new NodeDescription { Name = mesh.Name, Renderer = new RendererDescription { Kind = "mesh", Mesh = entry, Material = material } });
        }
        return nodes;
    }

    // A flat ground quad of the given half extents, uv 0-1 over it, drawn with a textured material.
    public static NodeDescription Ground(BundleWriter writer, string map, string name, float halfX, float halfZ, string material)
    {
        var mesh = new Mesh
        {
            Name = name,
            Vertices = [new(-halfX, 0, -halfZ), new(-halfX, 0, halfZ), new(halfX, 0, halfZ), new(halfX, 0, -halfZ)],
            Normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
            Colors = [Color.white, Color.white, Color.white, Color.white],
            Uv = [new(0, 1), new(0, 0), new(1, 0), new(1, 1)],
            Indices = [0, 1, 2, 0, 2, 3],
        };
        string entry = "Maps/" + map + "/" + name + ".mesh";
        writer.Add(entry, BundleEntryKind.Mesh, MeshCodec.Encode(mesh));
        return new NodeDescription { Name = name, Renderer = new RendererDescription { Kind = "mesh", Mesh = entry, Material = material } };
    }

    public static NodeDescription Marker(string name, Vector3 at, Quaternion? rotation = null, List<NodeDescription>? children = null, bool active = true)
    {
        var q = rotation ?? Quaternion.Identity;
        return new NodeDescription { Name = name, Position = [at.X, at.Y, at.Z], Rotation = [q.X, q.Y, q.Z, q.W], Active = active, Children = children };
    }

    public static float[] V(Vector3 v) => [v.X, v.Y, v.Z];
}
