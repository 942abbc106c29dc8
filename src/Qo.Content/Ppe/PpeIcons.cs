/*
 * Draws single pieces of equipment as tool icons and as discarded items for the waste bin. Icon
 * and WasteItem each create a canvas and a pen that scales the 100-unit box to it. Icon passes
 * straight to Draw, which selects the picture by name; WasteItem handles rolled garments and
 * peeled gloves itself and leaves other names to Draw. Glove, Garment and Rolled hold the shapes
 * that several pieces share, with colours passed in by the caller.
 */
using Qo.Content.Drawing;
using P = Qo.Content.Ppe.PpePalette;

namespace Qo.Content.Ppe;

// The pieces of equipment on their own, drawn in a 100 x 100 box: tool-bar and tool-choice icons, and the
// removed items shown in the waste bin (the same piece, rolled up and tilted).
internal static class PpeIcons
{
    public const int ICON_SIZE = 160;
    public const int WASTE_SIZE = 200;

    /// <summary>
    /// Each name here has a case in Draw, matched by exact spelling; a name added without one makes
    /// Icon throw.
    /// </summary>
    public static readonly IReadOnlyList<string> Tools =
        ["HandSanitizer", "DisinfectantWipe", "InnerGloves", "OuterGloves", "Gown", "PlasticGown", "KF94Mask", "SurgicalMask", "N95",
         "Goggle", "FaceShield", "Haircap", "Coverall", "ShoeCover"];

    /// <summary>
    /// Each name here is either handled in WasteItem or falls through to Draw, so a new entry needs
    /// a picture in one of the two.
    /// </summary>
    public static readonly IReadOnlyList<string> Waste =
        ["OuterGloves", "InnerGloves", "PlasticGown", "GownAndGloves", "Coverall", "Haircap", "Goggle", "KF94Mask", "N95"];

    public static Canvas Icon(string tool)
    {
        var c = new Canvas(ICON_SIZE, ICON_SIZE);
        // The margin is 8 pixels on each side: the scale is (160 - 16) / 100 = 1.44, so the box
        // spans 8 to 152.
        Draw(new Pen(c, 8, 8, (ICON_SIZE - 16) / 100f), tool);
        return c;
    }

    /// <summary>
    /// The ground shadow goes down first so that the item rests on it. Gloves and items from Draw
    /// get pens of their own, because their size and place differ from those of a rolled garment.
    /// </summary>
    public static Canvas WasteItem(string item)
    {
        var c = new Canvas(WASTE_SIZE, WASTE_SIZE);
        // The scale is 1.6, so the box runs from 20 to 180 across and 28 to 188 down; the lower
        // start leaves room above the bundle.
        var pen = new Pen(c, 20, 28, (WASTE_SIZE - 40) / 100f);
        pen.Fill(pen.Ellipse(50, 92, 40, 6), new Rgba(0, 0, 0, 0.12f));
        if (item == "GownAndGloves")
        {
            Rolled(pen, P.Gown, P.GownShade, P.GownTie);
            // The glove is painted after the roll at a little over half its scale, so it lies on
            // the lower right of the gown.
            Glove(new Pen(c, 96, 84, 0.9f), P.InnerGlove, P.InnerGloveShade, 20, insideOut: true);
            return c;
        }
        switch (item)
        {
            case "PlasticGown": Rolled(pen, P.Apron, P.ApronEdge, P.ApronEdge); break;
            case "Coverall": Rolled(pen, P.Coverall, P.CoverallShade, P.Zipper); break;
            case "OuterGloves":
            case "InnerGloves":
                bool outer = item == "OuterGloves";
                // Both pairs share one layout; only the colours and cuff lengths change, the outer
                // pair having the longer cuffs.
                var (g, s) = outer ? (P.OuterGlove, P.OuterGloveShade) : (P.InnerGlove, P.InnerGloveShade);
                // One glove peeled off inside the other: a ball of glove with a cuff turned out.
                Glove(new Pen(c, 34, 40, 1.2f), g, s, outer ? 32 : 22, insideOut: true);
                // Colour and shade are swapped for this glove. As an inside-out cuff takes the
                // shade, the result is a dark hand with a light cuff, which stands out against the
                // first glove.
                Glove(new Pen(c, 62, 58, 1f), s, g, outer ? 28 : 18, insideOut: true);
                break;
            default:
                // At scale 1.5 from (24, 30) the box ends at (174, 180), inside the 200-pixel
                // canvas.
                Draw(new Pen(c, 24, 30, 1.5f), item);
                break;
        }
        return c;
    }

    /// <summary>
    /// Paints into whatever box the pen describes, so icon and waste item share these shapes.
    /// Within a case the order matters: straps and ear loops come before the body that covers their
    /// ends, highlights last. An unknown name throws before Draw paints anything.
    /// </summary>
    public static void Draw(Pen p, string tool)
    {
        switch (tool)
        {
            case "HandSanitizer":
                p.Fill(p.Rect(28, 34, 44, 60, 12), P.Sanitizer);
                p.Fill(p.Rect(34, 52, 32, 30, 6), P.Highlight);
                p.Fill(p.Line(50, 58, 50, 76, 6).Union(p.Line(41, 67, 59, 67, 6)), P.Safe);
                p.Fill(p.Rect(42, 22, 16, 14, 3).Union(p.Rect(38, 14, 38, 9, 4)), P.Ink);
                p.Fill(p.Rect(70, 16, 8, 12, 3), P.Ink);
                p.Fill(p.Rect(31, 38, 6, 48, 3), P.Highlight, 0.45f);
                break;
            case "DisinfectantWipe":
                p.Fill(p.Rect(22, 36, 56, 58, 14), P.Wipe);
                p.Fill(p.Rect(22, 30, 56, 14, 7), Rgba.Hex("#2F8F62"));
                p.Fill(p.Poly(38, 34, 46, 8, 62, 12, 60, 34), P.Highlight);
                p.Fill(p.Line(46, 14, 52, 30, 2), P.CoverallShade);
                p.Fill(p.Rect(32, 58, 36, 22, 5), P.Highlight);
                p.Fill(p.Line(50, 62, 50, 76, 5).Union(p.Line(43, 69, 57, 69, 5)), P.Wipe);
                break;
            case "InnerGloves":
                Glove(p, P.InnerGlove, P.InnerGloveShade, 22, insideOut: false);
                break;
            case "OuterGloves":
                Glove(p, P.OuterGlove, P.OuterGloveShade, 34, insideOut: false);
                break;
            case "Gown":
            case "GownAndGloves":
                Garment(p, P.Gown, P.GownShade, 84, sleeves: true);
                p.Fill(p.Path(3, 30, 56, 22, 70, 26, 84).Union(p.Path(3, 70, 56, 78, 70, 74, 84)), P.GownTie);
                p.Fill(p.Path(3, 44, 14, 40, 26).Union(p.Path(3, 56, 14, 60, 26)), P.GownTie);
                break;
            case "PlasticGown":
                var apron = p.Poly(36, 20, 64, 20, 70, 34, 74, 94, 26, 94, 30, 34);
                p.Fill(apron, P.Apron);
                // The edge is the shape minus a shrunken copy of itself. Grow works in canvas
                // pixels, unlike the pen's shapes, hence the factor p.Scale: 2.5 units become 3.6
                // pixels on an icon. Without it the edge would look thinner as the picture grows.
                p.Fill(apron.Minus(apron.Grow(-2.5f * p.Scale)), P.ApronEdge);
                p.Fill(p.Path(3, 38, 22, 42, 8, 50, 5, 58, 8, 62, 22), P.ApronEdge);
                p.Fill(p.Path(3, 28, 52, 14, 58).Union(p.Path(3, 72, 52, 86, 58)), P.ApronEdge);
                p.Fill(p.Line(36, 36, 38, 88, 3), P.Highlight, 0.8f);
                break;
            case "KF94Mask":
                var kf = p.Poly(14, 42, 32, 30, 50, 26, 68, 30, 86, 42, 90, 56, 80, 70, 50, 80, 20, 70, 10, 56);
                p.Fill(p.Ring(8, 50, 10, 3).Union(p.Ring(92, 50, 10, 3)), P.MaskShade);
                // The shadow must come before the fill, which then covers all but its outer part.
                p.Shadow(kf, 4, 0.2f);
                p.Fill(kf, P.Mask);
                p.Fill(p.Path(2.5f, 10, 56, 30, 60, 50, 62, 70, 60, 90, 56), P.MaskShade);
                p.Fill(p.Line(36, 33, 64, 33, 3), P.Metal);
                break;
            case "SurgicalMask":
                var sm = p.Rect(16, 30, 68, 44, 8);
                p.Fill(p.Ring(10, 52, 11, 3).Union(p.Ring(90, 52, 11, 3)), P.MaskShade);
                p.Shadow(sm, 4, 0.2f);
                p.Fill(sm, P.SurgicalMask);
                // The pleats fall at y 43, 54 and 65, inside the mask's 30 to 74.
                for (int i = 0; i < 3; i++) p.Fill(p.Line(18, 43 + i * 11, 82, 43 + i * 11, 2.5f), P.SurgicalMaskShade);
                p.Fill(p.Line(30, 34, 70, 34, 3), P.Highlight);
                break;
            case "N95":
                p.Fill(p.Path(4, 18, 44, 8, 34, 10, 22).Union(p.Path(4, 82, 44, 92, 34, 90, 22)), P.N95Strap);
                p.Fill(p.Path(4, 20, 66, 8, 70, 6, 80).Union(p.Path(4, 80, 66, 92, 70, 94, 80)), P.N95Strap);
                var cup = p.Ellipse(50, 56, 34, 32).Union(p.Poly(28, 38, 50, 18, 72, 38));
                p.Shadow(cup, 5, 0.22f);
                p.Fill(cup, P.N95);
                p.Fill(cup.Minus(cup.Grow(-3.5f * p.Scale)), P.N95Shade);
                // Intersecting with a rectangle that starts at the ring's centre, y 62, keeps only
                // the lower half as a curved seam.
                p.Fill(p.Ring(50, 62, 18, 2).Intersect(p.Rect(28, 62, 44, 30)), P.N95Shade);
                p.Fill(p.Line(40, 26, 60, 26, 4), P.Metal);
                p.Fill(p.Ellipse(38, 46, 6, 10), P.Highlight, 0.6f);
                break;
            case "Goggle":
                p.Fill(p.Path(7, 10, 50, 4, 44, 4, 34).Union(p.Path(7, 90, 50, 96, 44, 96, 34)), P.GoggleFrame);
                var outer = p.Rect(8, 30, 84, 42, 18).Minus(p.Ellipse(50, 74, 11, 10));
                // The lens lies 6 units inside the frame, and its nose notch is 4 units larger in
                // both radii, so a rim of frame remains round the nose too.
                var lens = p.Rect(14, 36, 72, 30, 13).Minus(p.Ellipse(50, 74, 15, 14));
                // The lens area is cut out of the frame because the lens is painted at 0.85; a
                // full frame beneath would darken it.
                p.Fill(outer.Minus(lens), P.GoggleFrame);
                p.Fill(lens, P.Lens, 0.85f);
                p.Fill(p.Line(22, 58, 34, 40, 4), P.Highlight, 0.8f);
                break;
            case "FaceShield":
                var visor = p.Rect(18, 20, 64, 74, 20);
                p.Fill(visor, P.Shield, 0.7f);
                p.Fill(visor.Minus(visor.Grow(-2.5f * p.Scale)), P.Metal);
                p.Fill(p.Rect(14, 12, 72, 12, 6), P.GoggleFrame);
                p.Fill(p.Line(30, 34, 34, 84, 4), P.Highlight, 0.9f);
                break;
            case "Haircap":
                // Cutting at y 62 leaves the dome from 18 to 62. The band joined next starts at
                // 54, so the two overlap without a gap.
                var cap = p.Ellipse(50, 52, 42, 34).Minus(p.Rect(0, 62, 100, 40));
                p.Fill(cap.Union(p.Rect(10, 54, 80, 16, 8)), P.Haircap);
                p.Fill(p.Rect(10, 62, 80, 8, 4), P.HaircapShade);
                foreach (var (ax, ay, bx, by) in new[] { (26f, 36f, 32f, 50f), (42f, 22f, 44f, 40f), (58f, 22f, 56f, 40f), (74f, 36f, 68f, 50f) })
                    p.Fill(p.Line(ax, ay, bx, by, 2.5f), P.HaircapShade);
                break;
            case "Coverall":
                Garment(p, P.Coverall, P.CoverallShade, 96, sleeves: true);
                // Two ellipses, the smaller set 4 units lower, leave a hood that is thick at the
                // top and open at the face.
                p.Fill(p.Ellipse(50, 14, 15, 12).Minus(p.Ellipse(50, 18, 8, 8)), P.CoverallShade);
                p.Fill(p.Line(50, 22, 50, 60, 2.5f), P.Zipper);
                break;
            case "ShoeCover":
                var boot = p.Rect(30, 14, 34, 62, 10).Union(p.Rect(30, 58, 58, 30, 14));
                p.Fill(boot, P.ShoeCover);
                p.Fill(p.Rect(30, 14, 34, 8, 4), P.ShoeCoverShade);
                p.Fill(p.Path(3, 32, 22, 22, 36, 26, 48).Union(p.Path(3, 62, 22, 70, 34, 66, 44)), P.ShoeCoverShade);
                p.Fill(p.Rect(34, 80, 50, 4, 2), P.ShoeCoverShade);
                break;
            default:
                throw new ContentException($"PPE icons: no drawing for \"{tool}\"");
        }
    }

    // A glove seen from the back of the hand: four fingers, a thumb and a cuff of the given length.
    private static void Glove(Pen p, Rgba colour, Rgba shade, float cuff, bool insideOut)
    {
        var palm = p.Rect(30, 38, 40, 40, 14);
        var fingers = p.Line(36, 40, 34, 14, 9).Union(p.Line(46, 38, 46, 8, 9)).Union(p.Line(56, 38, 58, 10, 9)).Union(p.Line(65, 42, 70, 20, 8));
        var thumb = p.Line(32, 62, 16, 44, 10);
        var cuffShape = p.Rect(32, 72, 36, cuff, 6);
        p.Fill(palm.Union(fingers).Union(thumb), colour);
        p.Fill(cuffShape, insideOut ? shade : colour);
        p.Fill(p.Rect(30, 72 + cuff - 4, 40, 7, 3.5f), shade);
        p.Fill(p.Line(40, 46, 40, 64, 2.5f).Union(p.Line(52, 46, 52, 64, 2.5f)), shade, 0.6f);
    }

    // A garment laid flat: body from the collar down to the hem at the given height, sleeves spread.
    private static void Garment(Pen p, Rgba colour, Rgba shade, float hem, bool sleeves)
    {
        if (sleeves) p.Fill(p.Line(26, 24, 8, 62, 13).Union(p.Line(74, 24, 92, 62, 13)), colour);
        var body = p.Poly(30, 14, 70, 14, 78, 30, 80, hem, 20, hem, 22, 30).Minus(p.Ellipse(50, 12, 10, 8));
        p.Fill(body, colour);
        p.Fill(body.Minus(body.Grow(-2 * p.Scale)), shade);
        p.Fill(p.Line(8, 60, 8, 64, 13).Union(p.Line(92, 60, 92, 64, 13)), shade);
    }

    // A removed gown or coverall rolled up with the outside turned in: a soft bundle with one end showing.
    private static void Rolled(Pen p, Rgba colour, Rgba shade, Rgba detail)
    {
        var roll = p.Ellipse(50, 60, 40, 28);
        p.Fill(roll, shade);
        p.Fill(p.Ellipse(46, 56, 34, 22), colour);
        p.Fill(p.Ring(46, 58, 16, 3).Union(p.Ring(46, 58, 6, 3)), shade);
        p.Fill(p.Poly(70, 40, 92, 30, 96, 46, 78, 56), colour);
        p.Fill(p.Path(3, 14, 64, 6, 80, 10, 90), detail);
    }
}
