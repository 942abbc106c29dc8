using System.Runtime.InteropServices;
using Raylib_cs;

namespace Qo.Desktop.Tests;

/// <summary>The pixels of another process's window, read from the X server (no screenshot tool needed).</summary>
internal static partial class WindowCapture
{
    private const int Z_PIXMAP = 2;
    private const ulong ALL_PLANES = ulong.MaxValue;
    // Offsets into Xlib's XImage on 64-bit systems: width, height, then the data pointer and the row layout.
    private const int DATA_OFFSET = 16;
    private const int BYTES_PER_LINE_OFFSET = 44;
    private const int BITS_PER_PIXEL_OFFSET = 48;

    /// <summary>The window's current contents; null while it cannot be read (not mapped yet, or gone).</summary>
    public static unsafe Screenshot? Grab(ulong window, int width, int height)
    {
        // Xlib's default error handler ends the process; a window that is not viewable must only give null.
        _ = XSetErrorHandler(&IgnoreError);
        nint display = XOpenDisplay(null);
        Assert.True(display != 0, "the X display cannot be opened");
        try
        {
            nint image = XGetImage(display, window, 0, 0, (uint)width, (uint)height, ALL_PLANES, Z_PIXMAP);
            if (image == 0) return null;
            try
            {
                byte* data = *(byte**)(image + DATA_OFFSET);
                int stride = *(int*)(image + BYTES_PER_LINE_OFFSET), bits = *(int*)(image + BITS_PER_PIXEL_OFFSET);
                Assert.True(bits == 32, $"the display has {bits} bits per pixel; run under xvfb-run -s '-screen 0 1920x1080x24'");
                var pixels = new Color[width * height];
                for (int y = 0; y < height; y++)
                {
                    byte* row = data + (long)y * stride;
                    for (int x = 0; x < width; x++)
                        pixels[y * width + x] = new Color(row[x * 4 + 2], row[x * 4 + 1], row[x * 4], (byte)255);
                }
                return Screenshot.FromPixels(width, height, pixels);
            }
            finally
            {
                XFree(*(nint*)(image + DATA_OFFSET));
                XFree(image);
            }
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    [UnmanagedCallersOnly]
    private static int IgnoreError(nint display, nint error) => 0;

    [LibraryImport("libX11.so.6")]
    private static unsafe partial nint XSetErrorHandler(delegate* unmanaged<nint, nint, int> handler);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial nint XGetImage(nint display, ulong drawable, int x, int y, uint width, uint height, ulong planeMask, int format);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(nint data);
}
