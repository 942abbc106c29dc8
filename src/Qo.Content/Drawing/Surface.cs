using System.Runtime.InteropServices;
using SkiaSharp;

namespace Qo.Content.Drawing;

// RGBA pixels in a managed array that Skia draws into directly. The array is pinned for its whole life, so the
// garbage collector sees (and frees) the memory of every picture as it sees any other array; the Skia objects
// over it hold no pixels of their own.
internal sealed class Surface
{
    private readonly byte[] m_Pixels;

    public Surface(int width, int height, SKAlphaType alpha)
    {
        if (width <= 0 || height <= 0 || width > 4096 || height > 4096) throw new ArgumentException($"picture size {width}x{height} is out of range");
        Width = width;
        Height = height;
        m_Pixels = GC.AllocateArray<byte>(width * height * 4, pinned: true);
        Info = new SKImageInfo(width, height, SKColorType.Rgba8888, alpha);
        Bitmap = new SKBitmap();
        if (!Bitmap.InstallPixels(Info, Marshal.UnsafeAddrOfPinnedArrayElement(m_Pixels, 0), Info.RowBytes))
            throw new InvalidOperationException($"Skia refused a {width}x{height} picture");
        Canvas = new SKCanvas(Bitmap);
    }

    public int Width { get; }
    public int Height { get; }
    public SKImageInfo Info { get; }
    public SKBitmap Bitmap { get; }
    public SKCanvas Canvas { get; }

    // The pixels as drawn, four bytes each in the surface's own alpha form.
    public Span<byte> Pixels => m_Pixels;

    // A copy of the pixels with straight alpha, the form pictures are stored in.
    public byte[] ToStraightRgba()
    {
        var bytes = new byte[m_Pixels.Length];
        using var source = Bitmap.PeekPixels();
        var straight = Info.WithAlphaType(SKAlphaType.Unpremul);
        var pin = GCHandle.Alloc(bytes, GCHandleType.Pinned);
        try
        {
            if (!source.ReadPixels(straight, pin.AddrOfPinnedObject(), straight.RowBytes, 0, 0)) throw new InvalidOperationException("Skia could not read the picture back");
        }
        finally
        {
            pin.Free();
        }
        return bytes;
    }
}
