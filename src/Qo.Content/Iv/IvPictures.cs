using Qo.Content.Drawing;
using Qo.Content.Ppe;

namespace Qo.Content.Iv;

// Pictures of the cannulation set: the arm's skin with its veins (and the raised veins laid over it under a tourniquet),
// the film dressing blank and written, the flow regulator's scale and the ward floor.
internal static class IvPictures
{
    public const int SKIN_W = 1024, SKIN_H = 512;

    private static readonly Rgba s_Skin = Rgba.Hex("#dcae8f");
    private static readonly Rgba s_SkinShade = Rgba.Hex("#c99878");

    // Vein courses across the skin: x along the arm and z across it, in metres.
    private static readonly (float x, float z)[][] s_Veins =
    [
        [(-0.10f, 0.488f), (0.0f, 0.493f), (0.10f, 0.497f), (0.19f, 0.500f), (0.26f, 0.503f), (0.31f, 0.500f), (0.345f, 0.492f), (0.373f, 0.487f), (0.395f, 0.480f)],
        [(0.31f, 0.500f), (0.35f, 0.510f), (0.385f, 0.518f), (0.395f, 0.520f)],
        [(0.02f, 0.468f), (0.10f, 0.474f), (0.17f, 0.486f), (0.21f, 0.496f)],
        [(0.352f, 0.492f), (0.372f, 0.503f), (0.395f, 0.507f)],
    ];

    private static (float px, float py) Pixel(float x, float z)
    {
        float phi = IvArm.AngleAt(x, z);
        // Texture rows run with v (the first row is v = 0).
        return (IvArm.U(x) * SKIN_W, IvArm.V(phi) * SKIN_H);
    }

    private static Shape VeinPath(float width, float widthEnd)
    {
        Shape? all = null;
        foreach (var course in s_Veins)
        {
            for (int i = 1; i < course.Length; i++)
            {
                var (ax, ay) = Pixel(course[i - 1].x, course[i - 1].z);
                var (bx, by) = Pixel(course[i].x, course[i].z);
                float w = width + (widthEnd - width) * i / course.Length;
                var seg = Shape.Line(ax, ay, bx, by, w);
                all = all is null ? seg : all.Union(seg);
            }
        }
        return all!;
    }

    // Deterministic speckle so the skin is not a flat colour.
    private static uint Hash(uint n)
    {
        n ^= n >> 16;
        n *= 0x7feb352d;
        n ^= n >> 15;
        n *= 0x846ca68b;
        n ^= n >> 16;
        return n;
    }

    public static byte[] ArmSkin()
    {
        var c = new Canvas(SKIN_W, SKIN_H);
        // Darker underneath (v towards 0 and 1), lighter on top where the light falls.
        c.Background(Paints.Linear(0, 0, s_SkinShade, 0, SKIN_H / 2f, s_Skin));
        c.Fill(Shape.Rect(0, SKIN_H / 2f, SKIN_W, SKIN_H / 2f), Paints.Linear(0, SKIN_H / 2f, s_Skin, 0, SKIN_H, s_SkinShade));
        for (uint i = 0; i < 900; i++)
        {
            uint h = Hash(i * 2654435761u + 17);
            float x = h % SKIN_W, y = (h >> 10) % SKIN_H;
            float r = 1 + (h >> 20) % 3;
            c.Fill(Shape.Circle(x, y, r), (h & 1) == 0 ? Rgba.Hex("#c8957a") : Rgba.Hex("#e6bca0"), 0.35f);
        }
        // Knuckle creases and the wrist fold.
        var (wx, _) = Pixel(0.31f, 0.5f);
        c.Fill(Shape.Rect(wx - 2, SKIN_H * 0.3f, 3, SKIN_H * 0.4f), Rgba.Hex("#b98568"), 0.35f);
        // The veins show faintly through the skin at rest.
        c.Shadow(VeinPath(7, 5), 6, new Rgba(0.42f, 0.50f, 0.68f, 0.55f));
        return c.ToPng();
    }

    // Laid over the skin by the tourniquet: the veins filled, darker and raised with a light ridge along them.
    public static byte[] RaisedVeins()
    {
        var c = new Canvas(SKIN_W, SKIN_H);
        c.Shadow(VeinPath(12, 8), 8, new Rgba(0.34f, 0.38f, 0.58f, 0.7f));
        c.Fill(VeinPath(7, 5), new Rgba(0.36f, 0.40f, 0.62f), 0.8f);
        c.Fill(VeinPath(2, 1.5f).Offset(0, -2), new Rgba(0.78f, 0.72f, 0.80f), 0.55f);
        return c.ToPng();
    }

    public const int DRESSING = 256;

    // Transparent film with its frame and the white label tab along one edge; the written one has the pen marks.
    public static byte[] Dressing(bool written)
    {
        var c = new Canvas(DRESSING, DRESSING);
        c.Fill(Shape.Rect(6, 6, DRESSING - 12, DRESSING - 12, 18), new Rgba(0.92f, 0.96f, 1f), 0.22f);
        c.Fill(Shape.Ring(DRESSING / 2f, DRESSING / 2f, 54, 3), new Rgba(0.85f, 0.90f, 0.95f), 0.35f);
        c.Fill(Shape.Rect(6, 6, DRESSING - 12, DRESSING - 12, 18).Minus(Shape.Rect(14, 14, DRESSING - 28, DRESSING - 28, 12)), new Rgba(0.97f, 0.98f, 1f), 0.75f);
        // The tab along the top edge: white paper with printed lines.
        var tab = Shape.Rect(14, 14, DRESSING - 28, 62, 8);
        c.Fill(tab, new Rgba(0.99f, 0.99f, 0.98f), 0.97f);
        for (int i = 0; i < 2; i++) c.Fill(Shape.Rect(28, 38 + i * 22, DRESSING - 56, 1.5f), new Rgba(0.55f, 0.62f, 0.72f), 0.7f);
        if (written)
        {
            // A quick signature stroke in blue ballpoint beside where the date and gauge go.
            c.Fill(Shape.Line(186, 56, 200, 44, 2.2f).Union(Shape.Line(200, 44, 212, 58, 2.2f)).Union(Shape.Line(212, 58, 226, 46, 2.2f)), new Rgba(0.12f, 0.2f, 0.55f), 0.9f);
        }
        return c.ToPng();
    }

    public const int DIAL = 512;

    /// <summary>The regulator's scale: each rate printed where the pointer stands at it, turning anticlockwise from the top.</summary>
    public static byte[] DialFace(IReadOnlyList<(float angle, int rate)> marks, float openAngle)
    {
        var c = new Canvas(DIAL, DIAL);
        float cx = DIAL / 2f, cy = DIAL / 2f;
        c.Fill(Shape.Circle(cx, cy, 250), Rgba.Hex("#f4f6f8"));
        c.Fill(Shape.Ring(cx, cy, 246, 6), Rgba.Hex("#b8c2cc"));
        foreach (var (angle, rate) in marks)
        {
            float a = angle * MathF.PI / 180f;
            // Anticlockwise from the top as seen from the front; y grows downwards in the picture.
            float dx = -MathF.Sin(a), dy = -MathF.Cos(a);
            c.Fill(Shape.Line(cx + dx * 206, cy + dy * 206, cx + dx * 236, cy + dy * 236, 4), Rgba.Hex("#2b3440"));
            string digits = rate.ToString(System.Globalization.CultureInfo.InvariantCulture);
            float scale = 0.34f;
            float w = digits.Length * 40 * scale;
            var pen = new Pen(c, cx + dx * 176 - w / 2, cy + dy * 176 - 35 * scale, scale);
            StrokeDigits.Draw(pen, digits, Rgba.Hex("#1d2733"), 6);
        }
        float o = openAngle * MathF.PI / 180f;
        float ox = -MathF.Sin(o), oy = -MathF.Cos(o);
        c.Fill(Shape.Line(cx + ox * 190, cy + oy * 190, cx + ox * 238, cy + oy * 238, 16), Rgba.Hex("#1e9e5a"));
        c.Fill(Shape.Circle(cx, cy, 120), Rgba.Hex("#dfe5ea"));
        return c.ToPng();
    }

    public const int FLOOR = 512;

    // Sheet vinyl of a ward: pale speckled tiles with faint seams.
    public static byte[] Floor(Rgba tile, Rgba seam)
    {
        var c = new Canvas(FLOOR, FLOOR);
        c.Background(Paints.Solid(tile));
        for (uint i = 0; i < 2600; i++)
        {
            uint h = Hash(i * 40503u + 99);
            c.Fill(Shape.Circle(h % FLOOR, (h >> 12) % FLOOR, 1 + (h >> 24) % 2), (h & 2) == 0 ? Rgba.Lerp(tile, seam, 0.5f) : Rgba.White, 0.3f);
        }
        for (int i = 0; i <= 8; i++)
        {
            c.Fill(Shape.Rect(i * FLOOR / 8f - 1, 0, 2, FLOOR), seam, 0.5f);
            c.Fill(Shape.Rect(0, i * FLOOR / 8f - 1, FLOOR, 2), seam, 0.5f);
        }
        return c.ToPng();
    }
}
