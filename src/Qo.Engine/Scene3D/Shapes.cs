/*
 * Solves ray hits as quadratics in t, with the capsule test reusing the sphere test for its two
 * round ends. Directions need not be unit length; t is a distance only when they are.
 */
using System.Numerics;

namespace Qo.Engine.Scene3D;

/// <summary>Ray intersection formulas shared by the colliders; t is the parameter along the given direction.</summary>
internal static class Shapes
{
    public static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, out float t)
    {
        t = 0;
        var oc = o - c;
        float a = Vector3.Dot(d, d);
        if (a < 1e-12f) return false;
        float b = Vector3.Dot(oc, d);
        float cc = Vector3.Dot(oc, oc) - r * r;
        float disc = b * b - a * cc;
        if (disc < 0) return false;
        float sq = MathF.Sqrt(disc);
        // Takes only the nearer root, so a ray starting inside the sphere gets a negative t and no
        // hit. With o = (0,0,-5), d = (0,0,2), c = (0,0,0), r = 1: t = (10 - 2) / 4 = 2.
        t = (-b - sq) / a;
        return t >= 0;
    }

    public static bool RayCapsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, out float t)
    {
        // Nearest hit of the infinite cylinder between the caps, then of the two cap spheres.
        t = float.PositiveInfinity;
        var ba = b - a;
        float baba = Vector3.Dot(ba, ba);
        if (baba > 1e-12f)
        {
            var oa = o - a;
            float bard = Vector3.Dot(ba, d), baoa = Vector3.Dot(ba, oa);
            float k2 = baba * Vector3.Dot(d, d) - bard * bard;
            float k1 = baba * Vector3.Dot(oa, d) - baoa * bard;
            float k0 = baba * Vector3.Dot(oa, oa) - baoa * baoa - r * r * baba;
            // k2 is near zero when the ray runs along the axis: dividing by it would fail, and the
            // caps decide alone.
            if (MathF.Abs(k2) > 1e-12f)
            {
                float h = k1 * k1 - k2 * k0;
                if (h >= 0)
                {
                    float sq = MathF.Sqrt(h);
                    foreach (float tc in new[] { (-k1 - sq) / k2, (-k1 + sq) / k2 })
                    {
                        // Position along the axis scaled by baba: 0 at a, baba at b. Roots outside
                        // that span lie beyond the side wall and are left to the caps.
                        float y = baoa + tc * bard;
                        if (tc >= 0 && y > 0 && y < baba && tc < t) t = tc;
                    }
                }
            }
        }
        if (RaySphere(o, d, a, r, out float ta) && ta < t) t = ta;
        if (RaySphere(o, d, b, r, out float tb) && tb < t) t = tb;
        return !float.IsPositiveInfinity(t);
    }
}
