using Qo.Content.Drawing;
using P = Qo.Content.Ppe.PpePalette;

namespace Qo.Content.Ppe;

// The pictures of the small PPE games: the hand-rub overlay (one per state of the hands), the virus spots and
// the tissue of the infectant wiping, and the waste bin.
internal static class PpePictures
{
    public const int HAND_RUB_WIDTH = 480;
    public const int HAND_RUB_HEIGHT = 360;

    // Hand-rub picture name part to the colours of what the hands wear.
    public static readonly IReadOnlyDictionary<string, (Rgba hand, Rgba shade)> HandRubs = new Dictionary<string, (Rgba, Rgba)>(StringComparer.Ordinal)
    {
        ["OuterGloves"] = (P.OuterGlove, P.OuterGloveShade),
        ["InnerGloves"] = (P.InnerGlove, P.InnerGloveShade),
        ["BareHands"] = (P.Skin, P.SkinShade),
    };

    // Two hands rubbing palm to palm under a drop of hand rub, with foam around them.
    public static Canvas HandRub(string hands)
    {
        var c = new Canvas(HAND_RUB_WIDTH, HAND_RUB_HEIGHT);
        HandRub(new Pen(c, 0, 0, HAND_RUB_WIDTH / 160f), hands);
        return c;
    }

    // The same picture in a 160 x 120 box of a pen.
    public static void HandRub(Pen p, string hands)
    {
        if (!HandRubs.TryGetValue(hands, out var colours)) throw new ContentException($"PPE pictures: no hand-rub picture for \"{hands}\"");
        p.Fill(p.Rect(0, 0, 160, 120, 16), p.Vertical(0, Rgba.Hex("#E0F2FE"), 120, Rgba.Hex("#BAE6FD")));
        p.Fill(p.Circle(80, 64, 44), P.Highlight, 0.55f);
        var (hand, shade) = colours;
        bool gloved = hands != "BareHands";
        // Two hands palm to palm, tilted towards each other, the right one in front.
        Hand(p, 66, 62, 28, hand, shade, gloved, mirror: false);
        Hand(p, 94, 62, -28, Rgba.Lerp(hand, shade, 0.45f), shade, gloved, mirror: true);
        foreach (var (x, y, r) in new[] { (62f, 50f, 6f), (98f, 46f, 5f), (80f, 30f, 4f), (70f, 84f, 5f), (94f, 80f, 4f), (108f, 62f, 3.5f), (52f, 68f, 3.5f) })
        {
            p.Fill(p.Circle(x, y, r), P.Highlight, 0.9f);
            p.Fill(p.Ring(x, y, r, 1f), P.Sanitizer);
        }
        // The drop of hand rub.
        p.Fill(p.Circle(80, 18, 6).Union(p.Poly(74.5f, 16, 80, 4, 85.5f, 16)), P.Sanitizer);
        p.Fill(p.Circle(78, 17, 1.8f), P.Highlight);
    }

    // One hand, fingers up, turned about the middle of its palm (cx, cy).
    private static void Hand(Pen p, float cx, float cy, float degrees, Rgba colour, Rgba shade, bool gloved, bool mirror)
    {
        float m = mirror ? -1 : 1;
        var palm = p.Rect(cx - 14, cy - 16, 28, 32, 11);
        var fingers = p.Line(cx - 9.5f * m, cy - 10, cx - 10.5f * m, cy - 34, 6.5f).Union(p.Line(cx - 3.2f * m, cy - 12, cx - 3.2f * m, cy - 40, 6.5f))
            .Union(p.Line(cx + 3.2f * m, cy - 12, cx + 3.4f * m, cy - 38, 6.5f)).Union(p.Line(cx + 9.5f * m, cy - 10, cx + 10.5f * m, cy - 30, 6f));
        var thumb = p.Line(cx + 13 * m, cy + 4, cx + 24 * m, cy - 10, 7.5f);
        var arm = p.Line(cx, cy + 12, cx, cy + 70, 21);
        p.Fill(p.Rotate(arm, cx, cy, degrees), gloved ? colour : Rgba.Hex("#3FA6A0"));
        if (gloved) p.Fill(p.Rotate(p.Rect(cx - 12, cy + 26, 24, 5, 2.5f), cx, cy, degrees), shade);
        else p.Fill(p.Rotate(p.Line(cx, cy + 12, cx, cy + 34, 19), cx, cy, degrees), colour);
        p.Fill(p.Rotate(palm.Union(fingers).Union(thumb), cx, cy, degrees), colour);
        p.Fill(p.Rotate(p.Line(cx - 4 * m, cy - 2, cx - 4 * m, cy + 10, 2f).Union(p.Line(cx + 3 * m, cy - 2, cx + 3 * m, cy + 10, 2f)), cx, cy, degrees), shade, 0.6f);
    }

    public const int VIRUS_SIZE = 128;

    // A virus particle: a green body with knobbed spikes round it and a darker core pattern.
    public static Canvas Virus()
    {
        var c = new Canvas(VIRUS_SIZE, VIRUS_SIZE);
        var p = new Pen(c, 0, 0, VIRUS_SIZE / 100f);
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI * 2 * i / 10f;
            float cx = 50 + MathF.Cos(a) * 38, cy = 50 + MathF.Sin(a) * 38;
            p.Fill(p.Line(50 + MathF.Cos(a) * 26, 50 + MathF.Sin(a) * 26, cx, cy, 4), P.VirusDark);
            p.Fill(p.Circle(cx, cy, 6), P.VirusDark);
        }
        p.Fill(p.Circle(50, 50, 30), Paints.Radial(p.X(42), p.Y(40), 36 * p.Scale, Rgba.Hex("#8EE07D"), P.Virus));
        foreach (var (x, y, r) in new[] { (40f, 44f, 6f), (60f, 40f, 4.5f), (56f, 62f, 7f), (38f, 62f, 3.5f) })
            p.Fill(p.Circle(x, y, r), P.VirusDark, 0.55f);
        p.Fill(p.Ellipse(40, 34, 8, 5), P.Highlight, 0.5f);
        return c;
    }

    public const int TISSUE_SIZE = 160;

    // A folded disinfectant wipe, wet at one corner.
    public static Canvas Tissue()
    {
        var c = new Canvas(TISSUE_SIZE, TISSUE_SIZE);
        var p = new Pen(c, 0, 0, TISSUE_SIZE / 100f);
        var sheet = p.Poly(18, 26, 78, 14, 86, 72, 26, 86);
        p.Shadow(sheet.Offset(0, 3 * p.Scale), 8, 0.25f);
        p.Fill(sheet, P.Highlight);
        p.Fill(p.Poly(52, 20, 78, 14, 86, 72, 60, 78), Rgba.Hex("#EEF4F8"));
        p.Fill(p.Line(52, 20, 60, 78, 2), P.CoverallShade);
        for (int i = 0; i < 5; i++)
            for (int j = 0; j < 5; j++)
                p.Fill(p.Circle(26 + i * 13 + j * 1.5f, 28 + j * 12 - i * 2.2f, 1.3f), P.CoverallShade);
        p.Fill(p.Ellipse(68, 62, 14, 10), P.Wipe, 0.25f);
        return c;
    }

    public const int BIN_SIZE = 256;

    // A medical waste box: yellow with its lid open and the biohazard mark on the front.
    public static Canvas WasteBin()
    {
        var c = new Canvas(BIN_SIZE, BIN_SIZE);
        var p = new Pen(c, 0, 0, BIN_SIZE / 100f);
        p.Fill(p.Ellipse(50, 94, 38, 4), new Rgba(0, 0, 0, 0.15f));
        p.Fill(p.Poly(14, 30, 86, 30, 80, 94, 20, 94), P.Bin);
        p.Fill(p.Poly(14, 30, 86, 30, 85, 38, 15, 38), P.BinDark);
        p.Fill(p.Poly(16, 28, 84, 28, 92, 8, 26, 4), Rgba.Hex("#F7D45A"));
        p.Fill(p.Line(16, 28, 84, 28, 3), P.BinDark);
        p.Fill(p.Circle(50, 62, 16), P.Highlight);
        for (int i = 0; i < 3; i++)
        {
            float a = MathF.PI * (i * 2 / 3f - 0.5f);
            p.Fill(p.Ring(50 + 6 * MathF.Cos(a), 62 + 6 * MathF.Sin(a), 5.5f, 2.6f), P.Ink);
        }
        p.Fill(p.Ring(50, 62, 3, 1.6f), P.Ink);
        p.Fill(p.Line(22, 40, 26, 88, 3), P.Highlight, 0.35f);
        return c;
    }
}
