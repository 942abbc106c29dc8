using SkiaSharp;

namespace Qo.Content.Drawing;

// A picture the content build draws: shapes filled with solid or gradient paint and soft shadows, drawn by
// Skia with anti-aliased edges, source-over.
public sealed class Canvas
{
    private readonly Surface m_Surface;

    public Canvas(int width, int height)
    {
        if (width <= 0 || height <= 0 || width > 4096 || height > 4096) throw new ArgumentException($"canvas size {width}x{height} is out of range");
        m_Surface = new Surface(width, height, SKAlphaType.Premul);
    }

    public int Width => m_Surface.Width;
    public int Height => m_Surface.Height;

    internal Surface Surface => m_Surface;

    public Canvas Fill(Shape shape, Paint paint, float opacity = 1f)
    {
        using var p = paint.ToSkia(opacity);
        m_Surface.Canvas.DrawPath(shape.Path, p);
        return this;
    }

    public Canvas Fill(Shape shape, Rgba colour, float opacity = 1f) => Fill(shape, Paints.Solid(colour), opacity);

    // A blurred copy of the shape under it: its edge fades out over about blur pixels.
    public Canvas Shadow(Shape shape, float blur, Rgba colour)
    {
        using var p = new SKPaint { IsAntialias = true, Color = colour.ToSkia(), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, Math.Max(blur, 1f) / 2.5f) };
        m_Surface.Canvas.DrawPath(shape.Grow(blur / 2).Path, p);
        return this;
    }

    public Canvas Background(Paint paint) => Fill(Shape.Rect(0, 0, Width, Height), paint);

    // Straight-alpha RGBA bytes, row by row.
    public byte[] ToRgba() => m_Surface.ToStraightRgba();

    public byte[] ToPng() => PngEncoder.Encode(Width, Height, ToRgba());
}
