using System.Numerics;
using Qo.Engine;
using Qo.Engine.Rendering;
using static Qo.QoConfig;

namespace Qo.Content;

public sealed partial class HumanoidBuilder
{
    /// <summary>Age shape weight that shows the elderly face in full (age 89 gives 89 - 11).</summary>
    private const float ELDERLY_WEIGHT = 78f;

    internal Vector3 HeadCentre => new(0, Sk[JOINT.Head].Y + 0.085f * Sk.Height, 0.004f);
    internal Vector3 HeadRadii => Female ? new Vector3(0.073f, 0.101f, 0.091f) * Sk.Height : new Vector3(0.077f, 0.105f, 0.095f) * Sk.Height;

    internal Vector3 EyeCentre(int side)
    {
        var r = HeadRadii;
        float ex = 0.031f * Sk.Height, ey = 0.012f * Sk.Height;
        float zf = r.Z * MathF.Sqrt(1 - ex * ex / (r.X * r.X) - ey * ey / (r.Y * r.Y));
        return HeadCentre + new Vector3(side * ex, ey, zf - 0.0205f * Sk.Height);
    }

    internal float EyeRadius => 0.0118f * Sk.Height;

    private static float G(float a, float b, float sa, float sb) => MathF.Exp(-(a * a) / (sa * sa) - (b * b) / (sb * sb));

    /// <summary>Head point on the plain ellipsoid for a longitude (0 = front, + towards the figure's left) and latitude.</summary>
    internal Vector3 Ellipsoid(float lon, float lat, Vector3 radii) =>
        new(radii.X * MathF.Cos(lat) * MathF.Sin(lon), radii.Y * MathF.Sin(lat), radii.Z * MathF.Cos(lat) * MathF.Cos(lon));

    /// <summary>The sculpted face at the figure's middle weight and age 11, relative to the head centre.</summary>
    internal Vector3 Sculpt(Vector3 p)
    {
        float k = Sk.Height;
        float x = p.X / k, y = p.Y / k, z = p.Z / k;
        // Jaw and chin narrow the lower half; the skull is fuller at the back.
        float jaw = Smooth(0.0f, -0.095f, y);
        x *= 1 - (Female ? 0.18f : 0.13f) * jaw;
        if (z > 0) z *= 1 - 0.08f * jaw;
        if (z < 0 && y > -0.03f) z *= 1.06f;
        float front = Smooth(0.015f, 0.06f, z);
        float dz = 0;
        foreach (int s in (int[])[1, -1])
        {
            dz -= 0.0115f * G(x - s * 0.031f, y - 0.011f, 0.019f, 0.011f);
            dz += (Female ? 0.002f : 0.0045f) * G(x - s * 0.03f, y - 0.031f, 0.022f, 0.007f);
            dz += 0.0035f * G(x - s * 0.047f, y + 0.006f, 0.018f, 0.014f);
            dz += 0.0055f * G(x - s * 0.0125f, y + 0.028f, 0.006f, 0.006f);
        }
        float bridge = 0.007f + 0.006f * Smooth(0.0f, -0.03f, y);
        dz += (Female ? 0.018f : 0.021f) * G(x, (y + 0.012f) * 0.9f, bridge * (Female ? 0.85f : 1f), 0.024f) * Smooth(0.02f, 0.005f, y);
        dz += 0.009f * G(x, y + 0.026f, 0.011f, 0.008f);
        dz -= 0.003f * G(x, y + 0.036f, 0.012f, 0.003f);
        dz += (Female ? 0.0075f : 0.0065f) * G(x, y + 0.046f, 0.021f, 0.0055f);
        dz -= 0.0035f * G(x, y + 0.0535f, 0.022f, 0.0018f);
        dz += (Female ? 0.0085f : 0.0075f) * G(x, y + 0.0605f, 0.019f, 0.0055f);
        dz -= 0.002f * G(x, y + 0.07f, 0.02f, 0.004f);
        dz += 0.006f * G(x, y + 0.086f, 0.017f, 0.011f);
        z += dz * front;
        return new Vector3(x * k, y * k, z * k);
    }

    /// <summary>Offset of a face point from thin (weight 0) to heavy (weight 100).</summary>
    private Vector3 FaceFat(Vector3 p)
    {
        float k = Sk.Height;
        float y = p.Y / k, z = p.Z / k;
        float lower = Smooth(0.02f, -0.05f, y) * Smooth(-0.12f, -0.07f, y);
        var side = new Vector3(p.X, 0, MathF.Max(p.Z, 0) * 0.5f);
        var outward = side.LengthSquared() > 1e-8f ? Vector3.Normalize(side) : Vector3.Zero;
        var d = outward * (0.016f * k * lower);
        // A double chin under the jaw.
        d += new Vector3(0, -0.6f, 0.5f) * (0.014f * k * Smooth(0.0f, 0.05f, z) * G(0, y + 0.1f, 1, 0.02f));
        return d;
    }

    /// <summary>Offset of a face point from age 11 to the elderly face (jowls, hollow cheeks and temples, thinner lips, longer nose).</summary>
    private Vector3 FaceAge(Vector3 p)
    {
        float k = Sk.Height;
        float x = p.X / k, y = p.Y / k, z = p.Z / k;
        float front = Smooth(0.0f, 0.05f, z);
        var d = Vector3.Zero;
        foreach (int s in (int[])[1, -1])
        {
            float jowl = G(x - s * 0.038f, y + 0.075f, 0.02f, 0.02f) * front;
            d += new Vector3(s * 0.004f, -0.009f, 0.001f) * jowl;
            float cheek = G(x - s * 0.042f, y + 0.03f, 0.016f, 0.016f) * front;
            d += new Vector3(-s * 0.004f, 0, -0.006f) * cheek;
            float temple = G(x - s * 0.066f, y - 0.03f, 0.012f, 0.02f);
            d += new Vector3(-s * 0.003f, 0, 0) * temple;
            float bag = G(x - s * 0.031f, y + 0.004f, 0.012f, 0.004f) * front;
            d += new Vector3(0, -0.001f, 0.0025f) * bag;
            float brow = G(x - s * 0.034f, y - 0.03f, 0.02f, 0.008f) * front;
            d += new Vector3(0, -0.003f, 0) * brow;
        }
        float lips = G(x, y + 0.054f, 0.022f, 0.012f) * front;
        d += new Vector3(0, 0, -0.0035f) * lips;
        float nose = G(x, y + 0.028f, 0.012f, 0.012f) * front;
        d += new Vector3(0, -0.004f, 0.0015f) * nose;
        return d * (k * 100f / ELDERLY_WEIGHT);
    }

    /// <summary>Sample positions from <paramref name="from"/> to <paramref name="to"/>, closer together where <paramref name="density"/> is high.</summary>
    private static float[] Distribute(int n, float from, float to, Func<float, float> density)
    {
        const int STEPS = 512;
        var cdf = new float[STEPS + 1];
        for (int i = 1; i <= STEPS; i++)
        {
            float x = from + (to - from) * (i - 0.5f) / STEPS;
            cdf[i] = cdf[i - 1] + density(x);
        }
        var result = new float[n];
        int j = 0;
        for (int i = 0; i < n; i++)
        {
            float target = cdf[STEPS] * i / (n - 1);
            while (j < STEPS && cdf[j + 1] < target) j++;
            float span = cdf[Math.Min(j + 1, STEPS)] - cdf[j];
            float t = span > 0 ? (target - cdf[j]) / span : 0;
            result[i] = from + (to - from) * (j + t) / STEPS;
        }
        result[0] = from;
        result[^1] = to;
        return result;
    }

    /// <summary>The head: a sculpted ellipsoid denser over the face, with ears, in the head rectangle of the skin layout.</summary>
    private void AddFace(MeshBuilder b, int cols, int rows, bool sculpt)
    {
        var c = HeadCentre;
        var radii = HeadRadii;
        var lons = Distribute(cols, -MathF.PI, MathF.PI, l => 0.35f + MathF.Exp(-l * l / 0.45f));
        var lats = Distribute(rows, MathF.PI / 2, -MathF.PI / 2, l => 0.4f + MathF.Exp(-(l + 0.2f) * (l + 0.2f) / 0.25f));
        int first = b.VertexCount;
        var neck = Sk[JOINT.Neck].Y;
        foreach (float lat in lats)
            foreach (float lon in lons)
            {
                var p = Ellipsoid(lon, lat, radii);
                if (sculpt) p = Sculpt(p);
                var fat = sculpt ? FaceFat(p) : Vector3.Zero;
                var age = sculpt ? FaceAge(p) : Vector3.Zero;
                var world = c + p - fat * 0.5f;
                var uv = new Vector2(UvHead.x + UvHead.width * (0.5f + lon / MathF.Tau), UvHead.y + UvHead.height * (0.5f - lat / MathF.PI));
                float neckBlend = Smooth(c.Y - 0.06f, neck + 0.02f, world.Y);
                var w = Blend((int)JOINT.Head, (int)JOINT.Neck, neckBlend);
                var colour = Color.FromBytes(Chain.Head, (int)MathF.Round((0.5f - lat / MathF.PI) * 255), (int)MathF.Round((0.5f + lon / MathF.Tau) * 255), Surface.Skin);
                b.Add(world, uv, colour, w, world + fat, world + age);
            }
        // Rows run from the top down and columns towards the figure's left: the grid's winding faces out.
        b.Grid(first, rows, cols);
        if (sculpt)
            foreach (int side in (int[])[1, -1]) AddEar(b, side);
    }

    private void AddEar(MeshBuilder b, int side)
    {
        var r = HeadRadii;
        var centre = HeadCentre + new Vector3(side * (r.X * 0.97f), -0.004f * Sk.Height, -0.01f * Sk.Height);
        var er = new Vector3(0.014f, 0.029f, 0.018f) * Sk.Height;
        const int cols = 12, rows = 9;
        int first = b.VertexCount;
        var uvRect = UvEar(side);
        for (int i = 0; i < rows; i++)
        {
            float lat = MathF.PI / 2 - MathF.PI * i / (rows - 1);
            for (int j = 0; j < cols; j++)
            {
                float lon = -MathF.PI + MathF.Tau * j / (cols - 1);
                var d = new Vector3(MathF.Cos(lat) * MathF.Sin(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Cos(lon));
                // Flattened against the head and tilted back at the top.
                var p = new Vector3(d.X * er.X * (d.X * side < 0 ? 0.3f : 1f), d.Y * er.Y, d.Z * er.Z - d.Y * 0.006f * Sk.Height);
                var world = centre + p;
                b.Add(world, new Vector2(uvRect.x + uvRect.width * j / (cols - 1), uvRect.y + uvRect.height * i / (rows - 1)),
                    Color.FromBytes(Chain.Head, 128, 128, Surface.Skin), BoneWeight.Single((int)JOINT.Head), world, world);
            }
        }
        b.Grid(first, rows, cols);
    }

    /// <summary>An eyeball; its texture is mapped straight onto the front so the iris looks forward.</summary>
    private MeshBuilder Eye(int side)
    {
        var b = new MeshBuilder();
        var c = EyeCentre(side);
        float r = EyeRadius;
        const int cols = 16, rows = 12;
        for (int i = 0; i < rows; i++)
        {
            float lat = MathF.PI / 2 - MathF.PI * i / (rows - 1);
            for (int j = 0; j < cols; j++)
            {
                float lon = -MathF.PI + MathF.Tau * j / (cols - 1);
                var d = new Vector3(MathF.Cos(lat) * MathF.Sin(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Cos(lon));
                var uv = d.Z > 0 ? new Vector2(0.5f + d.X * 0.5f, 0.5f - d.Y * 0.5f) : new Vector2(0.02f, 0.02f);
                b.Add(c + d * r, uv, Color.FromBytes(Chain.Eye, 0, 0, Surface.Skin), BoneWeight.Single((int)JOINT.Head));
            }
        }
        b.Grid(0, rows, cols);
        return b;
    }

    /// <summary>Hair styles: 0 short crop, 1 long to the shoulders, 2 bob to the jaw, 3 receding (high bald forehead, short at the sides).</summary>
    public const int HAIR_STYLES = 4;

    private MeshBuilder Hair(int style, int cols = 40, int rows = 28)
    {
        var b = new MeshBuilder();
        AddHairCap(b, style, cols, rows, 0);
        if (style == 1) AddHairCurtain(b);
        return b;
    }

    private void AddHairCap(MeshBuilder b, int style, int cols, int rows, float lift)
    {
        var c = HeadCentre;
        float offset = (style switch { 0 => 0.0075f, 3 => 0.0055f, _ => 0.011f }) * Sk.Height + lift;
        var radii = HeadRadii + new Vector3(offset);
        (float front, float back) line = style switch
        {
            0 => (0.56f, -0.62f),
            1 => (0.42f, -0.75f),
            2 => (0.42f, -0.95f),
            _ => (0.95f, -0.6f),
        };
        float Line(float lon)
        {
            float cl = MathF.Cos(lon);
            float l = (line.front + line.back) / 2 + (line.front - line.back) / 2 * cl;
            // Temples and sideburns: the line dips in front of the ears.
            l -= 0.18f * MathF.Exp(-MathF.Pow((MathF.Abs(lon) - 1.25f) / 0.25f, 2));
            if (style == 2 && MathF.Abs(lon) > 0.9f) l = MathF.Min(l, -0.78f);
            // Short hair clears the ears.
            if (style is 0 or 3) l += 0.4f * MathF.Exp(-MathF.Pow((MathF.Abs(lon) - 1.62f) / 0.28f, 2));
            return l;
        }
        var lats = Distribute(rows, MathF.PI / 2, -1.1f, _ => 1);
        int first = b.VertexCount;
        var lines = Enumerable.Range(0, cols).Select(j => Line(-MathF.PI + MathF.Tau * j / (cols - 1))).ToArray();
        for (int i = 0; i < rows; i++)
            for (int j = 0; j < cols; j++)
            {
                float lon = -MathF.PI + MathF.Tau * j / (cols - 1);
                // Rows below the hairline gather on it, so the edge follows the line instead of the grid's steps.
                float lat = MathF.Max(lats[i], Line(lon));
                var p = Ellipsoid(lon, lat, radii);
                // Below the widest part the hair hangs rather than following the jaw.
                if (lat < 0 && style is 1 or 2)
                {
                    var widest = Ellipsoid(lon, 0, radii);
                    float hang = Smooth(0, -0.9f, lat);
                    p = new Vector3(Single.Lerp(p.X, widest.X * 1.04f, hang), p.Y, Single.Lerp(p.Z, widest.Z * (widest.Z < 0 ? 1.05f : 1f), hang));
                }
                var world = c + p;
                float neck = Smooth(c.Y - 0.02f, c.Y - 0.14f, world.Y);
                var w = Blend((int)JOINT.Head, (int)JOINT.Neck, neck * 0.5f);
                b.Add(world, new Vector2(j / (float)(cols - 1), i / (float)(rows - 1)), Color.FromBytes(Chain.Hair, 0, 0, Surface.Hair), w);
            }
        // A cell stays while its upper row is still above the line; the rows under it have all gathered on the line.
        b.Grid(first, rows, cols, (r, col) => lats[r] > lines[col] || lats[r] > lines[col + 1]);
    }

    /// <summary>Long hair falling down the back to the shoulder blades.</summary>
    private void AddHairCurtain(MeshBuilder b)
    {
        var c = HeadCentre;
        var radii = HeadRadii + new Vector3(0.011f * Sk.Height);
        const int cols = 18, rows = 8;
        int first = b.VertexCount;
        float top = c.Y - 0.06f * Sk.Height, bottom = Sk[JOINT.Spine2].Y + 0.1f * Sk.Height;
        for (int i = 0; i < rows; i++)
        {
            float t = i / (float)(rows - 1);
            float y = Single.Lerp(top, bottom, t);
            float spread = 0.88f + 0.14f * t;
            for (int j = 0; j < cols; j++)
            {
                float lon = MathF.PI * 0.62f + MathF.PI * 0.76f * j / (cols - 1);
                var p = new Vector3(MathF.Sin(lon) * radii.X * spread * 1.04f, 0, MathF.Cos(lon) * radii.Z * (1.05f + 0.35f * t));
                p.Z -= (0.012f + 0.03f * t) * Sk.Height;
                var world = new Vector3(c.X + p.X, y, c.Z + p.Z);
                var w = t < 0.4f ? Blend((int)JOINT.Head, (int)JOINT.Neck, t / 0.4f) : Blend((int)JOINT.Neck, (int)JOINT.Spine2, (t - 0.4f) / 0.6f);
                b.Add(world, new Vector2(j / (float)(cols - 1), 0.6f + 0.4f * t), Color.FromBytes(Chain.Hair, 0, 0, Surface.Hair), w);
            }
        }
        b.Grid(first, rows, cols);
    }
}
