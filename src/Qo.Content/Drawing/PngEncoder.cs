using SkiaSharp;

namespace Qo.Content.Drawing;

// Writes 8-bit RGBA PNG files through Skia's encoder. Nothing in the output depends on the machine or the
// time (no colour profile, no dates), so the same pixels always give the same bytes.
public static class PngEncoder
{
    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"an image needs a size, not {width}x{height}");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"{rgba.Length} bytes are not {width}x{height} RGBA pixels");
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var data = SKData.CreateCopy(rgba);
        using var image = SKImage.FromPixels(info, data, info.RowBytes) ?? throw new InvalidOperationException($"Skia refused a {width}x{height} image");
        using var png = image.Encode(SKEncodedImageFormat.Png, 100) ?? throw new InvalidOperationException($"Skia could not encode a {width}x{height} PNG");
        return png.ToArray();
    }
}
