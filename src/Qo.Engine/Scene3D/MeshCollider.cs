/*
 * Picks the nearest triangle of a mesh under a world ray and measures the mesh for the box that
 * trigger tests use. Both paths get their mesh from Current: the assigned one, or else the one the
 * object's renderer would draw. Raycast moves the ray into mesh space, tries the triangles one by
 * one, then carries the winner back to world space. The collider's centre plays no part in picks.
 */
using System.Numerics;
using Qo.Engine.Rendering;

namespace Qo.Engine.Scene3D;

/// <summary>Ray picks against the triangles of a mesh: the renderer's current (deformed) mesh on the same object, or a given one.</summary>
public sealed class MeshCollider : Collider
{
    /// <summary>A mesh in local space to pick against instead of the renderer's.</summary>
    public Mesh? sharedMesh { get; set; }

    /// <inheritdoc />
    protected override Vector3 LocalExtents
    {
        get
        {
            var (mesh, _) = Current();
            if (mesh is null || mesh.Vertices.Length == 0) return Vector3.Zero;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var v in mesh.Vertices)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
            // The box must stay symmetric about the centre, so the farther side wins: x from -1 to
            // 3 around centre 0 gives 3, a box from -3 to 3.
            return Vector3.Max(Vector3.Abs(min - center), Vector3.Abs(max - center));
        }
    }

    /// <summary>
    /// The matrix must belong to the mesh returned, since a renderer may supply one other than this
    /// transform's. A null mesh means there is nothing to hit.
    /// </summary>
    private (Mesh? mesh, Matrix4x4 world) Current()
    {
        if (sharedMesh is not null) return (sharedMesh, transform.localToWorldMatrix);
        if (GetComponent<Renderer>() is not { } renderer) return (null, Matrix4x4.Identity);
        var mesh = renderer.GetDrawMesh(out var world);
        return (mesh, world);
    }

    /// <inheritdoc />
    public override bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var (mesh, world) = Current();
        if (mesh is null || !Matrix4x4.Invert(world, out var toLocal)) return false;
        var dir = Vector3.Normalize(ray.direction);
        var o = Vector3.Transform(ray.origin, toLocal);
        // Left unnormalised, so t means the same along the local and the world ray.
        var d = Vector3.TransformNormal(dir, toLocal);
        float best = float.PositiveInfinity;
        int bestTri = -1;
        float bu = 0, bv = 0;
        var idx = mesh.Indices;
        var vs = mesh.Vertices;
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            // On equal t the earlier triangle stays.
            if (!Triangle(o, d, vs[idx[i]], vs[idx[i + 1]], vs[idx[i + 2]], out float t, out float u, out float v) || t >= best) continue;
            best = t;
            bestTri = i;
            (bu, bv) = (u, v);
        }
        if (bestTri < 0) return false;
        var pointWorld = Vector3.Transform(o + d * best, world);
        float distance = Vector3.Distance(ray.origin, pointWorld);
        if (distance > maxDistance) return false;
        int a = idx[bestTri], b = idx[bestTri + 1], c = idx[bestTri + 2];
        // The corner weights sum to 1; without one UV per vertex the result is zero.
        var uv = mesh.Uv.Length == vs.Length ? mesh.Uv[a] * (1 - bu - bv) + mesh.Uv[b] * bu + mesh.Uv[c] * bv : Vector2.Zero;
        // The normal follows the winding, so a hit from behind gives one pointing away from the
        // ray's origin.
        var n = Vector3.Cross(vs[b] - vs[a], vs[c] - vs[a]);
        // The inverse transpose keeps normals perpendicular under uneven scale.
        var nWorld = Vector3.TransformNormal(n, Matrix4x4.Transpose(toLocal));
        hit = new RaycastHit(this, pointWorld, nWorld.LengthSquared() > 0 ? Vector3.Normalize(nWorld) : Vector3.UnitY, distance, uv);
        return true;
    }

    // Two-sided ray-triangle test; u and v are the barycentric weights of the second and third corners.
    private static bool Triangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float t, out float u, out float v)
    {
        t = u = v = 0;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        // Near zero, the ray is parallel to the triangle or the triangle has no area.
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1 / det;
        var s = o - a;
        u = Vector3.Dot(s, p) * inv;
        if (u < 0 || u > 1) return false;
        var q = Vector3.Cross(s, e1);
        v = Vector3.Dot(d, q) * inv;
        if (v < 0 || u + v > 1) return false;
        t = Vector3.Dot(e2, q) * inv;
        return t >= 0;
    }

    /// <inheritdoc />
    protected override bool RaycastLocal(Vector3 origin, Vector3 direction, out float t, out Vector3 normal)
    {
        // Picks go through Raycast above, which handles deformed meshes in world space.
        t = 0;
        normal = default;
        return false;
    }
}
