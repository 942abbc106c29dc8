using System.Numerics;
using Qo.Engine;

namespace Qo.TriageSim.Play;

/// <summary>A camera flight through the poses of this object's children, in hierarchy order.</summary>
public sealed class CameraPath : Behaviour
{
    /// <summary>The camera pose at a fraction 0 to 1 of the flight; the object's own pose when it has no children.</summary>
    public (Vector3 position, Quaternion rotation) Evaluate(float t)
    {
        int n = transform.childCount;
        if (n == 0) return (transform.position, transform.rotation);
        float at = Math.Clamp(t, 0f, 1f) * (n - 1);
        int i = Math.Min((int)at, n - 1);
        int j = Math.Min(i + 1, n - 1);
        float f = at - i;
        // Smoothstep between waypoints: the flight eases through each one instead of turning on the spot.
        f = f * f * (3 - 2 * f);
        var a = transform.GetChild(i);
        var b = transform.GetChild(j);
        return (Vector3.Lerp(a.position, b.position, f), Quaternion.Slerp(a.rotation, b.rotation, f));
    }
}
