/*
 * Draws the trainee one layer at a time and tells where on the figure a touch counts. Layer makes
 * a canvas and hands a pen to Draw, which picks a drawing method by layer name; these methods
 * paint in literal frame coordinates, later fills covering earlier ones. Paired parts such as arms
 * and hands are described once for the left side and doubled through Mirror. AreaOf paints
 * nothing, but its rectangles lie in the same frame, so a body part that moves in the drawing
 * needs its touch area moved as well.
 */
using Qo.Content.Drawing;
using P = Qo.Content.Ppe.PpePalette;

namespace Qo.Content.Ppe;

// The 2D trainee of the PPE screens: a body and one picture per garment state, each drawn alone on a
// transparent frame of WIDTH x HEIGHT so that the screens stack the layers of a figure in index order.
// Geometry is fixed in that frame: head at the top, hands at the hips, feet at the bottom.
internal static partial class PpeFigure
{
    /// <summary>
    /// The shapes, the touch areas and AXIS are literals chosen for this frame and are not computed
    /// from the size. Changing the size alone gives a larger or smaller canvas with the figure
    /// still at its old place and scale.
    /// </summary>
    public const int WIDTH = 560;
    public const int HEIGHT = 960;

    // Layer names this drawing knows; a figure description naming any other layer is a content error.
    public static readonly IReadOnlySet<string> Layers = new HashSet<string>(StringComparer.Ordinal)
    {
        "Body", "HandsClean", "InnerGloves", "OuterGloves", "GownOpen", "GownNeckTied", "GownTied", "Mask", "MaskFitted",
        "N95", "N95Fitted", "Goggle", "FaceShield", "Haircap", "PlasticGown", "Coverall", "ThumbLoops", "ShoeCovers",
        "ShoeCoversTied", "HoodUp", "Zipped", "RoomInside", "Anteroom",
    };

    /// <summary>
    /// Offset 0, 0 and scale 1 make one pen unit one canvas pixel. Draw takes any pen, so the same
    /// layer can also be painted at another place or scale.
    /// </summary>
    public static Canvas Layer(string layer)
    {
        var c = new Canvas(WIDTH, HEIGHT);
        Draw(new Pen(c, 0, 0, 1), layer);
        return c;
    }

    /// <summary>
    /// Names match by exact case. A new layer needs both a case here and an entry in Layers, since
    /// the two lists are kept by hand.
    /// </summary>
    public static void Draw(Pen p, string layer)
    {
        switch (layer)
        {
            case "Body": Body(p); break;
            case "HandsClean": HandsClean(p); break;
            // The last two numbers are cuff length and extra width. The outer pair has both larger
            // (48 and 3 against 26 and 0), so stacked above the inner pair it covers that cuff as
            // well as the hand.
            case "InnerGloves": Gloves(p, P.InnerGlove, P.InnerGloveShade, 26, 0); break;
            case "OuterGloves": Gloves(p, P.OuterGlove, P.OuterGloveShade, 48, 3); break;
            case "GownOpen": Gown(p, neckTied: false, waistTied: false); break;
            case "GownNeckTied": Gown(p, neckTied: true, waistTied: false); break;
            case "GownTied": Gown(p, neckTied: true, waistTied: true); break;
            case "Mask": Kf94(p, fitted: false); break;
            case "MaskFitted": Kf94(p, fitted: true); break;
            case "N95": N95(p, fitted: false); break;
            case "N95Fitted": N95(p, fitted: true); break;
            case "Goggle": Goggles(p); break;
            case "FaceShield": FaceShield(p); break;
            case "Haircap": Haircap(p); break;
            case "PlasticGown": Apron(p); break;
            case "Coverall": Coverall(p); break;
            case "ThumbLoops": ThumbLoops(p); break;
            case "ShoeCovers": ShoeCovers(p, tied: false); break;
            case "ShoeCoversTied": ShoeCovers(p, tied: true); break;
            case "HoodUp": Hood(p); break;
            case "Zipped": Zipped(p); break;
            case "RoomInside": Room(p, inside: true); break;
            case "Anteroom": Room(p, inside: false); break;
            default: throw new ContentException($"PPE figure: no drawing for the sprite layer \"{layer}\"");
        }
    }

    // Touch areas by name, as (x, y, width, height) in the frame; a name not listed takes the area of its part.
    private static readonly Dictionary<string, int[]> s_Areas = new(StringComparer.Ordinal)
    {
        ["Hands"] = [90, 470, 380, 100], ["Body"] = [150, 200, 260, 290], ["Feet"] = [160, 850, 240, 90],
        ["Mouth"] = [222, 130, 116, 70], ["Eyes"] = [212, 78, 136, 52], ["Head"] = [196, 6, 168, 72],
        ["GownNeckTie"] = [306, 176, 60, 50], ["GownWaistTie"] = [396, 440, 64, 70], ["NoseClipLeft"] = [222, 100, 44, 36],
        ["NoseClipRight"] = [294, 100, 44, 36], ["FullFigure"] = [40, 10, 480, 930], ["OuterGloveCuff"] = [92, 420, 84, 56],
        ["InnerGloveCuff"] = [384, 420, 84, 56], ["PlasticGownNeck"] = [226, 166, 108, 40], ["PlasticGownHem"] = [170, 770, 220, 60],
        ["GownShoulder"] = [150, 200, 260, 60], ["GownHem"] = [136, 716, 288, 60], ["HaircapBack"] = [344, 36, 56, 76],
        ["GoggleStrap"] = [186, 80, 36, 48], ["MaskStrap"] = [338, 110, 40, 48], ["ThumbLoop"] = [128, 490, 52, 44],
        ["ShoeCoverTie"] = [160, 800, 240, 50], ["HoodBack"] = [364, 60, 50, 110], ["HoodTop"] = [216, 0, 128, 48],
        ["ZipperBottom"] = [252, 430, 56, 56], ["ZipperTop"] = [252, 188, 56, 56], ["CoverallShoulder"] = [150, 200, 260, 60],
        ["CoverallHem"] = [160, 820, 240, 60],
    };

    /// <summary>
    /// An exact name in the table wins; otherwise the collider's region decides, and a region
    /// without its own arm gets the torso. The collider "Head" thus gives only the top strip, 72
    /// high, while an unlisted collider of the head region gives the whole head, 180 high. Listed
    /// names return the table's own array, so callers must only read it.
    /// </summary>
    public static int[] AreaOf(string collider) => s_Areas.TryGetValue(collider, out var area)
        ? area
        : PpeBeats.RegionOf(collider) switch
        {
            PpeRegion.Head => [196, 20, 168, 180],
            PpeRegion.Hands => [90, 470, 380, 100],
            PpeRegion.Feet => [160, 850, 240, 90],
            PpeRegion.Full => [40, 10, 480, 930],
            _ => [150, 200, 260, 290],
        };

    // The left arm runs from the shoulder to the wrist; the right one is its mirror image about x = 280.
    private const float AXIS = 280;

    /// <summary>
    /// The callback builds its shape from x values passed through m, so m(133) stands for 133 on
    /// the left and 427 on the right (560 - 133). An x not wrapped in m stays where it is on both
    /// sides.
    /// </summary>
    private static Shape Mirror(Pen p, Func<Func<float, float>, Shape> half) => p.Both(AXIS, half);

    /// <summary>
    /// Paint order does the joining here: legs, arms and hands come first, then the shirt over
    /// their upper ends, then neck, ears, head, hair and face.
    /// </summary>
    private static void Body(Pen p)
    {
        p.Fill(p.Ellipse(280, 936, 170, 16), new Rgba(0.1f, 0.12f, 0.2f, 0.16f));
        // Legs in scrub trousers and shoes.
        p.Fill(p.Rect(180, 480, 94, 415, 32).Union(p.Rect(286, 480, 94, 415, 32)), P.Scrubs);
        p.Fill(p.Rect(250, 520, 14, 370, 7).Union(p.Rect(296, 520, 14, 370, 7)), P.ScrubsShade, 0.6f);
        p.Fill(p.Rect(166, 890, 112, 44, 22).Union(p.Rect(282, 890, 112, 44, 22)), P.Shoes);
        p.Fill(p.Rect(176, 894, 60, 10, 5).Union(p.Rect(324, 894, 60, 10, 5)), P.Highlight, 0.25f);
        // Arms: skin below short sleeves, hands at the hips.
        p.Fill(Mirror(p, m => p.Line(m(164), 236, m(133), 498, 48)), P.Skin);
        Hands(p, P.Skin, P.SkinShade, 0);
        p.Fill(p.Rect(156, 204, 248, 316, 52), P.Scrubs);
        p.Fill(Mirror(p, m => p.Line(m(168), 232, m(152), 330, 62)), P.Scrubs);
        p.Fill(Mirror(p, m => p.Line(m(124), 331, m(180), 327, 6)), P.ScrubsShade);
        p.Fill(p.Rect(160, 468, 240, 14, 6), P.ScrubsShade, 0.7f);
        p.Fill(p.Rect(318, 262, 46, 50, 8), P.ScrubsShade, 0.8f);
        // Neck, V-neck and head.
        p.Fill(p.Rect(254, 166, 52, 52, 18), P.Skin);
        p.Fill(p.Poly(248, 204, 312, 204, 280, 256), P.Skin);
        // The shadow under the chin is painted before the head, whose lower edge at y 188 then
        // overlaps it.
        p.Fill(p.Ellipse(280, 176, 34, 10), P.SkinShade, 0.6f);
        p.Fill(p.Circle(218, 120, 14).Union(p.Circle(342, 120, 14)), P.Skin);
        p.Fill(p.Circle(220, 121, 7).Union(p.Circle(340, 121, 7)), P.SkinShade);
        p.Fill(p.Ellipse(280, 112, 62, 76), P.Skin);
        // The rectangle cuts the hair off below y 96 and the off-centre ellipse lifts the fringe
        // to one side. The strips beside the face are joined after both cuts; joined earlier, they
        // would lose their part from 96 to 116.
        var hair = p.Ellipse(280, 84, 67, 56).Minus(p.Rect(200, 96, 160, 90)).Minus(p.Ellipse(296, 108, 50, 22))
            .Union(p.Rect(212, 66, 14, 50, 7)).Union(p.Rect(334, 66, 14, 50, 7));
        p.Fill(hair, P.Hair);
        Face(p);
    }

    private static void Face(Pen p)
    {
        p.Fill(p.Line(241, 92, 264, 89, 5).Union(p.Line(296, 89, 319, 92, 5)), P.Hair);
        p.Fill(p.Circle(254, 108, 7.5f).Union(p.Circle(306, 108, 7.5f)), P.Eye);
        p.Fill(p.Circle(256, 105, 2.5f).Union(p.Circle(308, 105, 2.5f)), P.Highlight);
        p.Fill(p.Path(5, 280, 114, 275, 134, 284, 136), P.SkinShade);
        p.Fill(p.Path(5, 266, 154, 280, 160, 294, 154), P.Lips);
        p.Fill(p.Ellipse(240, 140, 13, 8).Union(p.Ellipse(320, 140, 13, 8)), Rgba.Hex("#F28B82"), 0.25f);
    }

    // Both hands as mittens with a thumb; grow widens them for gloves worn over others.
    private static void Hands(Pen p, Rgba colour, Rgba shade, float grow)
    {
        // Grow is added to the radii, so it widens the hand by twice its value: 0 gives 25 by 31
        // for bare skin, 5 gives 30 by 36. The finger creases below ignore it and keep their
        // place.
        p.Fill(Mirror(p, m => p.Ellipse(m(131), 528, 25 + grow, 31 + grow)), colour);
        p.Fill(Mirror(p, m => p.Line(m(148), 508, m(156), 530, 14 + grow)), colour);
        p.Fill(Mirror(p, m => p.Line(m(122), 540, m(122), 552, 4)).Union(Mirror(p, m => p.Line(m(133), 543, m(133), 556, 4))), shade, 0.7f);
    }

    private static void HandsClean(Pen p)
    {
        // The glow reaches 15 units past the bare hand on each side and is mostly transparent, so
        // the hand on the layer beneath stays visible.
        p.Fill(Mirror(p, m => p.Ellipse(m(131), 526, 40, 46)), P.Sanitizer, 0.28f);
        foreach (var (x, y, r) in new[] { (106f, 500f, 6f), (160f, 548f, 5f), (112f, 560f, 4f), (150f, 492f, 4f) })
        {
            p.Fill(Mirror(p, m => p.Ring(m(x), y, r, 2.2f)), P.Highlight, 0.9f);
            p.Fill(Mirror(p, m => p.Circle(m(x), y, r)), P.Sanitizer, 0.35f);
        }
        // Sparkles: a four-pointed star beside each hand.
        p.Fill(Mirror(p, m => Star(p, m(92), 530, 11)), P.Highlight);
    }

    /// <summary>
    /// Inner corners lie a quarter of r from the centre along both axes, which pinches the sides
    /// into four points. The shape is symmetric, so only its centre needs mirroring.
    /// </summary>
    private static Shape Star(Pen p, float x, float y, float r) =>
        p.Poly(x, y - r, x + r * 0.25f, y - r * 0.25f, x + r, y, x + r * 0.25f, y + r * 0.25f, x, y + r, x - r * 0.25f, y + r * 0.25f, x - r, y, x - r * 0.25f, y - r * 0.25f);

    private static void Gloves(Pen p, Rgba colour, Rgba shade, float cuffLength, float grow)
    {
        // The cuff starts cuffLength above y 496: at 470 for the inner glove and 448 for the outer
        // one. Its width grows by twice grow, 54 against 60, in step with the hand.
        p.Fill(Mirror(p, m => p.Line(m(135), 496 - cuffLength, m(132), 506, 54 + grow * 2)), colour);
        float rim = 492 - cuffLength, half = 26 + grow;
        p.Fill(Mirror(p, m => p.Line(m(135) - half, rim + 2, m(135) + half, rim - 1, 7)), shade);
        // The extra 2 keeps even the inner glove, whose grow is 0, larger than the bare hand so
        // that no skin shows round it.
        Hands(p, colour, shade, grow + 2);
        p.Fill(Mirror(p, m => p.Ellipse(m(122), 516, 6, 10)), P.Highlight, 0.35f);
    }
}
