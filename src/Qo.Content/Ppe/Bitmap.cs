using Qo.Content.Drawing;

namespace Qo.Content.Ppe;

// A finished picture held as premultiplied RGBA floats, stacked onto another at a whole-pixel offset with an
// opacity: how video frames are put together from pieces drawn once.
internal sealed class Bitmap
{
    private readonly float[] m_Pixels;

    public Bitmap(int width, int height)
    {
        Width = width;
        Height = height;
        m_Pixels = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    public static Bitmap Of(Canvas canvas)
    {
        var b = new Bitmap(canvas.Width, canvas.Height);
        var rgba = canvas.ToRgba();
        for (int i = 0; i < rgba.Length; i += 4)
        {
            float a = rgba[i + 3] / 255f;
            b.m_Pixels[i] = rgba[i] / 255f * a;
            b.m_Pixels[i + 1] = rgba[i + 1] / 255f * a;
            b.m_Pixels[i + 2] = rgba[i + 2] / 255f * a;
            b.m_Pixels[i + 3] = a;
        }
        return b;
    }

    public void Draw(Bitmap top, int x, int y, float opacity)
    {
        if (opacity <= 0) return;
        int x0 = Math.Max(0, x), y0 = Math.Max(0, y), x1 = Math.Min(Width, x + top.Width), y1 = Math.Min(Height, y + top.Height);
        for (int py = y0; py < y1; py++)
        {
            int dst = (py * Width + x0) * 4, src = ((py - y) * top.Width + x0 - x) * 4;
            for (int px = x0; px < x1; px++, dst += 4, src += 4)
            {
                float a = top.m_Pixels[src + 3] * opacity;
                if (a <= 0) continue;
                float keep = 1 - a;
                m_Pixels[dst] = top.m_Pixels[src] * opacity + m_Pixels[dst] * keep;
                m_Pixels[dst + 1] = top.m_Pixels[src + 1] * opacity + m_Pixels[dst + 1] * keep;
                m_Pixels[dst + 2] = top.m_Pixels[src + 2] * opacity + m_Pixels[dst + 2] * keep;
                m_Pixels[dst + 3] = a + m_Pixels[dst + 3] * keep;
            }
        }
    }

    // A copy keeping only what lies inside the shape (with its soft edge).
    public Bitmap Clip(Shape shape)
    {
        var b = new Bitmap(Width, Height);
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float k = Math.Clamp(0.5f - shape.Distance(x + 0.5f, y + 0.5f), 0f, 1f);
                int i = (y * Width + x) * 4;
                for (int ch = 0; ch < 4; ch++) b.m_Pixels[i + ch] = m_Pixels[i + ch] * k;
            }
        return b;
    }

    // Opaque RGB bytes over white (a video frame).
    public byte[] ToRgb()
    {
        var rgb = new byte[Width * Height * 3];
        for (int i = 0, o = 0; i < m_Pixels.Length; i += 4, o += 3)
        {
            float keep = 1 - m_Pixels[i + 3];
            rgb[o] = ToByte(m_Pixels[i] + keep);
            rgb[o + 1] = ToByte(m_Pixels[i + 1] + keep);
            rgb[o + 2] = ToByte(m_Pixels[i + 2] + keep);
        }
        return rgb;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
