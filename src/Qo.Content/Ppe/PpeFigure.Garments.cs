using Qo.Content.Drawing;
using P = Qo.Content.Ppe.PpePalette;

namespace Qo.Content.Ppe;

internal static partial class PpeFigure
{
    // An isolation gown from neck to knees with long sleeves and knitted cuffs; its ties close at the back and
    // show at the sides: hanging while open, as bows once tied.
    private static void Gown(Pen p, bool neckTied, bool waistTied)
    {
        var sleeves = Mirror(p, m => p.Line(m(166), 230, m(136), 470, 62));
        var body = p.Poly(172, 204, 388, 204, 404, 250, 408, 772, 152, 772, 156, 250).Minus(p.Ellipse(280, 200, 34, 24));
        p.Fill(body, P.Gown);
        // The sleeves hang over the sides of the gown; a seam keeps the arms readable.
        p.Fill(sleeves.Grow(2.5f * p.Scale).Intersect(p.Rect(0, 260, 560, 260)), P.GownShade);
        p.Fill(sleeves, P.Gown);
        p.Fill(p.Line(232, 520, 226, 764, 4).Union(p.Line(328, 520, 334, 764, 4)).Union(p.Line(280, 300, 280, 764, 3)), P.GownShade, 0.8f);
        p.Fill(p.Ring(280, 200, 35, 5).Intersect(p.Rect(240, 200, 80, 30)), P.GownShade);
        p.Fill(Mirror(p, m => p.Line(m(110), 472, m(162), 472, 12)), P.GownShade);
        if (neckTied) p.Fill(Bow(p, 326, 202, 9), P.GownTie);
        else p.Fill(p.Path(6, 252, 206, 240, 232, 244, 256).Union(p.Path(6, 308, 206, 320, 232, 316, 256)), P.GownTie);
        if (waistTied) p.Fill(Bow(p, 372, 470, 13).Union(p.Path(6, 372, 476, 380, 516)).Union(p.Path(6, 370, 476, 360, 512)), P.GownTie);
        else p.Fill(p.Path(7, 178, 468, 170, 520, 176, 566).Union(p.Path(7, 382, 468, 390, 520, 384, 566)), P.GownTie);
    }

    private static Shape Bow(Pen p, float x, float y, float r) =>
        p.Ellipse(x - r, y, r, r * 0.6f).Union(p.Ellipse(x + r, y, r, r * 0.6f)).Union(p.Circle(x, y, r * 0.45f));

    // A translucent plastic apron over the gown: no sleeves, a neck loop, ties at the waist.
    private static void Apron(Pen p)
    {
        var apron = p.Poly(204, 232, 356, 232, 384, 300, 396, 812, 164, 812, 176, 300);
        p.Fill(apron, P.Apron, 0.78f);
        p.Fill(apron.Minus(apron.Grow(-3.5f * p.Scale)), P.ApronEdge);
        p.Fill(p.Path(6, 214, 236, 238, 192, 280, 178, 322, 192, 346, 236), P.ApronEdge);
        p.Fill(p.Line(206, 300, 214, 780, 7).Union(p.Line(236, 320, 240, 600, 4)), P.Highlight, 0.7f);
        p.Fill(p.Path(5, 170, 470, 146, 478).Union(p.Path(5, 390, 470, 414, 478)), P.ApronEdge);
    }

    // A fold-flat KF94: two panels meeting at a fold across the middle, ear loops, a nose wire along the top
    // that is bent over the nose once fitted.
    private static void Kf94(Pen p, bool fitted)
    {
        float top = fitted ? 4 : 0;
        var mask = p.Poly(220, 130, 250, 118 + top, 280, 110 + top, 310, 118 + top, 340, 130, 348, 152, 332, 180, 280, 200, 228, 180, 212, 152);
        p.Fill(Mirror(p, m => p.Ring(m(218), 121, 15, 3.5f).Minus(p.Rect(m(218) - 2, 100, 4, 0.01f)).Union(p.Line(m(220), 134, m(212), 150, 3.5f))), P.MaskShade);
        p.Shadow(mask, 6, 0.18f);
        p.Fill(mask, P.Mask);
        p.Fill(p.Path(3, 214, 152, 250, 160, 280, 163, 310, 160, 346, 152), P.MaskShade);
        p.Fill(p.Poly(228, 180, 280, 200, 332, 180, 330, 184, 280, 205, 230, 184), P.MaskShade);
        if (fitted) p.Fill(p.Path(4.5f, 248, 126, 266, 118, 280, 112, 294, 118, 312, 126), P.Metal);
        else p.Fill(p.Line(252, 121, 308, 121, 4), P.Metal, 0.8f);
    }

    // An N95: a moulded cup over nose and mouth, two head straps (above and below the ears) and a metal nose
    // clip that is pressed to the nose once fitted.
    private static void N95(Pen p, bool fitted)
    {
        p.Fill(Mirror(p, m => p.Path(6, m(236), 136, m(218), 112, m(214), 100)), P.N95Strap);
        p.Fill(Mirror(p, m => p.Path(6, m(240), 182, m(222), 174, m(212), 164)), P.N95Strap);
        var cup = p.Ellipse(280, 160, 50, 40).Union(p.Poly(250, 140, 280, fitted ? 118 : 114, 310, 140, 296, 150, 264, 150));
        p.Shadow(cup, 8, 0.22f);
        p.Fill(cup, P.N95);
        p.Fill(cup.Minus(cup.Grow(-5 * p.Scale)), P.N95Shade);
        p.Fill(p.Ring(280, 166, 26, 2.5f).Intersect(p.Rect(244, 166, 72, 40)), P.N95Shade);
        p.Fill(p.Ring(280, 172, 36, 2.5f).Intersect(p.Rect(236, 172, 88, 40)), P.N95Shade);
        p.Fill(p.Ellipse(264, 148, 9, 13), P.Highlight, 0.6f);
        if (fitted) p.Fill(p.Path(5, 258, 134, 270, 124, 280, 121, 290, 124, 302, 134), P.Metal);
        else p.Fill(p.Line(262, 122, 298, 122, 5), P.Metal);
    }

    // Wrap-around goggles: one clear lens over both eyes in a soft frame, with a notch for the nose and an
    // elastic strap round the head.
    private static void Goggles(Pen p)
    {
        p.Fill(Mirror(p, m => p.Line(m(222), 104, m(212), 100, 12)), P.GoggleFrame);
        var outer = p.Rect(214, 80, 132, 54, 24).Minus(p.Ellipse(280, 136, 16, 13));
        var lens = p.Rect(222, 87, 116, 40, 17).Minus(p.Ellipse(280, 136, 22, 18));
        p.Shadow(outer, 6, 0.2f);
        p.Fill(outer.Minus(lens), P.GoggleFrame);
        p.Fill(lens, P.Lens, 0.45f);
        p.Fill(p.Line(234, 118, 252, 94, 5).Union(p.Line(246, 120, 258, 104, 3)), P.Highlight, 0.75f);
        for (int i = 0; i < 4; i++) p.Fill(p.Circle(246 + i * 23, 83.5f, 2), P.Lens);
    }

    // A face shield: a clear visor from the brow band to below the chin.
    private static void FaceShield(Pen p)
    {
        var visor = p.Rect(200, 62, 160, 170, 40);
        p.Fill(visor, P.Shield, 0.35f);
        p.Fill(visor.Minus(visor.Grow(-3 * p.Scale)), P.Metal);
        p.Fill(p.Rect(204, 56, 152, 16, 8), P.GoggleFrame);
        p.Fill(p.Line(222, 90, 232, 210, 6), P.Highlight, 0.6f);
    }

    // A bouffant cap over the hair and the ears, gathered by elastic round the face.
    private static void Haircap(Pen p)
    {
        var cap = p.Ellipse(280, 76, 82, 62).Union(p.Rect(198, 70, 164, 64, 28)).Minus(p.Ellipse(280, 140, 58, 54));
        p.Fill(cap, P.Haircap);
        p.Fill(p.Ring(280, 140, 60, 4).Intersect(cap.Grow(2 * p.Scale)), P.HaircapShade);
        foreach (var (ax, ay, bx, by) in new[] { (230f, 40f, 244f, 62f), (262f, 26f, 266f, 52f), (298f, 26f, 294f, 52f), (330f, 40f, 316f, 62f), (212f, 72f, 228f, 84f), (348f, 72f, 332f, 84f) })
            p.Fill(p.Line(ax, ay, bx, by, 3), P.HaircapShade);
    }

    // The Level D coverall put on with the hood down and the front open: the open V shows the scrubs.
    private static void Coverall(Pen p)
    {
        p.Fill(p.Ellipse(280, 210, 76, 24), P.CoverallShade);
        // White on a light screen: a soft rim keeps the outline readable.
        var sleeves = Mirror(p, m => p.Line(m(166), 230, m(136), 468, 62));
        var suit = p.Rect(148, 200, 264, 330, 54).Union(p.Rect(172, 470, 108, 414, 34)).Union(p.Rect(280, 470, 108, 414, 34));
        var open = p.Poly(246, 196, 314, 196, 294, 332, 280, 344, 266, 332);
        p.Fill(sleeves.Union(suit).Grow(2.5f * p.Scale).Minus(open), P.CoverallShade);
        p.Fill(suit.Minus(open), P.Coverall);
        p.Fill(sleeves.Grow(2f * p.Scale).Intersect(p.Rect(0, 260, 560, 260)), P.CoverallShade);
        p.Fill(sleeves, P.Coverall);
        p.Fill(p.Line(278, 520, 280, 884, 3).Union(p.Line(280, 350, 280, 470, 3)), P.CoverallShade);
        p.Fill(p.Path(3, 246, 198, 266, 332, 280, 344).Union(p.Path(3, 314, 198, 294, 332, 280, 344)), P.Zipper);
        p.Fill(Mirror(p, m => p.Line(m(108), 470, m(164), 470, 10)).Union(p.Rect(172, 862, 108, 18, 9)).Union(p.Rect(280, 862, 108, 18, 9)), P.CoverallShade);
        p.Fill(p.Rect(152, 462, 256, 10, 5), P.CoverallShade, 0.8f);
    }

    private static void ThumbLoops(Pen p)
    {
        p.Fill(Mirror(p, m => p.Line(m(140), 494, m(150), 512, 6)), P.CoverallShade);
        p.Fill(Mirror(p, m => p.Ring(m(152), 515, 6, 3.5f)), P.Zipper);
    }

    // Boot covers over the shoes and the trouser legs, their ties hanging until tied round the ankle.
    private static void ShoeCovers(Pen p, bool tied)
    {
        var covers = p.Rect(162, 790, 120, 148, 28).Union(p.Rect(278, 790, 120, 148, 28));
        p.Fill(covers, P.ShoeCover);
        p.Fill(p.Rect(166, 786, 112, 14, 7).Union(p.Rect(282, 786, 112, 14, 7)), P.ShoeCoverShade);
        p.Fill(p.Rect(172, 900, 100, 6, 3).Union(p.Rect(288, 900, 100, 6, 3)), P.ShoeCoverShade, 0.7f);
        if (tied)
        {
            p.Fill(p.Rect(164, 824, 116, 8, 4).Union(p.Rect(280, 824, 116, 8, 4)), P.ShoeCoverShade);
            p.Fill(Bow(p, 176, 828, 8).Union(Bow(p, 384, 828, 8)), P.ShoeCoverShade);
        }
        else
        {
            p.Fill(p.Path(5, 172, 796, 160, 830, 166, 860).Union(p.Path(5, 268, 796, 276, 830, 270, 860)), P.ShoeCoverShade);
            p.Fill(p.Path(5, 292, 796, 284, 830, 290, 860).Union(p.Path(5, 388, 796, 400, 830, 394, 860)), P.ShoeCoverShade);
        }
    }

    // The coverall's hood pulled up over the head, the straps and the goggle band, leaving the face free.
    private static void Hood(Pen p)
    {
        var opening = p.Ellipse(280, 126, 57, 68);
        var hood = p.Ellipse(280, 104, 92, 100).Union(p.Rect(186, 110, 188, 116, 44)).Minus(opening);
        p.Fill(hood.Grow(2.5f * p.Scale).Minus(opening), P.CoverallShade);
        p.Fill(hood, P.Coverall);
        p.Fill(p.Ring(280, 126, 59, 5).Intersect(hood.Grow(3 * p.Scale)), P.CoverallShade);
        p.Fill(p.Line(280, 6, 280, 52, 3), P.CoverallShade);
        p.Fill(p.Path(3, 200, 160, 196, 210).Union(p.Path(3, 360, 160, 364, 210)), P.CoverallShade, 0.7f);
    }

    // The closed front: the V filled, the zipper up to the chin under its flap.
    private static void Zipped(Pen p)
    {
        p.Fill(p.Poly(244, 188, 316, 188, 296, 334, 280, 346, 264, 334), P.Coverall);
        p.Fill(p.Line(280, 188, 280, 470, 4), P.Zipper);
        p.Fill(p.Rect(284, 186, 16, 292, 5), P.CoverallShade, 0.85f);
        p.Fill(p.Rect(274, 186, 12, 18, 3), P.Zipper);
    }

    // Where the figure stands: a room marker at the side of the frame, clear of the body.
    private static void Room(Pen p, bool inside)
    {
        p.Fill(p.Rect(4, 160, 66, 720, 6), inside ? P.Wall : P.Door);
        p.Fill(p.Rect(12, 170, 50, 700, 4), inside ? Rgba.Hex("#CBD5E1") : Rgba.Hex("#DCCDB4"));
        p.Fill(p.Circle(52, 520, 7), P.Ink, 0.6f);
        if (inside)
        {
            // An isolation-room sign: a red frame round a biohazard mark.
            p.Fill(p.Rect(474, 36, 80, 80, 14), P.Hazard);
            p.Fill(p.Rect(480, 42, 68, 68, 10), P.Highlight);
            for (int i = 0; i < 3; i++)
            {
                float a = MathF.PI * (i * 2 / 3f - 0.5f);
                p.Fill(p.Ring(514 + 13 * MathF.Cos(a), 78 + 13 * MathF.Sin(a), 11, 5), P.Hazard);
            }
            p.Fill(p.Ring(514, 78, 6, 3), P.Hazard);
        }
        else
        {
            // The anteroom: an exit sign over the door and a hand-rub dispenser on the wall.
            p.Fill(p.Rect(8, 116, 58, 32, 6), P.Safe);
            p.Fill(p.Line(22, 132, 48, 132, 5).Union(p.Line(40, 124, 49, 132, 5)).Union(p.Line(40, 140, 49, 132, 5)), P.Highlight);
            p.Fill(p.Rect(486, 300, 56, 92, 12), P.Highlight);
            p.Fill(p.Rect(492, 318, 44, 56, 8), P.Sanitizer);
            p.Fill(p.Rect(506, 386, 16, 18, 4), P.Ink, 0.7f);
        }
    }
}
