using Qo.Content.Drawing;
using P = Qo.Content.Ppe.PpePalette;

namespace Qo.Content.Ppe;

// The thumbnails of the result rows: the figure as it looks after the row's step, zoomed onto the part the
// step concerns, with the piece of equipment in a badge (a red minus for a piece taken off).
internal static class PpeRowThumbnails
{
    public const int WIDTH = 240;
    public const int HEIGHT = 180;

    // Centre and width of the figure frame shown for each part.
    private static (float cx, float cy, float w) View(PpeRegion region) => region switch
    {
        PpeRegion.Head => (280, 130, 250),
        PpeRegion.Hands => (280, 500, 420),
        PpeRegion.Body => (280, 440, 720),
        PpeRegion.Feet => (280, 850, 360),
        _ => (280, 480, 1280),
    };

    public static void Figure(Pen p, string[] names, bool[] shown)
    {
        for (int i = 0; i < names.Length; i++)
            if (shown[i]) PpeFigure.Draw(p, names[i]);
    }

    // The figure frame placed so that a part's view fills a box (x, y, w, h) of the canvas.
    public static Pen Framed(Canvas c, PpeRegion region, float x, float y, float w, float h)
    {
        var (cx, cy, vw) = View(region);
        float s = w / vw;
        return new Pen(c, x + w / 2 - cx * s, y + h / 2 - cy * s, s);
    }

    public static Canvas Row(PpeBeat beat, string[] names)
    {
        var c = new Canvas(WIDTH, HEIGHT);
        c.Background(Paints.Linear(0, 0, Rgba.Hex("#F0F6FC"), 0, HEIGHT, Rgba.Hex("#D6E6F5")));
        if (beat.HandRub != null)
        {
            PpePictures.HandRub(new Pen(c, 0, 0, WIDTH / 160f), beat.HandRub.Split('_')[^1]);
            Badge(new Pen(c, WIDTH - 62, HEIGHT - 62, 0.52f), "HandSanitizer", false);
            return c;
        }
        Figure(Framed(c, beat.Region, 0, 0, WIDTH, HEIGHT), names, beat.After);
        if (beat.Waste != null) Badge(new Pen(c, WIDTH - 62, HEIGHT - 62, 0.52f), beat.Waste, true);
        else if (beat.Tool != null) Badge(new Pen(c, WIDTH - 62, HEIGHT - 62, 0.52f), beat.Tool, false);
        else if (beat.Region == PpeRegion.Full) Check(new Pen(c, WIDTH - 58, HEIGHT - 58, 0.48f));
        return c;
    }

    // A round white badge with a tool icon; a removed piece gets a red minus.
    public static void Badge(Pen p, string item, bool removed)
    {
        p.Shadow(p.Circle(50, 50, 48), 8, 0.25f);
        p.Fill(p.Circle(50, 50, 48), P.Highlight);
        PpeIcons.Draw(new Pen(p.Canvas, p.X(14), p.Y(14), p.Scale * 0.72f), item);
        if (removed)
        {
            p.Fill(p.Circle(84, 16, 16), P.Hazard);
            p.Fill(p.Line(76, 16, 92, 16, 6), P.Highlight);
        }
    }

    public static void Check(Pen p)
    {
        p.Shadow(p.Circle(50, 50, 46), 8, 0.25f);
        p.Fill(p.Circle(50, 50, 46), P.Safe);
        p.Fill(p.Path(11, 28, 52, 44, 68, 74, 36), P.Highlight);
    }
}
