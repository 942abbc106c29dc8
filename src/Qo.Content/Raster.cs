using System.Numerics;
using Qo.Engine.Rendering;

namespace Qo.Content;

/// <summary>A per-pixel painter for procedural textures: every pixel is computed by a function of its position and
/// the pixel below, over straight RGBA held in a Skia picture.</summary>
internal sealed class Raster
{
    private readonly Drawing.Surface m_Surface;

    public Raster(int width, int height)
    {
        m_Surface = new Drawing.Surface(width, height, SkiaSharp.SKAlphaType.Unpremul);
    }

    public int Width => m_Surface.Width;
    public int Height => m_Surface.Height;

    /// <summary>Paints a rectangle of pixels (in pixels) from a function of the position inside it (0..1) and the pixel below.</summary>
    public void Paint(int x0, int y0, int w, int h, Func<float, float, Vector4, Vector4> f)
    {
        var pixels = m_Surface.Pixels;
        for (int y = Math.Max(y0, 0); y < y0 + h && y < Height; y++)
            for (int x = Math.Max(x0, 0); x < x0 + w && x < Width; x++)
            {
                var px = pixels.Slice((y * Width + x) * 4, 4);
                var below = new Vector4(px[0], px[1], px[2], px[3]) / 255f;
                var c = Vector4.Clamp(f((x - x0 + 0.5f) / w, (y - y0 + 0.5f) / h, below), Vector4.Zero, Vector4.One) * 255f;
                px[0] = (byte)MathF.Round(c.X);
                px[1] = (byte)MathF.Round(c.Y);
                px[2] = (byte)MathF.Round(c.Z);
                px[3] = (byte)MathF.Round(c.W);
            }
    }

    public void Paint(Func<float, float, Vector4, Vector4> f) => Paint(0, 0, Width, Height, f);

    public Texture ToTexture(string name, bool repeat = false) => new(name, Width, Height, m_Surface.Pixels.ToArray()) { Repeat = repeat };

    /// <summary>Paints <paramref name="top"/> over <paramref name="below"/> by its alpha.</summary>
    public static Vector4 Over(Vector4 below, Vector4 top)
    {
        float a = top.W + below.W * (1 - top.W);
        if (a <= 1e-6f) return Vector4.Zero;
        var rgb = (new Vector3(top.X, top.Y, top.Z) * top.W + new Vector3(below.X, below.Y, below.Z) * below.W * (1 - top.W)) / a;
        return new Vector4(rgb, a);
    }

    public static Vector4 Rgba(float r, float g, float b, float a = 1) => new(r, g, b, a);

    public static float Smooth(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0, 1);
        return t * t * (3 - 2 * t);
    }

    private static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    /// <summary>Smooth value noise in 0..1, repeating every <paramref name="period"/> cells when given.</summary>
    public static float Noise(float x, float y, int seed, int period = 0)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = x - xi, fy = y - yi;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        int Wrap(int v) => period > 0 ? ((v % period) + period) % period : v;
        float a = Hash(Wrap(xi), Wrap(yi), seed), b = Hash(Wrap(xi + 1), Wrap(yi), seed);
        float c = Hash(Wrap(xi), Wrap(yi + 1), seed), d = Hash(Wrap(xi + 1), Wrap(yi + 1), seed);
        return Single.Lerp(Single.Lerp(a, b, fx), Single.Lerp(c, d, fx), fy);
    }

    /// <summary>Four octaves of value noise in 0..1.</summary>
    public static float Fbm(float x, float y, int seed, int period = 0)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (int o = 0; o < 4; o++)
        {
            sum += Noise(x, y, seed + o * 17, period) * amp;
            norm += amp;
            x *= 2;
            y *= 2;
            if (period > 0) period *= 2;
            amp *= 0.5f;
        }
        return sum / norm;
    }
}
