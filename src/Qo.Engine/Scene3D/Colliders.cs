using System.Numerics;

namespace Qo.Engine.Scene3D;

/// <summary>Base of the collision shapes: ray picks from cameras and trigger volumes with tags.</summary>
/// <remarks>Shapes are tested in the collider's local space, so the transform's scale stretches them as it stretches meshes.</remarks>
public abstract class Collider : Behaviour
{
    /// <summary>Whether this collider is a trigger volume (reported to trigger handlers, still hit by ray picks when asked).</summary>
    public bool isTrigger { get; set; }

    /// <summary>The shape's centre in local space.</summary>
    public Vector3 center { get; set; }

    /// <summary>Intersects a local-space ray; t is the parameter along the given (unnormalised) direction.</summary>
    protected abstract bool RaycastLocal(Vector3 origin, Vector3 direction, out float t, out Vector3 normal);

    /// <summary>The shape's half extents in local space around <see cref="center"/>.</summary>
    protected abstract Vector3 LocalExtents { get; }

    /// <summary>Intersects a world ray; the distance is along the normalised ray direction.</summary>
    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var toLocal = transform.worldToLocalMatrix;
        var dir = Vector3.Normalize(ray.direction);
        var o = Vector3.Transform(ray.origin, toLocal);
        var d = Vector3.TransformNormal(dir, toLocal);
        if (!RaycastLocal(o, d, out float t, out var n) || t < 0 || t > maxDistance) return false;
        var worldNormal = Vector3.TransformNormal(n, Matrix4x4.Transpose(toLocal));
        hit = new RaycastHit(this, ray.origin + dir * t, worldNormal.LengthSquared() > 0 ? Vector3.Normalize(worldNormal) : n, t);
        return true;
    }

    /// <summary>The world-space box around the shape.</summary>
    public (Vector3 min, Vector3 max) bounds
    {
        get
        {
            var m = transform.localToWorldMatrix;
            var e = LocalExtents;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (int i = 0; i < 8; i++)
            {
                var corner = center + new Vector3((i & 1) == 0 ? -e.X : e.X, (i & 2) == 0 ? -e.Y : e.Y, (i & 4) == 0 ? -e.Z : e.Z);
                var w = Vector3.Transform(corner, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
            return (min, max);
        }
    }
}

/// <summary>A box of a given size around its centre.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Full size along each local axis.</summary>
    public Vector3 size { get; set; } = Vector3.One;

    /// <inheritdoc />
    protected override Vector3 LocalExtents => size / 2;

    /// <inheritdoc />
    protected override bool RaycastLocal(Vector3 origin, Vector3 direction, out float t, out Vector3 normal)
    {
        var min = center - size / 2;
        var max = center + size / 2;
        float tNear = float.NegativeInfinity, tFar = float.PositiveInfinity;
        normal = default;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = origin[axis], d = direction[axis], lo = min[axis], hi = max[axis];
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < lo || o > hi)
                {
                    t = 0;
                    return false;
                }
                continue;
            }
            float t1 = (lo - o) / d, t2 = (hi - o) / d;
            var n = Vector3.Zero;
            n[axis] = -1;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                n[axis] = 1;
            }
            if (t1 > tNear)
            {
                tNear = t1;
                normal = n;
            }
            tFar = MathF.Min(tFar, t2);
            if (tNear > tFar || tFar < 0)
            {
                t = 0;
                return false;
            }
        }
        // A ray that starts inside the shape does not hit it.
        t = tNear;
        return tNear >= 0;
    }
}

/// <summary>A sphere of a radius around its centre.</summary>
public sealed class SphereCollider : Collider
{
    /// <summary>Radius in local units.</summary>
    public float radius { get; set; } = 0.5f;

    /// <inheritdoc />
    protected override Vector3 LocalExtents => new(radius);

    /// <inheritdoc />
    protected override bool RaycastLocal(Vector3 origin, Vector3 direction, out float t, out Vector3 normal)
    {
        bool hit = Shapes.RaySphere(origin, direction, center, radius, out t);
        normal = hit ? origin + direction * t - center : default;
        return hit;
    }
}

/// <summary>A capsule: the points within a radius of a segment along one local axis (0 = x, 1 = y, 2 = z).</summary>
public sealed class CapsuleCollider : Collider
{
    /// <summary>Radius in local units.</summary>
    public float radius { get; set; } = 0.5f;

    /// <summary>Full height, end cap to end cap.</summary>
    public float height { get; set; } = 2f;

    /// <summary>The axis the capsule runs along (0 = x, 1 = y, 2 = z).</summary>
    public int direction { get; set; } = 1;

    /// <inheritdoc />
    protected override Vector3 LocalExtents
    {
        get
        {
            var e = new Vector3(radius);
            e[Math.Clamp(direction, 0, 2)] = MathF.Max(radius, height / 2);
            return e;
        }
    }

    /// <inheritdoc />
    protected override bool RaycastLocal(Vector3 origin, Vector3 dirLocal, out float t, out Vector3 normal)
    {
        var axis = Vector3.Zero;
        axis[Math.Clamp(direction, 0, 2)] = 1;
        float half = MathF.Max(0, height / 2 - radius);
        var a = center - axis * half;
        var b = center + axis * half;
        bool hit = Shapes.RayCapsule(origin, dirLocal, a, b, radius, out t);
        if (!hit)
        {
            normal = default;
            return false;
        }
        var p = origin + dirLocal * t;
        var ab = b - a;
        float s = ab.LengthSquared() > 0 ? Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0, 1) : 0;
        normal = p - (a + ab * s);
        return true;
    }
}

/// <summary>What a ray pick hit.</summary>
public readonly record struct RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
{
    /// <summary>The transform of the collider hit.</summary>
    public Transform transform => collider.transform;
}

/// <summary>Receives trigger entry and exit of other colliders overlapping a trigger on the same object.</summary>
public interface ITriggerHandler
{
    /// <summary>Another collider started overlapping.</summary>
    void OnTriggerEnter(Collider other);

    /// <summary>Another collider stopped overlapping (or was disabled or destroyed).</summary>
    void OnTriggerExit(Collider other);
}
