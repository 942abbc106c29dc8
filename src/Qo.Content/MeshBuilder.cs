using System.Numerics;
using Qo.Engine;
using Qo.Engine.Rendering;

namespace Qo.Content;

/// <summary>One ring of a lofted tube: centre, cross-section axes and radii, and what the body shapes do to it.</summary>
internal readonly record struct Ring(Vector3 Centre, Vector3 AxisA, Vector3 AxisB, float RadiusA, float RadiusB)
{
    /// <summary>Superellipse exponent of the cross-section (2 = ellipse, higher = boxier).</summary>
    public float Exponent { get; init; } = 2f;
    /// <summary>Radius factors at body weight 0 and 100 (the mesh holds the thin form, the shape moves to the heavy one).</summary>
    public Vector2 Thin { get; init; } = new(0.88f, 0.88f);
    public Vector2 Heavy { get; init; } = new(1.22f, 1.22f);
    /// <summary>Centre shift towards +Z at full weight (a belly).</summary>
    public float HeavyForward { get; init; }
    /// <summary>Bone influences shared by the ring's vertices.</summary>
    public BoneWeight Weights { get; init; }
    /// <summary>Where along its chain the ring sits (0 proximal joint, 0.5 middle joint, 1 distal joint); goes to the shader.</summary>
    public float Along { get; init; }
    /// <summary>Radial bumps (angle in radians from axis A towards axis B, angular width, height in metres).</summary>
    public (float angle, float width, float height)[] Bumps { get; init; } = [];
}

/// <summary>Collects vertices and triangles of one part with its bone weights and one extra position set per blend shape.</summary>
/// <remarks>Normals come from the triangles and are averaged over vertices at the same place, so tube seams and caps stay smooth.</remarks>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> m_Pos = [];
    private readonly List<Vector2> m_Uv = [];
    private readonly List<Color> m_Col = [];
    private readonly List<BoneWeight> m_Bw = [];
    private readonly List<ushort> m_Idx = [];
    private readonly List<Vector3>[] m_Shapes;
    private readonly string[] m_ShapeNames;

    public MeshBuilder(params string[] shapeNames)
    {
        m_ShapeNames = shapeNames;
        m_Shapes = [.. shapeNames.Select(_ => new List<Vector3>())];
    }

    public int VertexCount => m_Pos.Count;
    public int TriangleCount => m_Idx.Count / 3;

    /// <summary>Adds a vertex; <paramref name="shapeTargets"/> are its positions at full weight of each shape (missing = unchanged).</summary>
    public int Add(Vector3 p, Vector2 uv, Color c, BoneWeight w, params ReadOnlySpan<Vector3> shapeTargets)
    {
        m_Pos.Add(p);
        m_Uv.Add(uv);
        m_Col.Add(c);
        m_Bw.Add(w);
        for (int s = 0; s < m_Shapes.Length; s++) m_Shapes[s].Add(s < shapeTargets.Length ? shapeTargets[s] : p);
        if (m_Pos.Count > ushort.MaxValue + 1) throw new InvalidOperationException("a generated part needs more vertices than 16-bit indices reach");
        return m_Pos.Count - 1;
    }

    public void Tri(int a, int b, int c)
    {
        m_Idx.Add((ushort)a);
        m_Idx.Add((ushort)b);
        m_Idx.Add((ushort)c);
    }

    /// <summary>Triangles of a grid of rows x cols vertices laid out row by row from <paramref name="first"/>; <paramref name="keep"/> may drop cells.</summary>
    public void Grid(int first, int rows, int cols, Func<int, int, bool>? keep = null, bool flip = false)
    {
        for (int r = 0; r + 1 < rows; r++)
            for (int c = 0; c + 1 < cols; c++)
            {
                if (keep is not null && !keep(r, c)) continue;
                int a = first + r * cols + c, b = a + 1, d = a + cols, e = d + 1;
                if (flip)
                {
                    Tri(a, b, d);
                    Tri(b, e, d);
                }
                else
                {
                    Tri(a, d, b);
                    Tri(b, d, e);
                }
            }
    }

    // A tube through the rings, segments around, UVs in the rectangle (u around, v along). The chain id goes to the red
    // channel of the vertex colour and the kind of surface (skin, garment top or bottom, hair) to alpha; inflate pushes
    // the surface out (clothes over skin).
    public void Loft(IReadOnlyList<Ring> rings, int segments, RectF uv, int chain, int alpha = 255, float inflate = 0f)
    {
        int first = VertexCount;
        for (int r = 0; r < rings.Count; r++)
        {
            var ring = rings[r];
            float v = uv.y + uv.height * r / (rings.Count - 1);
            for (int s = 0; s <= segments; s++)
            {
                float t = s / (float)segments;
                // Around runs from the back (0) through the front (0.5); angle 0 of the ring points along axis A.
                float angle = (t - 0.25f) * MathF.Tau;
                var (p, heavy) = RingPoint(ring, angle, inflate);
                var colour = Color.FromBytes(chain, (int)MathF.Round(Math.Clamp(ring.Along, 0, 1) * 255), (int)MathF.Round(t * 255), alpha);
                Add(p, new Vector2(uv.x + uv.width * t, v), colour, ring.Weights, heavy);
            }
        }
        // Winding follows the tube's direction, so turn it where that would put the normals inside.
        var along = rings[^1].Centre - rings[0].Centre;
        bool flip = Vector3.Dot(Vector3.Cross(along, rings[0].AxisB), rings[0].AxisA) < 0;
        Grid(first, rings.Count, segments + 1, null, flip);
    }

    /// <summary>A point of a ring at an angle, thin and heavy.</summary>
    public static (Vector3 thin, Vector3 heavy) RingPoint(Ring ring, float angle, float inflate)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        float e = 2f / ring.Exponent;
        float ca = MathF.Sign(c) * MathF.Pow(MathF.Abs(c), e), sa = MathF.Sign(s) * MathF.Pow(MathF.Abs(s), e);
        float bump = 0;
        foreach (var (a0, w, h) in ring.Bumps)
        {
            float d = MathF.IEEERemainder(angle - a0, MathF.Tau);
            bump += h * MathF.Exp(-(d * d) / (w * w));
        }
        Vector3 At(Vector2 f, float forward)
        {
            float ra = ring.RadiusA * f.X, rb = ring.RadiusB * f.Y;
            var dir = ring.AxisA * ca + ring.AxisB * sa;
            var radial = ring.AxisA * (ca * ra) + ring.AxisB * (sa * rb);
            float len = radial.Length();
            var outward = len > 1e-6f ? radial / len : dir;
            return ring.Centre + Vector3.UnitZ * forward + radial + outward * (bump * (f.X + f.Y) * 0.5f + inflate);
        }
        return (At(ring.Thin, 0), At(ring.Heavy, ring.HeavyForward));
    }

    /// <summary>Builds the engine mesh: smooth welded normals for the base and for each shape, shape deltas, skin data.</summary>
    public Mesh Build(string name, string[] boneNames, Matrix4x4[] bindPoses)
    {
        var mesh = new Mesh
        {
            Name = name,
            Vertices = [.. m_Pos],
            Uv = [.. m_Uv],
            Colors = [.. m_Col],
            Indices = [.. m_Idx],
            BoneWeights = [.. m_Bw],
            BoneNames = boneNames,
            BindPoses = bindPoses,
        };
        var welds = WeldGroups(mesh.Vertices);
        var baseNormals = SmoothNormals(mesh.Vertices, mesh.Indices, welds);
        mesh.Normals = baseNormals;
        for (int s = 0; s < m_Shapes.Length; s++)
        {
            var target = m_Shapes[s].ToArray();
            var n = SmoothNormals(target, mesh.Indices, welds);
            var dv = new Vector3[target.Length];
            var dn = new Vector3[target.Length];
            for (int i = 0; i < target.Length; i++)
            {
                dv[i] = target[i] - mesh.Vertices[i];
                dn[i] = n[i] - baseNormals[i];
            }
            mesh.BlendShapes.Add(new BlendShape(m_ShapeNames[s], dv, dn));
        }
        return mesh;
    }

    private static int[] WeldGroups(Vector3[] v)
    {
        var group = new int[v.Length];
        var first = new Dictionary<(int, int, int), int>();
        for (int i = 0; i < v.Length; i++)
        {
            var key = ((int)MathF.Round(v[i].X * 20000), (int)MathF.Round(v[i].Y * 20000), (int)MathF.Round(v[i].Z * 20000));
            if (!first.TryGetValue(key, out int g))
            {
                g = i;
                first[key] = i;
            }
            group[i] = g;
        }
        return group;
    }

    private static Vector3[] SmoothNormals(Vector3[] v, ushort[] idx, int[] welds)
    {
        var acc = new Vector3[v.Length];
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            int a = idx[i], b = idx[i + 1], c = idx[i + 2];
            var f = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            acc[welds[a]] += f;
            acc[welds[b]] += f;
            acc[welds[c]] += f;
        }
        var n = new Vector3[v.Length];
        for (int i = 0; i < v.Length; i++)
        {
            var s = acc[welds[i]];
            n[i] = s.LengthSquared() > 1e-20f ? Vector3.Normalize(s) : Vector3.UnitY;
        }
        return n;
    }
}
