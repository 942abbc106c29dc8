using System.Runtime.InteropServices;

namespace Qo.Desktop;

/// <summary>Finds out whether an X display can be opened before raylib tries (it crashes the process when it cannot).</summary>
internal static partial class DisplayCheck
{
    public const int EXIT_NO_DISPLAY = 2;

    /// <summary>Whether a window can be created; otherwise a message saying why.</summary>
    public static bool CanOpenDisplay(out string reason)
    {
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            reason = "no X display: DISPLAY is not set (run under xvfb-run -a, or from a desktop session)";
            return false;
        }
        try
        {
            var display = XOpenDisplay(null);
            if (display == 0)
            {
                reason = $"cannot open the X display '{name}'";
                return false;
            }
            _ = XCloseDisplay(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // GLFW needs the same library, so the window would fail as well.
            reason = $"cannot open the X display '{name}': libX11 is missing ({e.Message})";
            return false;
        }
        reason = "";
        return true;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
