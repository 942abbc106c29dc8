/*
 * Draws the home page pictures from vector shapes on a new Canvas that goes back to the caller.
 * Icon, Tile and Ppe take their gradient from Theme, while Map and Patient carry their own
 * colours; Icon and Tile leave the symbol itself to Icons.Draw. Shapes are painted back to front,
 * so the order of the Fill and Shadow calls decides what covers what. Nothing is kept between
 * calls, as the theme table is only read.
 */
namespace Qo.Content.Drawing;

// The pictures of the home page: course tiles, launch-tile thumbnails and the patient-row avatars.
public static class Thumbnails
{
    /// <summary>
    /// Changing a size means changing drawing code too: Map and Ppe use literal positions that fit
    /// 384 by 216, and Patient centres its circles on 64, half of AVATAR_SIZE.
    /// </summary>
    public const int TILE_WIDTH = 384;
    public const int TILE_HEIGHT = 216;
    public const int ICON_SIZE = 128;
    public const int AVATAR_SIZE = 128;

    // Course and trainer colours: a darker and a lighter end of each tile's gradient.
    private static readonly Dictionary<string, (string dark, string light)> s_Themes = new(StringComparer.Ordinal)
    {
        ["triage"] = ("#B42318", "#F97066"),
        ["ppe"] = ("#026AA2", "#53B1FD"),
        ["neurological_assessment"] = ("#6941C6", "#B692F6"),
        ["gcs"] = ("#6941C6", "#B692F6"),
        ["pupil_reaction"] = ("#3E4784", "#8098F9"),
        ["motor_power"] = ("#5925DC", "#A48AFB"),
        ["medication"] = ("#067647", "#47CD89"),
        ["diagnostic_test"] = ("#B54708", "#FDB022"),
    };

    public static (Rgba dark, Rgba light) Theme(string name)
    {
        // The lookup is ordinal and has no fallback, so a name missing from the table throws
        // KeyNotFoundException before anything is painted.
        var (dark, light) = s_Themes[name];
        return (Rgba.Hex(dark), Rgba.Hex(light));
    }

    // A square icon on a rounded gradient plate.
    public static Canvas Icon(string name)
    {
        var c = new Canvas(ICON_SIZE, ICON_SIZE);
        var (dark, light) = Theme(name);
        // The margin of 6 leaves room for the blurred shadow: the plate spans 6 to 122 of the 128
        // pixels.
        var plate = Shape.Rect(6, 6, ICON_SIZE - 12, ICON_SIZE - 12, 26);
        c.Shadow(plate.Offset(0, 3), 8, new Rgba(0, 0, 0, 0.25f));
        c.Fill(plate, Paints.Linear(0, 0, light, ICON_SIZE, ICON_SIZE, dark));
        Icons.Draw(c, name, 24, 22, ICON_SIZE - 48, Rgba.White);
        return c;
    }

    // A wide tile: gradient, soft decorative circles and the icon at the right.
    public static Canvas Tile(string name)
    {
        var c = new Canvas(TILE_WIDTH, TILE_HEIGHT);
        var (dark, light) = Theme(name);
        c.Background(Paints.Linear(0, 0, dark, TILE_WIDTH, TILE_HEIGHT, light));
        Decorate(c);
        // The disc's centre (274, 108) is also the middle of the 140 pixel icon box starting at
        // (204, 38), so the two must be moved together.
        c.Fill(Shape.Circle(TILE_WIDTH - 110, TILE_HEIGHT / 2f, 86), Rgba.White, 0.16f);
        Icons.Draw(c, name, TILE_WIDTH - 180, TILE_HEIGHT / 2f - 70, 140, Rgba.White);
        return c;
    }

    public static Canvas Map(string map)
    {
        var c = new Canvas(TILE_WIDTH, TILE_HEIGHT);
        switch (map)
        {
            case QoConfig.MAP_TRAFFIC:
                // The gradient ends at 216 * 0.6 = 129.6, so the sky has reached its lightest
                // colour before the road starts at 140.
                c.Background(Paints.Linear(0, 0, Rgba.Hex("#8EC5FC"), 0, TILE_HEIGHT * 0.6f, Rgba.Hex("#E0F2FE")));
                c.Fill(Shape.Rect(0, 140, TILE_WIDTH, 76), Rgba.Hex("#4B5563"));
                // Dashes of 36 at a step of 66 start at 12 and end at 378, just inside the 384
                // pixel width.
                for (int i = 0; i < 6; i++) c.Fill(Shape.Rect(12 + i * 66, 176, 36, 5, 2), Rgba.Hex("#F5F5F4"));
                // A bus stopped across the lane, and a car against it.
                c.Shadow(Shape.Rect(96, 88, 200, 70, 12).Offset(0, 6), 10, new Rgba(0, 0, 0, 0.35f));
                c.Fill(Shape.Rect(96, 84, 200, 70, 12), Rgba.Hex("#FBBF24"));
                for (int i = 0; i < 5; i++) c.Fill(Shape.Rect(108 + i * 36, 96, 28, 24, 4), Rgba.Hex("#1E3A5F"));
                c.Fill(Shape.Circle(136, 156, 14).Union(Shape.Circle(256, 156, 14)), Rgba.Hex("#111827"));
                c.Fill(Shape.Rect(280, 118, 76, 34, 10).Union(Shape.Rect(292, 102, 46, 24, 8)), Rgba.Hex("#DC2626"));
                c.Fill(Shape.Circle(298, 154, 10).Union(Shape.Circle(340, 154, 10)), Rgba.Hex("#111827"));
                c.Fill(Shape.Polygon(60, 120, 72, 96, 84, 120), Rgba.Hex("#F97316"));
                break;
            case QoConfig.MAP_WAREHOUSE:
                c.Background(Paints.Linear(0, 0, Rgba.Hex("#1F2937"), 0, TILE_HEIGHT, Rgba.Hex("#7C2D12")));
                c.Fill(Shape.Rect(0, 176, TILE_WIDTH, 40), Rgba.Hex("#374151"));
                // The walls go down to 180, 4 pixels past the top of the ground at 176, so no gap
                // shows between them.
                c.Fill(Shape.Polygon(70, 100, 190, 60, 310, 100, 310, 180, 70, 180), Rgba.Hex("#9CA3AF"));
                for (int i = 0; i < 4; i++) c.Fill(Shape.Rect(96 + i * 52, 112, 30, 30, 3), Rgba.Hex("#FDBA74"));
                c.Fill(Shape.Rect(170, 140, 40, 40, 2), Rgba.Hex("#4B5563"));
                // Smoke behind the flames over the roof.
                foreach (var (sx, sy, sr) in new[] { (160f, 24f, 18f), (196f, 16f, 22f), (236f, 26f, 16f) })
                    c.Fill(Shape.Circle(sx, sy, sr), Rgba.Hex("#6B7280"), 0.7f);
                foreach (var (fx, fh) in new[] { (130f, 60f), (190f, 84f), (250f, 56f) })
                {
                    // fh is the flame's height above y = 86: with 84 the tip is at y = 2. The
                    // parts are united before filling so that one gradient runs through the whole
                    // flame, from the tip to 106, the bottom of the circle.
                    var flame = Shape.Circle(fx, 86, 20).Union(Shape.Ellipse(fx + 3, 86 - fh * 0.4f, 13, fh * 0.42f))
                        .Union(Shape.Polygon(fx - 4, 86 - fh * 0.6f, fx + 8, 86 - fh, fx + 10, 86 - fh * 0.5f))
                        .Union(Shape.Ellipse(fx - 13, 76, 8, 16));
                    c.Fill(flame, Paints.Linear(fx, 86 - fh, Rgba.Hex("#FDE047"), fx, 106, Rgba.Hex("#EA580C")));
                }
                break;
            default:
                throw new ArgumentException($"no thumbnail for map '{map}'", nameof(map));
        }
        return c;
    }

    public static Canvas Ppe(string clothType)
    {
        var c = new Canvas(TILE_WIDTH, TILE_HEIGHT);
        var (dark, light) = Theme("ppe");
        c.Background(Paints.Linear(0, 0, light, TILE_WIDTH, TILE_HEIGHT, dark));
        Decorate(c);
        float cx = TILE_WIDTH / 2f;
        // The match is exact; any other string gets the variant with a bare face and a mask.
        bool levelD = clothType == "LevelD";
        var gown = levelD ? Rgba.Hex("#F8FAFC") : Rgba.Hex("#FDE68A");
        // Body in a gown, head, and for level D a hood and boots.
        c.Shadow(Shape.Rect(cx - 56, 88, 112, 120, 30).Offset(0, 4), 10, new Rgba(0, 0, 0, 0.3f));
        c.Fill(Shape.Rect(cx - 56, 88, 112, 128, 30), gown);
        c.Fill(Shape.Circle(cx, 58, levelD ? 38 : 32), levelD ? gown : Rgba.Hex("#F1C27D"));
        if (levelD) c.Fill(Shape.Ellipse(cx, 60, 24, 20), Rgba.Hex("#93C5FD"));
        else c.Fill(Shape.Rect(cx - 20, 60, 40, 18, 6), Rgba.Hex("#7CC4E8"));
        // With cx = 192 the left sleeve ends at 138 and the body starts at 136. This overlap of 2
        // pixels in the same colour joins them, and the right side mirrors it.
        c.Fill(Shape.Rect(cx - 78, 100, 24, 70, 12).Union(Shape.Rect(cx + 54, 100, 24, 70, 12)), gown);
        c.Fill(Shape.Circle(cx - 66, 172, 13).Union(Shape.Circle(cx + 66, 172, 13)), Rgba.Hex("#60A5FA"));
        return c;
    }

    public static Canvas Patient(bool male)
    {
        var c = new Canvas(AVATAR_SIZE, AVATAR_SIZE);
        var bg = male ? ("#DBEAFE", "#93C5FD") : ("#FCE7F3", "#F9A8D4");
        c.Fill(Shape.Circle(64, 64, 62), Paints.Linear(0, 0, Rgba.Hex(bg.Item1), AVATAR_SIZE, AVATAR_SIZE, Rgba.Hex(bg.Item2)));
        // Same circle as the plate. The shoulders reach down to 158, far below the plate's edge at
        // 126, and would stick out of the round avatar without the intersection.
        var clip = Shape.Circle(64, 64, 62);
        c.Fill(Shape.Ellipse(64, 124, 44, 34).Intersect(clip), Rgba.Hex(male ? "#2563EB" : "#DB2777"));
        if (!male) c.Fill(Shape.Rect(34, 40, 60, 60, 26), Rgba.Hex("#4A2C1A"));
        c.Fill(Shape.Circle(64, 54, 24), Rgba.Hex("#F1C27D"));
        // The straight cut at y = 48 leaves the male figure a cap of hair. The female cut is only
        // 36 wide, so strips from about 37 to 46 and 82 to 91 stay beside the face.
        var hair = male
            ? Shape.Circle(64, 46, 25).Minus(Shape.Rect(30, 48, 68, 40))
            : Shape.Circle(64, 48, 27).Minus(Shape.Rect(46, 50, 36, 40, 10));
        c.Fill(hair, Rgba.Hex("#4A2C1A"));
        c.Fill(Shape.Circle(55, 57, 2.6f).Union(Shape.Circle(73, 57, 2.6f)), Rgba.Hex("#2B1B12"));
        c.Fill(Shape.Line(59, 67, 69, 67, 2.2f), Rgba.Hex("#B85C4B"));
        return c;
    }

    private static void Decorate(Canvas c)
    {
        // Both circles have their centre outside the tile, so only arcs show in the left corners.
        // Callers run this after the background, which would cover it, and before the main
        // subject.
        c.Fill(Shape.Circle(-20, -30, 120), Rgba.White, 0.08f);
        c.Fill(Shape.Circle(70, TILE_HEIGHT + 40, 90), Rgba.White, 0.07f);
    }
}
