/*
 * Draws the IV trainer's pictures from simple filled shapes and returns each as a new canvas.
 * Tool, Catheter and Fluid use Box, which makes the square canvas and a pen scaled to 100 units;
 * Prepare sets up a wider one of 160 by 120 units. Shapes are painted back to front, so the order
 * of the fills matters. Names are matched exactly against the tables and cases here, and they have
 * to agree with those in IvCatalogues. Apart from constant colours no state is shared, which lets
 * IvAssetsBundle draw in parallel.
 */
using Qo.Content.Drawing;
using Qo.Content.Ppe;

namespace Qo.Content.Iv;

// The IV trainer's pictures, drawn in a 100 x 100 box: tray tools and distractors, catheters in their hub
// colours, fluid bags with a label band per solution, and the three IV-set preparation pictures.
internal static class IvIcons
{
    /// <summary>
    /// BdIcons sizes its canvases from this too, so both sets of icons change together.
    /// </summary>
    public const int ICON_SIZE = 160;
    /// <summary>
    /// Width and height must keep the ratio 4 to 3: the pen scale comes from the width alone, 320 /
    /// 160 = 2, and 120 units then fill the 240 pixels of height.
    /// </summary>
    public const int PREPARE_WIDTH = 320;
    public const int PREPARE_HEIGHT = 240;

    private static readonly Rgba s_Ink = Rgba.Hex("#2E3A4B");
    private static readonly Rgba s_Plastic = Rgba.Hex("#EEF3F8");
    private static readonly Rgba s_PlasticEdge = Rgba.Hex("#B7C4D3");
    private static readonly Rgba s_Tube = Rgba.Hex("#DDE8F3");
    private static readonly Rgba s_Steel = Rgba.Hex("#A7B1BC");
    private static readonly Rgba s_Highlight = Rgba.Hex("#FFFFFF");

    // Standard hub colours of 18, 20, 22 and 24 gauge.
    public static readonly IReadOnlyDictionary<string, Rgba> HubColours = new Dictionary<string, Rgba>(StringComparer.Ordinal)
    {
        ["18G"] = Rgba.Hex("#2E9E4F"),
        ["20G"] = Rgba.Hex("#E86AA6"),
        ["22G"] = Rgba.Hex("#2F6FD6"),
        ["24G"] = Rgba.Hex("#F2C94C"),
    };

    /// <summary>
    /// Keys are the looks named in IvCatalogues.Fluids. A new look needs a band here, or drawing
    /// its bag throws.
    /// </summary>
    private static readonly IReadOnlyDictionary<string, Rgba> s_FluidBands = new Dictionary<string, Rgba>(StringComparer.Ordinal)
    {
        ["Saline"] = Rgba.Hex("#2F80ED"),
        ["Hartmann"] = Rgba.Hex("#27AE60"),
        ["Dextrose"] = Rgba.Hex("#F2994A"),
        ["DextroseSaline"] = Rgba.Hex("#9B51E0"),
        ["HalfSaline"] = Rgba.Hex("#56CCF2"),
        ["Dextrose10"] = Rgba.Hex("#EB5757"),
    };

    private static Canvas Box(Action<Pen> draw)
    {
        var c = new Canvas(ICON_SIZE, ICON_SIZE);
        // The scale is (160 - 16) / 100 = 1.44, so the 100 units cover 144 pixels inside an
        // 8-pixel margin.
        draw(new Pen(c, 8, 8, (ICON_SIZE - 16) / 100f));
        return c;
    }

    public static Canvas Tool(string tool) => Box(p => DrawTool(p, tool));

    /// <summary>
    /// A gauge without a hub colour stops the drawing, so a gauge added to the catalogue list needs
    /// an entry in HubColours.
    /// </summary>
    public static Canvas Catheter(string gauge) => Box(p => DrawCatheter(p, HubColours.TryGetValue(gauge, out var hub)
        ? hub
        : throw new ContentException($"IV pictures: no hub colour for \"{gauge}\"")));

    public static Canvas Fluid(string look, string sizeLabel) => Box(p =>
    {
        var band = s_FluidBands.TryGetValue(look, out var b) ? b : throw new ContentException($"IV pictures: no fluid look \"{look}\"");
        var bag = p.Rect(24, 14, 52, 70, 10);
        p.Shadow(bag, 4, 0.18f);
        p.Fill(bag, s_Plastic);
        // The bag less a copy shrunk by 2.5 units leaves its rim; the factor p.Scale turns units
        // into canvas pixels.
        p.Fill(bag.Minus(bag.Grow(-2.5f * p.Scale)), s_PlasticEdge);
        p.Fill(p.Rect(28, 40, 44, 40, 6), Rgba.Hex("#E3F1FC"));
        p.Fill(p.Rect(28, 24, 44, 14, 3), band);
        // Four graduation marks, at heights 46, 54, 62 and 70.
        for (int i = 0; i < 4; i++) p.Fill(p.Line(60, 46 + i * 8, 68, 46 + i * 8, 1.5f), s_Ink, 0.5f);
        p.Fill(p.Rect(44, 8, 12, 8, 3), s_PlasticEdge);
        p.Fill(p.Rect(46, 84, 8, 12, 2), s_PlasticEdge);
        p.Fill(p.Rect(31, 42, 4, 34, 2), s_Highlight, 0.7f);
        // Fill level markings by size: a small bag is drawn with less fluid.
        float level = sizeLabel switch { "100" => 66, "250" => 56, _ => 46 };
        // The bottom stays at 80, the lower edge of the pale window, and only the top moves: a
        // height of 14 for "100", 24 for "250" and 34 for any other label. The low opacity lets
        // the window show through.
        p.Fill(p.Rect(36, level, 22, 80 - level, 3), band, 0.18f);
    });

    public static Canvas Prepare(string picture)
    {
        var c = new Canvas(PREPARE_WIDTH, PREPARE_HEIGHT);
        var p = new Pen(c, 0, 0, PREPARE_WIDTH / 160f);
        // The hand-rub picture is drawn wholly by PpePictures on this canvas, so it returns before
        // the green background and the bag are painted.
        if (picture == "HandRub")
        {
            PpePictures.HandRub(p, "BareHands");
            return c;
        }
        p.Fill(p.Rect(0, 0, 160, 120, 16), p.Vertical(0, Rgba.Hex("#E8F5E9"), 120, Rgba.Hex("#C8E6C9")));
        // A fluid bag hanging at the left with its port, and the IV set's spike coming to it.
        var bag = p.Rect(22, 14, 44, 62, 8);
        p.Fill(bag, s_Plastic);
        p.Fill(bag.Minus(bag.Grow(-2f * p.Scale)), s_PlasticEdge);
        p.Fill(p.Rect(26, 30, 36, 10, 3), Rgba.Hex("#2F80ED"));
        // The port spans 76 to 86, and both variants below place their part over its lower end.
        p.Fill(p.Rect(40, 76, 8, 10, 2), s_PlasticEdge);
        // Any name other than "HandRub" and "DisinfectSet" gets the attached set; unlike the tool
        // icons, an unknown name does not throw here.
        if (picture == "DisinfectSet")
        {
            // An alcohol swab held over the port.
            p.Fill(p.Rect(36, 82, 20, 16, 3), Rgba.Hex("#F5F7FA"));
            p.Fill(p.Line(38, 86, 54, 86, 1.5f).Union(p.Line(38, 92, 54, 92, 1.5f)), Rgba.Hex("#6FB7E9"));
            Glove(p, 58, 90);
        }
        else
        {
            // The drip chamber pushed onto the port, tubing looping to the roller clamp.
            p.Fill(p.Rect(38, 86, 12, 18, 3), Rgba.Hex("#E1F0FA"));
            // The tubing starts at (44, 104), the middle of the drip chamber's lower edge, and the
            // clamp is painted after it so that it sits on the tube.
            p.Fill(p.Path(3, 44, 104, 70, 110, 104, 92, 132, 66), s_Tube);
            p.Fill(p.Rect(100, 86, 14, 18, 3), Rgba.Hex("#7B8794"));
            p.Fill(p.Circle(107, 95, 4), Rgba.Hex("#F2F4F7"));
            Glove(p, 62, 96);
        }
        return c;
    }

    /// <summary>
    /// Draws a gloved hand reaching in from the right, placed by x and y: fingertips at x - 6, palm
    /// centred at x + 12, cuff from x + 22 to x + 40. For the swab picture x is 58, so the tips end
    /// at 52, over the swab's right edge at 56.
    /// </summary>
    private static void Glove(Pen p, float x, float y)
    {
        var hand = Rgba.Hex("#8B7CF6");
        p.Fill(p.Ellipse(x + 12, y, 14, 10), hand);
        for (int i = 0; i < 3; i++) p.Fill(p.Line(x + 4, y - 6 + i * 5, x - 6, y - 8 + i * 5, 4.5f), hand);
        p.Fill(p.Rect(x + 22, y - 8, 18, 16, 4), Rgba.Hex("#6D5AE0"));
    }

    /// <summary>
    /// Shared by the gauge pictures and the "Catheter" tool. The needle rises 22 units over 34,
    /// about 33 degrees, and the hub parts are turned by -33 to match it; changing one slope means
    /// changing the other.
    /// </summary>
    private static void DrawCatheter(Pen p, Rgba hub)
    {
        p.Fill(p.Line(10, 62, 44, 40, 2.2f), s_Steel);
        // The sheath starts at (16, 58), further along the same line, so the steel tip stays bare.
        p.Fill(p.Line(16, 58, 44, 40, 4f), Rgba.Hex("#F8FBFF"), 0.9f);
        // Each part turns about its own centre, here (57, 36) for a rectangle from (40, 28) to
        // (74, 44). Moving a rectangle therefore means moving its centre of rotation by the same
        // amount.
        var body = p.Rotate(p.Rect(40, 28, 34, 16, 5), 57, 36, -33);
        p.Shadow(body, 3, 0.2f);
        p.Fill(body, hub);
        p.Fill(p.Rotate(p.Rect(30, 24, 20, 6, 3), 40, 27, -33), hub);
        p.Fill(p.Rotate(p.Rect(30, 42, 20, 6, 3), 40, 45, -33), hub);
        p.Fill(p.Rotate(p.Rect(70, 22, 24, 12, 4), 82, 28, -33), Rgba.Hex("#F2F4F7"));
        p.Fill(p.Rotate(p.Rect(74, 24, 16, 8, 3), 82, 28, -33), Rgba.Hex("#DCE3EA"));
        p.Fill(p.Rotate(p.Rect(44, 31, 26, 4, 2), 57, 33, -33), s_Highlight, 0.5f);
    }

    /// <summary>
    /// Holds one case per name in IvCatalogues.Tools. BdIcons.Tool also ends here for names it has
    /// no drawing for, so renaming a case can affect both trays.
    /// </summary>
    private static void DrawTool(Pen p, string tool)
    {
        switch (tool)
        {
            case "Gloves":
                // The gloves reuse the protective-equipment icon, drawn with this pen and so at
                // this scale.
                PpeIcons.Draw(p, "InnerGloves");
                break;
            case "Tourniquet":
                p.Fill(p.Path(9, 14, 70, 30, 40, 50, 30, 70, 40, 86, 70), Rgba.Hex("#4F9BE8"));
                p.Fill(p.Path(3, 20, 64, 34, 40, 50, 34, 66, 40, 80, 64), Rgba.Hex("#7DB8F2"));
                p.Fill(p.Rect(40, 62, 20, 14, 4), Rgba.Hex("#2E3A4B"));
                p.Fill(p.Rect(44, 66, 12, 6, 2), Rgba.Hex("#7B8794"));
                break;
            case "ChlorhexidineSwab":
                p.Fill(p.Rect(20, 26, 60, 48, 8), Rgba.Hex("#FFFFFF"));
                // A frame 2 units wide, made by cutting out an inset rectangle whose corner radius
                // is smaller by one.
                p.Fill(p.Rect(20, 26, 60, 48, 8).Minus(p.Rect(22, 28, 56, 44, 7)), s_PlasticEdge);
                p.Fill(p.Rect(20, 26, 60, 12, 6), Rgba.Hex("#F2994A"));
                p.Fill(p.Circle(50, 56, 10), Rgba.Hex("#F2994A"), 0.25f);
                p.Fill(p.Line(44, 56, 56, 56, 3).Union(p.Line(50, 50, 50, 62, 3)), Rgba.Hex("#F2994A"));
                break;
            case "Catheter":
                // Uses 20G, the same gauge the tool catalogue shows for the catheter.
                DrawCatheter(p, HubColours["20G"]);
                break;
            case "IVSet":
                p.Fill(p.Line(50, 6, 50, 18, 4), s_Steel);
                p.Fill(p.Rect(42, 16, 16, 26, 5), Rgba.Hex("#E1F0FA"));
                p.Fill(p.Rect(44, 32, 12, 8, 3), Rgba.Hex("#9FD3F5"));
                // Runs from the chamber's lower edge at (50, 42) to (80, 78), inside the pink
                // connector. Clamp and connector are painted later and so cover the tube.
                p.Fill(p.Path(3, 50, 42, 50, 60, 28, 72, 30, 88, 62, 92, 80, 78), s_Tube);
                p.Fill(p.Rect(42, 50, 16, 14, 3), Rgba.Hex("#7B8794"));
                p.Fill(p.Circle(50, 57, 3.5f), Rgba.Hex("#F2F4F7"));
                p.Fill(p.Rect(76, 70, 12, 12, 3), Rgba.Hex("#E86AA6"));
                break;
            case "FilmDressing":
                p.Fill(p.Rect(16, 22, 68, 56, 6), Rgba.Hex("#F5F7FA"));
                p.Fill(p.Rect(22, 28, 56, 40, 5), Rgba.Hex("#DFF1FB"), 0.9f);
                p.Fill(p.Rect(22, 28, 56, 40, 5).Minus(p.Rect(24, 30, 52, 36, 4)), s_PlasticEdge);
                p.Fill(p.Rect(22, 68, 56, 8, 2), Rgba.Hex("#F2C94C"));
                p.Fill(p.Line(30, 36, 46, 36, 2), s_Highlight);
                break;
            case "Tape":
                p.Fill(p.Circle(50, 50, 34), Rgba.Hex("#F3F0E6"));
                p.Fill(p.Circle(50, 50, 34).Minus(p.Circle(50, 50, 31)), Rgba.Hex("#D8D1BF"));
                p.Fill(p.Circle(50, 50, 16), Rgba.Hex("#C4B79A"));
                // The middle of the roll is painted white, not cut out, so it stays white on any
                // background.
                p.Fill(p.Circle(50, 50, 12), Rgba.Hex("#FFFFFF"));
                p.Fill(p.Poly(80, 56, 94, 60, 92, 74, 76, 68), Rgba.Hex("#F3F0E6"));
                break;
            case "SharpsBox":
                p.Fill(p.Rect(22, 30, 56, 60, 6), Rgba.Hex("#F2C94C"));
                p.Fill(p.Rect(18, 22, 64, 14, 4), Rgba.Hex("#EB5757"));
                p.Fill(p.Rect(40, 24, 20, 6, 2), s_Ink);
                p.Fill(p.Poly(50, 48, 62, 70, 38, 70), Rgba.Hex("#2E3A4B"));
                // The warning triangle's outline comes from painting a smaller one in the box's
                // own yellow over the dark one, so both yellows must change together.
                p.Fill(p.Poly(50, 53, 58, 67, 42, 67), Rgba.Hex("#F2C94C"));
                break;
            case "Syringe":
                // Laid out level from needle (6 to 24) through barrel (24 to 70) to plunger (70 to
                // 90), then all turned about (50, 50). The common centre keeps the joints closed.
                p.Fill(p.Rotate(p.Rect(24, 42, 46, 16, 3), 50, 50, -30), Rgba.Hex("#F8FBFF"));
                p.Fill(p.Rotate(p.Rect(24, 42, 46, 16, 3).Minus(p.Rect(26, 44, 42, 12, 2)), 50, 50, -30), s_PlasticEdge);
                p.Fill(p.Rotate(p.Rect(70, 47, 20, 6, 2), 50, 50, -30), s_Ink);
                p.Fill(p.Rotate(p.Line(6, 50, 24, 50, 2), 50, 50, -30), s_Steel);
                p.Fill(p.Rotate(p.Rect(40, 44, 18, 12, 2), 50, 50, -30), Rgba.Hex("#9FD3F5"), 0.6f);
                break;
            case "UrineBag":
                p.Fill(p.Rect(24, 30, 52, 60, 10), Rgba.Hex("#FFF6D5"));
                p.Fill(p.Rect(24, 30, 52, 60, 10).Minus(p.Rect(26, 32, 48, 56, 9)), s_PlasticEdge);
                p.Fill(p.Rect(28, 60, 44, 26, 8), Rgba.Hex("#F2D25C"), 0.7f);
                p.Fill(p.Path(3, 50, 30, 50, 14, 70, 8), s_Tube);
                break;
            case "NasogastricTube":
                p.Fill(p.Path(4, 20, 80, 20, 40, 40, 20, 62, 24, 74, 44, 64, 62, 46, 58, 44, 44), Rgba.Hex("#CFE8D5"));
                p.Fill(p.Rect(12, 78, 16, 14, 4), Rgba.Hex("#27AE60"));
                break;
            case "BloodTube":
                p.Fill(p.Rotate(p.Rect(40, 22, 20, 64, 9), 50, 54, 20), Rgba.Hex("#F8FBFF"));
                // The blood ends at 84, 2 units inside the glass that ends at 86, and turns about
                // the tube's centre (50, 54) like the glass and the cap.
                p.Fill(p.Rotate(p.Rect(42, 50, 16, 34, 7), 50, 54, 20), Rgba.Hex("#C0392B"), 0.85f);
                p.Fill(p.Rotate(p.Rect(38, 14, 24, 14, 4), 50, 54, 20), Rgba.Hex("#8E44AD"));
                break;
            case "SutureKit":
                p.Fill(p.Rect(18, 26, 64, 50, 6), Rgba.Hex("#E0F2F1"));
                // The clipping rectangle ends at 50, the height of the ring's centre, so the upper
                // half remains as a curved needle. The thread starts at its right end, (56, 50).
                p.Fill(p.Ring(44, 50, 12, 2.5f).Intersect(p.Rect(30, 36, 28, 14)), s_Steel);
                p.Fill(p.Path(2, 56, 50, 70, 56, 62, 66), Rgba.Hex("#5B4BB5"));
                p.Fill(p.Rect(18, 26, 64, 8, 4), Rgba.Hex("#26A69A"));
                break;
            case "OxygenMask":
                var m = p.Ellipse(50, 50, 26, 30);
                p.Fill(m, Rgba.Hex("#E8F6EE"), 0.95f);
                p.Fill(m.Minus(m.Grow(-2.5f * p.Scale)), Rgba.Hex("#8FD1A8"));
                p.Fill(p.Circle(50, 58, 8), Rgba.Hex("#8FD1A8"));
                p.Fill(p.Path(3, 50, 66, 52, 82, 70, 92), Rgba.Hex("#BFE6CF"));
                // The second strap mirrors the first about x = 50: 24 becomes 76 and 10 becomes
                // 90.
                p.Fill(p.Path(2, 24, 44, 10, 40).Union(p.Path(2, 76, 44, 90, 40)), Rgba.Hex("#7C8A9A"));
                break;
            default:
                // Throwing makes a tool listed without a drawing fail the bundle build instead of
                // shipping a blank icon.
                throw new ContentException($"IV pictures: no icon for \"{tool}\"");
        }
    }
}
