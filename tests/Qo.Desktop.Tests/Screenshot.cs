/*
 * Loads an image into a managed array so that window tests can judge a picture by counting the
 * pixels that meet a colour condition. Load copies the pixels out of raylib's memory and frees it,
 * so an instance has nothing to dispose. Callers scale their coordinates to Width and Height
 * themselves.
 */
using Raylib_cs;

namespace Qo.Desktop.Tests;

/// <summary>The pixels of a PNG file, read with raylib's image loader (no window needed).</summary>
internal sealed unsafe class Screenshot
{
    private readonly Color[] m_Pixels;

    private Screenshot(int width, int height, Color[] pixels)
    {
        Width = width;
        Height = height;
        m_Pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }

    public static Screenshot Load(string path)
    {
        var image = Raylib.LoadImage(path);
        Assert.True(Raylib.IsImageValid(image), $"{path} is not a readable image");
        try
        {
            // A second native buffer apart from the image: it is copied before its own unload.
            var colors = Raylib.LoadImageColors(image);
            var pixels = new Span<Color>(colors, image.Width * image.Height).ToArray();
            Raylib.UnloadImageColors(colors);
            return new Screenshot(image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Rows lie one after another: at width 1280, (5, 2) is index 2565. Keep x below Width.
    /// </summary>
    public Color this[int x, int y] => m_Pixels[y * Width + x];

    /// <summary>How many pixels of a rectangle satisfy a condition.</summary>
    public int Count(int x, int y, int width, int height, Func<Color, bool> condition)
    {
        int n = 0;
        for (int j = y; j < y + height; j++)
            for (int i = x; i < x + width; i++)
                if (condition(this[i, j])) n++;
        return n;
    }

    /// <summary>
    /// The tolerance is inclusive and applies to each channel; alpha is ignored.
    /// </summary>
    public static bool Near(Color c, int r, int g, int b, int tolerance = 6) =>
        Math.Abs(c.R - r) <= tolerance && Math.Abs(c.G - g) <= tolerance && Math.Abs(c.B - b) <= tolerance;
}
