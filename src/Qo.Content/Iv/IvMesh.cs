using System.Numerics;
using Qo.Engine;
using Qo.Engine.Rendering;

namespace Qo.Content.Iv;

// Smooth-shaded solids for the cannulation set: lofted tubes, capsules, ellipsoids, boxes and cylinders with uv and
// vertex colour, optionally with blend-shape targets computed per vertex. Normals are averaged over welded positions.
internal sealed class IvMesh
{
    private readonly MeshBuilder m_Builder;
    private readonly Func<Vector3, Vector3[]>? m_Shapes;
    private readonly int m_ShapeCount;

    public IvMesh(Func<Vector3, Vector3[]>? shapes = null, params string[] shapeNames)
    {
        m_Builder = new MeshBuilder(shapeNames);
        m_Shapes = shapes;
        m_ShapeCount = shapeNames.Length;
    }

    public int VertexCount => m_Builder.VertexCount;

    private int Add(Vector3 p, Vector2 uv, Color c)
    {
        if (m_ShapeCount == 0) return m_Builder.Add(p, uv, c, default);
        var targets = m_Shapes!(p);
        return m_Builder.Add(p, uv, c, default, targets);
    }

    public Mesh Build(string name) => m_Builder.Build(name, [], []);

    /// <summary>A tube through ring centres with two radii each (along the ring's a and b axes), capped at both ends.</summary>
    /// <remarks>u runs along the tube from <paramref name="u0"/> to <paramref name="u1"/>; v goes round, 0.5 on the a axis.</remarks>
    public void Tube(IReadOnlyList<Vector3> centres, IReadOnlyList<Vector2> radii, Vector3 aAxis, Color colour, int sides = 24,
        float u0 = 0, float u1 = 1, bool caps = true, Func<int, float, Color>? paint = null)
    {
        int n = centres.Count;
        int first = m_Builder.VertexCount;
        for (int i = 0; i < n; i++)
        {
            var along = Vector3.Normalize(centres[Math.Min(i + 1, n - 1)] - centres[Math.Max(i - 1, 0)]);
            var a = Vector3.Normalize(aAxis - along * Vector3.Dot(aAxis, along));
            var b = Vector3.Cross(along, a);
            float u = u0 + (u1 - u0) * i / (n - 1);
            for (int s = 0; s <= sides; s++)
            {
                float phi = -MathF.PI + MathF.Tau * s / sides;
                var p = centres[i] + a * (radii[i].X * MathF.Cos(phi)) + b * (radii[i].Y * MathF.Sin(phi));
                Add(p, new Vector2(u, 0.5f + phi / MathF.Tau), paint?.Invoke(i, phi) ?? colour);
            }
        }
        for (int i = 0; i < n - 1; i++)
            for (int s = 0; s < sides; s++)
            {
                int a0 = first + i * (sides + 1) + s, a1 = a0 + 1, b0 = a0 + sides + 1, b1 = b0 + 1;
                m_Builder.Tri(a0, b1, b0);
                m_Builder.Tri(a0, a1, b1);
            }
        if (!caps) return;
        Cap(first, sides, centres[0], new Vector2(u0, 0.5f), colour, false);
        Cap(first + (n - 1) * (sides + 1), sides, centres[n - 1], new Vector2(u1, 0.5f), colour, true);
    }

    private void Cap(int ring, int sides, Vector3 centre, Vector2 uv, Color colour, bool end)
    {
        int c = Add(centre, uv, colour);
        for (int s = 0; s < sides; s++)
        {
            if (end) m_Builder.Tri(c, ring + s, ring + s + 1);
            else m_Builder.Tri(c, ring + s + 1, ring + s);
        }
    }

    /// <summary>A straight cylinder (or cone, with a different end radius) from a to b.</summary>
    public void Cylinder(Vector3 a, Vector3 b, float ra, float rb, Color colour, int sides = 20, bool caps = true)
    {
        var along = Vector3.Normalize(b - a);
        var side = MathF.Abs(along.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        Tube([a, b], [new(ra, ra), new(rb, rb)], side, colour, sides, caps: caps);
    }

    public void Ellipsoid(Vector3 centre, Vector3 radii, Color colour, int rings = 12, int sides = 20)
    {
        int first = m_Builder.VertexCount;
        for (int r = 0; r <= rings; r++)
        {
            float theta = MathF.PI * r / rings;
            for (int s = 0; s <= sides; s++)
            {
                float phi = MathF.Tau * s / sides;
                var p = centre + new Vector3(radii.X * MathF.Sin(theta) * MathF.Cos(phi), radii.Y * MathF.Cos(theta), radii.Z * MathF.Sin(theta) * MathF.Sin(phi));
                Add(p, new Vector2((float)s / sides, (float)r / rings), colour);
            }
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < sides; s++)
            {
                int a0 = first + r * (sides + 1) + s, a1 = a0 + 1, b0 = a0 + sides + 1, b1 = b0 + 1;
                m_Builder.Tri(a0, a1, b1);
                m_Builder.Tri(a0, b1, b0);
            }
    }

    /// <summary>A box turned by a rotation about its centre; each face has its own corners, uv 0-1 over the face.</summary>
    public void Box(Vector3 centre, Vector3 size, Color colour, Quaternion? rotation = null)
    {
        var q = rotation ?? Quaternion.Identity;
        var h = size / 2;
        Vector3 P(float x, float y, float z) => centre + Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), q);
        Quad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), colour);
        Quad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), colour);
        Quad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), colour);
        Quad(P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), colour);
        Quad(P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), colour);
        Quad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), colour);
    }

    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color colour)
    {
        // Slightly shrunk copies would weld with neighbours; faces keep their own corners apart by a hair instead.
        int i0 = Add(a, new Vector2(0, 1), colour), i1 = Add(b, new Vector2(0, 0), colour);
        int i2 = Add(c, new Vector2(1, 0), colour), i3 = Add(d, new Vector2(1, 1), colour);
        m_Builder.Tri(i0, i1, i2);
        m_Builder.Tri(i0, i2, i3);
    }

    /// <summary>A grid over a surface patch given by a function of (s, t) in 0-1; uv = (s, 1 - t), or (s, t) with
    /// <paramref name="topRowFirst"/> (the picture's first row at t = 0).</summary>
    public void Patch(Func<float, float, Vector3> at, int cols, int rows, Color colour, bool topRowFirst = false)
    {
        int first = m_Builder.VertexCount;
        for (int r = 0; r <= rows; r++)
            for (int c = 0; c <= cols; c++)
            {
                float s = (float)c / cols, t = (float)r / rows;
                Add(at(s, t), new Vector2(s, topRowFirst ? t : 1 - t), colour);
            }
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                int a0 = first + r * (cols + 1) + c, a1 = a0 + 1, b0 = a0 + cols + 1, b1 = b0 + 1;
                m_Builder.Tri(a0, b0, b1);
                m_Builder.Tri(a0, b1, a1);
            }
    }
}
