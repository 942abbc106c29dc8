using System.Collections.Concurrent;
using Qo.Content.Drawing;
using P = Qo.Content.Ppe.PpePalette;

namespace Qo.Content.Ppe;

// Frames of an order video. The pieces (figure layers, the close-up card of each segment, the title card) are
// drawn once with the vector painter and then stacked per frame with their opacity and offset, which keeps a
// frame to a few milliseconds. Frames depend only on the plan, so the same content gives the same frames.
internal sealed class PpeVideoFrames
{
    private const float FIGURE_SCALE = 0.52f;
    private const int FIGURE_X = 110;
    private const int FIGURE_Y = 22;
    private const int CARD_X = 470;
    private const int CARD_Y = 70;
    private const int CARD_W = 440;
    private const int CARD_H = 400;
    private const int VIEW_X = CARD_X + 20;
    private const int VIEW_Y = CARD_Y + 20;
    private const int VIEW_W = 400;
    private const int VIEW_H = 300;

    // Figure layers at the video scale, shared by every video of a figure.
    private static readonly ConcurrentDictionary<string, Bitmap> s_Layers = new(StringComparer.Ordinal);
    private static readonly Lazy<Bitmap> s_Backdrop = new(Backdrop);

    private readonly PpeVideoPlan m_Plan;
    private readonly Lazy<Bitmap> m_Title;
    private readonly Lazy<(Bitmap before, Bitmap after, Bitmap? rub, Bitmap dots)>[] m_Segments;

    // Pieces are drawn when a frame first needs them: a still needs only the last segment's.
    public PpeVideoFrames(PpeVideoPlan plan)
    {
        m_Plan = plan;
        m_Title = new(() => TitleCard(plan));
        m_Segments = [.. plan.Segments.Select((s, i) => new Lazy<(Bitmap, Bitmap, Bitmap?, Bitmap)>(() => (View(s.Main, plan.Layers, s.Main.Before), View(s.Main, plan.Layers, s.Beats[^1].After),
            s.Beats.FirstOrDefault(b => b.HandRub != null) is { } rub ? HandRub(rub.HandRub!) : null, Dots(plan, i))))];
    }

    public int Count => m_Plan.FrameCount;

    // One frame as RGB bytes, 3 per pixel, rows top to bottom.
    public byte[] Frame(int index)
    {
        double t = index / (double)PpeVideoPlan.FPS;
        var f = new Bitmap(PpeVideoPlan.WIDTH, PpeVideoPlan.HEIGHT);
        f.Draw(s_Backdrop.Value, 0, 0, 1);
        int seg = Math.Clamp((int)Math.Floor((t - PpeVideoPlan.TITLE_SECONDS) / m_Plan.SegmentSeconds), 0, m_Plan.Segments.Count - 1);
        float u = t < PpeVideoPlan.TITLE_SECONDS ? 0 : (float)Math.Clamp((t - m_Plan.SegmentStart(seg)) / m_Plan.SegmentSeconds, 0, 1);
        var segment = m_Plan.Segments[seg];
        bool[] before = segment.Main.Before, after = segment.Beats[^1].After;
        float change = Smooth(0.15f, 0.6f, u);
        bool removing = segment.Main.Removing;
        for (int i = 0; i < m_Plan.Layers.Length; i++)
        {
            if (!before[i] && !after[i]) continue;
            float a = before[i] && after[i] ? 1 : after[i] ? change : 1 - change;
            // A piece put on slides down into place; a piece taken off slides down and away.
            int dy = before[i] == after[i] ? 0 : (int)MathF.Round(after[i] ? -(1 - change) * 28 : change * 28);
            if (a > 0.002f) f.Draw(LayerBitmap(m_Plan.Layers[i]), FIGURE_X, FIGURE_Y + dy, a);
        }
        var (vb, va, rub, dots) = m_Segments[seg].Value;
        f.Draw(s_Card.Value, 0, 0, 1);
        f.Draw(vb, VIEW_X, VIEW_Y, 1);
        f.Draw(va, VIEW_X, VIEW_Y, change);
        if (rub != null) f.Draw(rub, VIEW_X, VIEW_Y, Smooth(0.62f, 0.78f, u));
        f.Draw(dots, CARD_X, CARD_Y + VIEW_H + 40, 1);
        if (t < PpeVideoPlan.TITLE_SECONDS) f.Draw(m_Title.Value, 0, 0, 1 - Smooth(0.7f, 1f, (float)t));
        return f.ToRgb();
    }

    // The still shown before playback: the end of the video at half size.
    public static byte[] Still(PpeVideoPlan plan)
    {
        var frames = new PpeVideoFrames(plan);
        var rgb = frames.Frame(frames.Count - 1);
        int w = PpeVideoPlan.WIDTH / 2, h = PpeVideoPlan.HEIGHT / 2;
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                for (int ch = 0; ch < 3; ch++)
                {
                    int sum = 0;
                    for (int k = 0; k < 4; k++) sum += rgb[((2 * y + k / 2) * PpeVideoPlan.WIDTH + 2 * x + k % 2) * 3 + ch];
                    rgba[(y * w + x) * 4 + ch] = (byte)((sum + 2) / 4);
                    rgba[(y * w + x) * 4 + 3] = 255;
                }
        return PngEncoder.Encode(w, h, rgba);
    }

    private static float Smooth(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0, 1);
        return t * t * (3 - 2 * t);
    }

    private static Bitmap LayerBitmap(string layer) => s_Layers.GetOrAdd(layer, l =>
    {
        var c = new Canvas((int)MathF.Ceiling(PpeFigure.WIDTH * FIGURE_SCALE), (int)MathF.Ceiling(PpeFigure.HEIGHT * FIGURE_SCALE));
        PpeFigure.Draw(new Pen(c, 0, 0, FIGURE_SCALE), l);
        return Bitmap.Of(c);
    });

    private static Bitmap Backdrop()
    {
        var c = new Canvas(PpeVideoPlan.WIDTH, PpeVideoPlan.HEIGHT);
        c.Background(Paints.Linear(0, 0, Rgba.Hex("#EEF4FB"), 0, PpeVideoPlan.HEIGHT, Rgba.Hex("#D2E2F3")));
        c.Fill(Shape.Rect(0, 470, PpeVideoPlan.WIDTH, 70), Rgba.Hex("#C3D5EA"));
        c.Fill(Shape.Circle(860, -40, 200), Rgba.White, 0.35f);
        return Bitmap.Of(c);
    }

    private static readonly Lazy<Bitmap> s_Card = new(() =>
    {
        var c = new Canvas(PpeVideoPlan.WIDTH, PpeVideoPlan.HEIGHT);
        var card = Shape.Rect(CARD_X, CARD_Y, CARD_W, CARD_H, 24);
        c.Shadow(card.Offset(0, 6), 18, new Rgba(0.05f, 0.1f, 0.2f, 0.25f));
        c.Fill(card, Rgba.White);
        return Bitmap.Of(c);
    });

    // The close-up of a segment: the part of the figure it concerns, with the piece in a badge.
    private static Bitmap View(PpeBeat beat, string[] layers, bool[] shown)
    {
        var c = new Canvas(VIEW_W, VIEW_H);
        var clip = Shape.Rect(0, 0, VIEW_W, VIEW_H, 16);
        c.Fill(clip, Paints.Linear(0, 0, Rgba.Hex("#F3F8FD"), 0, VIEW_H, Rgba.Hex("#DCEAF7")));
        var inner = new Canvas(VIEW_W, VIEW_H);
        PpeRowThumbnails.Figure(PpeRowThumbnails.Framed(inner, beat.Region, 0, 0, VIEW_W, VIEW_H), layers, shown);
        var bitmap = Bitmap.Of(c);
        bitmap.Draw(Bitmap.Of(inner).Clip(clip), 0, 0, 1);
        var badge = new Canvas(110, 110);
        if (beat.Waste != null) PpeRowThumbnails.Badge(new Pen(badge, 5, 5, 1f), beat.Waste, true);
        else if (beat.Tool != null) PpeRowThumbnails.Badge(new Pen(badge, 5, 5, 1f), beat.Tool, false);
        else if (beat.Region == PpeRegion.Full) PpeRowThumbnails.Check(new Pen(badge, 5, 5, 1f));
        bitmap.Draw(Bitmap.Of(badge), VIEW_W - 122, VIEW_H - 122, 1);
        return bitmap;
    }

    private static Bitmap HandRub(string picture)
    {
        var c = new Canvas(VIEW_W, VIEW_H);
        PpePictures.HandRub(new Pen(c, 0, 0, VIEW_W / 160f), picture.Split('_')[^1]);
        return Bitmap.Of(c).Clip(Shape.Rect(0, 0, VIEW_W, VIEW_H, 16));
    }

    // The segment dots under the close-up: done ones filled, the current one wide.
    private static Bitmap Dots(PpeVideoPlan plan, int current)
    {
        var c = new Canvas(CARD_W, 40);
        int n = plan.Segments.Count;
        float total = n * 22 + 26, x = (CARD_W - total) / 2;
        for (int i = 0; i < n; i++)
        {
            float w = i == current ? 40 : 14;
            c.Fill(Shape.Rect(x, 13, w, 14, 7), i <= current ? Rgba.Hex("#026AA2") : Rgba.Hex("#C7D7E8"));
            x += w + 8;
        }
        return Bitmap.Of(c);
    }

    // The title card: the stage number in large figures over the course colours, the pieces of the stage in
    // a row, and the stage's place among the videos.
    private static Bitmap TitleCard(PpeVideoPlan plan)
    {
        var c = new Canvas(PpeVideoPlan.WIDTH, PpeVideoPlan.HEIGHT);
        c.Background(Paints.Linear(0, 0, Rgba.Hex("#026AA2"), PpeVideoPlan.WIDTH, PpeVideoPlan.HEIGHT, Rgba.Hex("#53B1FD")));
        c.Fill(Shape.Circle(120, 80, 260), Rgba.White, 0.07f);
        c.Fill(Shape.Circle(880, 520, 200), Rgba.White, 0.07f);
        var digits = new Pen(c, 96, 150, 2.2f);
        StrokeDigits.Draw(digits, plan.Number.ToString("00", System.Globalization.CultureInfo.InvariantCulture), Rgba.White, 12);
        var items = plan.Segments.Select(s => s.Main.Waste ?? s.Main.Tool).Where(t => t != null).Distinct().Take(5).ToList();
        float ix = 430;
        foreach (var item in items)
        {
            var p = new Pen(c, ix, 200, 1.2f);
            p.Shadow(p.Rect(0, 0, 100, 100, 24), 10, 0.25f);
            p.Fill(p.Rect(0, 0, 100, 100, 24), Rgba.White);
            PpeIcons.Draw(new Pen(c, ix + 12, 212, 0.96f), item!);
            ix += 132;
        }
        float dx = 96;
        for (int i = 1; i <= plan.Count; i++)
        {
            c.Fill(Shape.Rect(dx, 420, i == plan.Number ? 64 : 24, 14, 7), Rgba.White, i <= plan.Number ? 1f : 0.4f);
            dx += (i == plan.Number ? 64 : 24) + 10;
        }
        c.Fill(Shape.Rect(96, 110, 60, 8, 4), P.Bin);
        return Bitmap.Of(c);
    }
}
