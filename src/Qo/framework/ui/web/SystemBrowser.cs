using System.Diagnostics;
using Qo.Engine;

namespace Qo;

// Opens web addresses outside the application. Only absolute http and https addresses pass: a link from a
// text sheet or the server must never become a local file, a script or a command. The address goes to the
// opener as one argument, never through a shell line.
public static class SystemBrowser
{
    internal const string OPENER = "xdg-open";

    // Replaced by tests so that no real browser starts; returns whether the process could be started.
    internal static Func<ProcessStartInfo, bool> StartProcess { get; set; } = DefaultStart;

    public static bool TryGetWebAddress(string? address, out Uri uri) => WebAddress.TryParse(address, out uri);

    public static bool IsWebAddress(string? address) => TryGetWebAddress(address, out _);

    public static bool Open(string? address)
    {
        if (!TryGetWebAddress(address, out var uri))
        {
            Engine.Log.Warning("Refused to open a non-web address in the browser");
            return false;
        }
        var info = new ProcessStartInfo(OPENER) { UseShellExecute = false };
        info.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            return StartProcess(info);
        }
        catch (Exception e)
        {
            Engine.Log.Warning($"The system browser could not be started: {e.Message}");
            return false;
        }
    }

    private static bool DefaultStart(ProcessStartInfo info)
    {
        using var process = Process.Start(info);
        return process is not null;
    }
}
