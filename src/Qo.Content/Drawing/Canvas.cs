namespace Qo.Content.Drawing;

// A small CPU rasterizer for the images the content build draws: shapes filled with solid or gradient
// paint, soft shadows, source-over blending in straight alpha.
public sealed class Canvas
{
    private readonly float[] m_Pixels; // RGBA, premultiplied while drawing

    public Canvas(int width, int height)
    {
        if (width <= 0 || height <= 0 || width > 4096 || height > 4096) throw new ArgumentException($"canvas size {width}x{height} is out of range");
        Width = width;
        Height = height;
        m_Pixels = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    public Canvas Fill(Shape shape, Paint paint, float opacity = 1f) => Cover(shape, paint, opacity, 1f);

    public Canvas Fill(Shape shape, Rgba colour, float opacity = 1f) => Cover(shape, Paints.Solid(colour), opacity, 1f);

    // A blurred copy of the shape under it: the edge fades out over blur pixels.
    public Canvas Shadow(Shape shape, float blur, Rgba colour) => Cover(shape.Grow(blur / 2), Paints.Solid(colour), 1f, Math.Max(blur, 1f));

    public Canvas Background(Paint paint) => Fill(Shape.Rect(0, 0, Width, Height), paint);

    private Canvas Cover(Shape shape, Paint paint, float opacity, float edge)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(shape.Left - edge)), y0 = Math.Max(0, (int)MathF.Floor(shape.Top - edge));
        int x1 = Math.Min(Width, (int)MathF.Ceiling(shape.Right + edge) + 1), y1 = Math.Min(Height, (int)MathF.Ceiling(shape.Bottom + edge) + 1);
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float coverage = Math.Clamp(0.5f - shape.Distance(px, py) / edge, 0f, 1f);
                if (coverage <= 0f) continue;
                var c = paint(px, py);
                float a = c.A * coverage * opacity;
                int i = (y * Width + x) * 4;
                float keep = 1f - a;
                m_Pixels[i] = c.R * a + m_Pixels[i] * keep;
                m_Pixels[i + 1] = c.G * a + m_Pixels[i + 1] * keep;
                m_Pixels[i + 2] = c.B * a + m_Pixels[i + 2] * keep;
                m_Pixels[i + 3] = a + m_Pixels[i + 3] * keep;
            }
        }
        return this;
    }

    public byte[] ToRgba()
    {
        var bytes = new byte[m_Pixels.Length];
        for (int i = 0; i < m_Pixels.Length; i += 4)
        {
            float a = m_Pixels[i + 3];
            float un = a > 1e-6f ? 1f / a : 0f;
            bytes[i] = ToByte(m_Pixels[i] * un);
            bytes[i + 1] = ToByte(m_Pixels[i + 1] * un);
            bytes[i + 2] = ToByte(m_Pixels[i + 2] * un);
            bytes[i + 3] = ToByte(a);
        }
        return bytes;
    }

    public byte[] ToPng() => PngEncoder.Encode(Width, Height, ToRgba());

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
