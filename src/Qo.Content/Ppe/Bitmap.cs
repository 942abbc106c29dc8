using Qo.Content.Drawing;
using SkiaSharp;

namespace Qo.Content.Ppe;

// A finished picture (premultiplied RGBA), stacked onto another at a whole-pixel offset with an opacity: how
// video frames are put together from pieces drawn once.
internal sealed class Bitmap
{
    private readonly Surface m_Surface;

    public Bitmap(int width, int height)
    {
        m_Surface = new Surface(width, height, SKAlphaType.Premul);
    }

    public int Width => m_Surface.Width;
    public int Height => m_Surface.Height;

    public static Bitmap Of(Canvas canvas)
    {
        var b = new Bitmap(canvas.Width, canvas.Height);
        canvas.Surface.Pixels.CopyTo(b.m_Surface.Pixels);
        return b;
    }

    public void Draw(Bitmap top, int x, int y, float opacity)
    {
        if (opacity <= 0) return;
        using var paint = new SKPaint { Color = Rgba.White.ToSkia(Math.Min(opacity, 1f)) };
        m_Surface.Canvas.DrawBitmap(top.m_Surface.Bitmap, x, y, SKSamplingOptions.Default, paint);
    }

    // A copy keeping only what lies inside the shape (with its anti-aliased edge).
    public Bitmap Clip(Shape shape)
    {
        var b = new Bitmap(Width, Height);
        var canvas = b.m_Surface.Canvas;
        canvas.Save();
        canvas.ClipPath(shape.Path, SKClipOperation.Intersect, antialias: true);
        canvas.DrawBitmap(m_Surface.Bitmap, 0, 0, SKSamplingOptions.Default, null);
        canvas.Restore();
        return b;
    }

    // Opaque RGB bytes over white (a video frame): premultiplied colour plus the white showing through.
    public byte[] ToRgb()
    {
        ReadOnlySpan<byte> p = m_Surface.Pixels;
        var rgb = new byte[Width * Height * 3];
        for (int i = 0, o = 0; i < p.Length; i += 4, o += 3)
        {
            int white = 255 - p[i + 3];
            rgb[o] = (byte)Math.Min(255, p[i] + white);
            rgb[o + 1] = (byte)Math.Min(255, p[i + 1] + white);
            rgb[o + 2] = (byte)Math.Min(255, p[i + 2] + white);
        }
        return rgb;
    }
}
