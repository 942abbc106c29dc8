using System.Numerics;

namespace Qo.Content.Iv;

// The close-up arm's shape: a left forearm lying palm down along +x from the elbow to the knuckles, on an arm board at
// the height of a ward bed, with the cannulation sites on the vein of the forearm and of the back of the hand. The
// side cameras look along +z at the catheter, the top cameras straight down on each site.
internal static class IvArm
{
    public const float X0 = -0.10f, X1 = 0.41f;
    public const float MID_Z = 0.5f;

    private static readonly float[] s_X = [-0.10f, 0.00f, 0.10f, 0.19f, 0.26f, 0.31f, 0.34f, 0.373f, 0.41f];
    private static readonly float[] s_Y = [0.766f, 0.775f, 0.788f, 0.7995f, 0.808f, 0.822f, 0.838f, 0.848f, 0.845f];
    private static readonly float[] s_Ry = [0.040f, 0.038f, 0.036f, 0.0325f, 0.027f, 0.021f, 0.017f, 0.014f, 0.012f];
    private static readonly float[] s_Rz = [0.048f, 0.046f, 0.041f, 0.036f, 0.031f, 0.028f, 0.036f, 0.042f, 0.043f];

    // Where the needle goes in, just under the skin over the vein: forearm and back of the hand.
    public static readonly Vector3 ARM_SITE = new(0.19f, 0.8305f, 0.50f);
    public static readonly Vector3 HAND_SITE = new(0.373f, 0.8605f, 0.487f);

    private static float Sample(float[] values, float x) => Sample(s_X, values, x);

    /// <summary>A smooth profile through values at the stations xs.</summary>
    internal static float Sample(float[] xs, float[] values, float x)
    {
        if (x <= xs[0]) return values[0];
        for (int i = 1; i < xs.Length; i++)
        {
            if (x > xs[i]) continue;
            float t = (x - xs[i - 1]) / (xs[i] - xs[i - 1]);
            t = t * t * (3 - 2 * t);
            return values[i - 1] + (values[i] - values[i - 1]) * t;
        }
        return values[^1];
    }

    public static Vector3 Centre(float x) => new(x, Sample(s_Y, x), MID_Z);

    /// <summary>Vertical and across radii of the cross-section at x.</summary>
    public static Vector2 Radii(float x) => new(Sample(s_Ry, x), Sample(s_Rz, x));

    /// <summary>A point on the skin at x and angle phi round the arm (0 on top, positive towards +z), lifted off it.</summary>
    public static Vector3 Surface(float x, float phi, float lift = 0)
    {
        var r = Radii(x) + new Vector2(lift);
        return Centre(x) + new Vector3(0, r.X * MathF.Cos(phi), r.Y * MathF.Sin(phi));
    }

    /// <summary>The angle round the arm of a point across it at z (on the upper half).</summary>
    public static float AngleAt(float x, float z) => MathF.Asin(Math.Clamp((z - MID_Z) / Radii(x).Y, -1, 1));

    public static float U(float x) => (x - X0) / (X1 - X0);

    public static float V(float phi) => 0.5f + phi / MathF.Tau;

    // The finger bases across the knuckles (little finger towards -z), their lengths, and the thumb.
    public static readonly (float z, float length)[] FINGERS = [(-0.030f, 0.058f), (-0.010f, 0.072f), (0.010f, 0.078f), (0.029f, 0.070f)];
}
