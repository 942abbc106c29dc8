/*
 * Carries colours and fills from drawing code to Skia. Colours stay as floats until a fill is
 * drawn, when Canvas.Fill asks the Paint for a new SKPaint and disposes it after the draw. A Paint
 * holds just a colour or a shader factory, so one instance can serve many fills at different
 * opacities.
 */
using System.Globalization;
using SkiaSharp;

namespace Qo.Content.Drawing;

// A colour with straight (not premultiplied) alpha, channels 0..1.
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static Rgba Hex(string hex)
    {
        // The digit count picks the form: "#E5484D" gives R = 0xE5 / 255 = 0.898 and alpha 1,
        // while eight digits take alpha from the last pair.
        string h = hex.TrimStart('#');
        if (h.Length is not (6 or 8)) throw new ArgumentException($"colour '{hex}' is not #RRGGBB or #RRGGBBAA");
        float Channel(int at) => int.Parse(h.AsSpan(at, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255f;
        return new Rgba(Channel(0), Channel(2), Channel(4), h.Length == 8 ? Channel(6) : 1f);
    }

    public Rgba WithAlpha(float a) => this with { A = a };

    public static Rgba Lerp(Rgba a, Rgba b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static readonly Rgba White = new(1, 1, 1);

    internal SKColor ToSkia(float opacity = 1f) => new(Byte(R), Byte(G), Byte(B), Byte(A * opacity));

    /// <summary>
    /// Rounds, then clamps, so channels pushed outside 0..1 saturate instead of wrapping in the
    /// byte cast.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

// What fills a shape: one colour or a gradient, in canvas pixels.
public sealed class Paint
{
    /// <summary>
    /// Null marks a solid paint; otherwise each ToSkia call builds a new shader.
    /// </summary>
    private readonly Func<SKShader>? m_Shader;

    internal Paint(Rgba colour, Func<SKShader>? shader)
    {
        Colour = colour;
        m_Shader = shader;
    }

    internal Rgba Colour { get; }

    internal SKPaint ToSkia(float opacity)
    {
        // A gradient's own colours carry its alpha; the paint's alpha only fades it.
        var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill, Color = m_Shader is null ? Colour.ToSkia(opacity) : Rgba.White.ToSkia(opacity) };
        if (m_Shader is not null) paint.Shader = m_Shader();
        return paint;
    }
}

public static class Paints
{
    public static Paint Solid(Rgba c) => new(c, null);

    public static Paint Linear(float x0, float y0, Rgba c0, float x1, float y1, Rgba c1) =>
        new(c0, () => SKShader.CreateLinearGradient(new SKPoint(x0, y0), new SKPoint(x1, y1), [c0.ToSkia(), c1.ToSkia()], SKShaderTileMode.Clamp));

    /// <summary>
    /// The floor keeps the radius positive when a caller passes zero; beyond the radius, Clamp
    /// continues the outer colour.
    /// </summary>
    public static Paint Radial(float cx, float cy, float radius, Rgba inner, Rgba outer) =>
        new(inner, () => SKShader.CreateRadialGradient(new SKPoint(cx, cy), Math.Max(radius, 1e-3f), [inner.ToSkia(), outer.ToSkia()], SKShaderTileMode.Clamp));
}
