/*
 * Paints the blood-draw pictures, each on a new square canvas that IvAssetsBundle encodes as PNG.
 * A tool name picks a recipe in the switch, and a name with none here passes on to IvIcons.Tool,
 * so the tools common to both trays have a single drawing. Tubes share one recipe that varies by
 * cap colour and gel. Shapes are placed in a box of 100 units and painted in order, so a later
 * fill covers an earlier one.
 */
using Qo.Content.Drawing;
using Qo.Content.Ppe;

namespace Qo.Content.Iv;

// The blood-draw pictures: the tray tools not shared with the IV tray, and the six tubes with their caps.
internal static class BdIcons
{
    private static readonly Rgba s_Ink = Rgba.Hex("#2E3A4B");
    private static readonly Rgba s_Plastic = Rgba.Hex("#F8FBFF");
    private static readonly Rgba s_PlasticEdge = Rgba.Hex("#B7C4D3");
    private static readonly Rgba s_Steel = Rgba.Hex("#A7B1BC");
    private static readonly Rgba s_Blood = Rgba.Hex("#9E1B1B");

    /// <summary>
    /// A name that IvIcons does not know either ends in its ContentException, not in an empty
    /// picture.
    /// </summary>
    public static Canvas Tool(string tool) => tool switch
    {
        "AlcoholSwab" => Box(p =>
        {
            p.Shadow(p.Rect(18, 28, 64, 44, 6), 3, 0.15f);
            p.Fill(p.Rect(18, 28, 64, 44, 6), Rgba.Hex("#FFFFFF"));
            // Taking a rectangle inset by 2 units out of the full one leaves a 2-unit frame: 18 to
            // 82 across, less 20 to 80.
            p.Fill(p.Rect(18, 28, 64, 44, 6).Minus(p.Rect(20, 30, 60, 40, 5)), s_PlasticEdge);
            p.Fill(p.Rect(24, 44, 52, 12, 3), Rgba.Hex("#2F80ED"));
            p.Fill(p.Line(30, 50, 70, 50, 1.5f), Rgba.Hex("#FFFFFF"));
            p.Fill(p.Poly(82, 28, 90, 20, 90, 36), Rgba.Hex("#DCE3EA"));
        }),
        "VacuumHolder" => Box(p =>
        {
            // Double-ended needle screwed into a clear holder with its flange.
            p.Fill(p.Line(6, 50, 34, 50, 2f), s_Steel);
            p.Fill(p.Rect(30, 44, 10, 12, 2), Rgba.Hex("#2ECC71"));
            p.Fill(p.Rect(38, 36, 44, 28, 4), Rgba.Hex("#E6EEF6"), 0.95f);
            p.Fill(p.Rect(38, 36, 44, 28, 4).Minus(p.Rect(40, 38, 40, 24, 3)), s_PlasticEdge);
            p.Fill(p.Rect(80, 28, 6, 44, 2), s_PlasticEdge);
            p.Fill(p.Line(42, 42, 76, 42, 1.5f), Rgba.Hex("#FFFFFF"), 0.8f);
        }),
        "ButterflySet" => Box(p =>
        {
            p.Fill(p.Line(8, 30, 26, 30, 1.8f), s_Steel);
            p.Fill(p.Poly(26, 30, 36, 14, 44, 30, 36, 46), Rgba.Hex("#3FA9F5"));
            p.Fill(p.Rect(26, 26, 18, 8, 3), Rgba.Hex("#2A7FC1"));
            p.Fill(p.Path(3, 44, 30, 70, 34, 80, 54, 60, 72, 40, 76), Rgba.Hex("#DDE8F3"));
            p.Fill(p.Rect(30, 70, 16, 14, 3), Rgba.Hex("#E6EEF6"));
            p.Fill(p.Rect(30, 70, 16, 14, 3).Minus(p.Rect(32, 72, 12, 10, 2)), s_PlasticEdge);
        }),
        "Gauze" => Box(p =>
        {
            p.Shadow(p.Rect(20, 24, 60, 52, 4), 3, 0.15f);
            p.Fill(p.Rect(20, 24, 60, 52, 4), Rgba.Hex("#FBFBF7"));
            for (int i = 0; i < 6; i++)
            {
                p.Fill(p.Line(24 + i * 10, 26, 24 + i * 10, 74, 0.8f), Rgba.Hex("#D9D6C8"));
                p.Fill(p.Line(22, 30 + i * 8, 78, 30 + i * 8, 0.8f), Rgba.Hex("#D9D6C8"));
            }
        }),
        "Plaster" => Box(p =>
        {
            // Strip, pad and dots turn by the same angle about (50, 50), so they can be laid out
            // level and still line up.
            var strip = p.Rotate(p.Rect(14, 38, 72, 24, 12), 50, 50, -20);
            p.Shadow(strip, 3, 0.15f);
            p.Fill(strip, Rgba.Hex("#E9C9A8"));
            p.Fill(p.Rotate(p.Rect(38, 40, 24, 20, 3), 50, 50, -20), Rgba.Hex("#F7EDE2"));
            for (int i = 0; i < 3; i++) p.Fill(p.Rotate(p.Circle(22 + i * 6, 50, 1.2f), 50, 50, -20), Rgba.Hex("#C9A887"));
        }),
        _ => IvIcons.Tool(tool),
    };

    /// <summary>
    /// The gel layer hangs on an exact, case-sensitive match of the cap string, so the same colour
    /// written in lower case would lose it.
    /// </summary>
    public static Canvas Tube(string cap) => Box(p => DrawTube(p, Rgba.Hex(cap), cap == "#E6B422"));

    private static void DrawTube(Pen p, Rgba cap, bool gel)
    {
        var body = p.Rect(38, 24, 24, 68, 11);
        p.Shadow(body, 3, 0.18f);
        p.Fill(body, s_Plastic);
        // The inset is multiplied by the pen's scale to make the rim 2 box units wide, 2.88 at the
        // icon scale of 1.44.
        p.Fill(body.Minus(body.Grow(-2f * p.Scale)), s_PlasticEdge);
        p.Fill(p.Rect(40, 44, 20, 26, 2), Rgba.Hex("#FFFFFF"));
        p.Fill(p.Rect(40, 44, 20, 26, 2).Minus(p.Rect(41, 45, 18, 24, 2)), Rgba.Hex("#D7DEE6"));
        for (int i = 0; i < 3; i++) p.Fill(p.Line(43, 50 + i * 6, 57, 50 + i * 6, 1f), s_Ink, 0.4f);
        p.Fill(p.Rect(40, 72, 20, 18, 9), s_Blood, 0.9f);
        // Painted after the blood, whose top is at 72, so the band from 70 to 74 covers its upper
        // edge.
        if (gel) p.Fill(p.Rect(40, 70, 20, 4, 1), Rgba.Hex("#F4E7B0"));
        p.Fill(p.Rect(34, 8, 32, 20, 5), cap);
        p.Fill(p.Rect(34, 22, 32, 6, 2), Rgba.Lerp(cap, Rgba.Hex("#000000"), 0.2f));
        p.Fill(p.Rect(38, 11, 6, 10, 2), Rgba.Hex("#FFFFFF"), 0.35f);
    }

    private static Canvas Box(Action<Pen> draw)
    {
        var c = new Canvas(IvIcons.ICON_SIZE, IvIcons.ICON_SIZE);
        // With 160-pixel icons the scale is 144 / 100 = 1.44, which leaves a margin of 8 pixels on
        // every side.
        draw(new Pen(c, 8, 8, (IvIcons.ICON_SIZE - 16) / 100f));
        return c;
    }
}
