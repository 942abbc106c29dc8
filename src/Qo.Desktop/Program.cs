using System.Runtime.InteropServices;
using Qo.Engine;

namespace Qo.Desktop;

internal static class Program
{
    private const int EXIT_USAGE = 64;
    private const int WINDOW_STACK_BYTES = 8 * 1024 * 1024;

    private static async Task<int> Main(string[] args)
    {
        var options = Options.Parse(args, out string error);
        if (options is null)
        {
            Log.Error(error);
            Log.Error(Options.USAGE);
            return EXIT_USAGE;
        }
        var servers = ServerSettings.Resolve(options, ServerSettings.DefaultFile(), out error);
        if (servers is null)
        {
            Log.Error(error);
            return EXIT_USAGE;
        }
        // raylib does not fail without a display: it takes the process down, so ask X first.
        if (!DisplayCheck.CanOpenDisplay(out string reason))
        {
            Log.Error(reason);
            return DisplayCheck.EXIT_NO_DISPLAY;
        }
        EmbeddedServer? local = null;
        try
        {
            if (servers.NeedsLocalServer)
            {
                try
                {
                    // Stopped by the finally below.
#pragma warning disable CA2000
                    local = await EmbeddedServer.StartAsync().ConfigureAwait(false);
#pragma warning restore CA2000
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    // A locked database or an unusable data folder: say so instead of opening an application that cannot sign in.
                    Log.Error($"the local training server could not start: {e.Message}");
                    return 1;
                }
            }
            ServerSettings.Apply(local?.Address ?? new Uri(servers.Server!), servers.Assets is null ? null : new Uri(servers.Assets));
            // The local stand-in also records the two analytics streams; a configured server names its own.
            if (local is not null) ServerSettings.ApplyLocalAnalytics(local.Address);
            // The window and everything drawn run on one thread of their own with a main thread's stack, not on
            // the pool thread the server start resumed on.
            // The local server's host takes over SIGTERM and SIGINT only to stop itself; without these the window
            // would stay open on a stopped server. A signal closes the window as its close button does.
            using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, CloseWindow);
            using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, CloseWindow);
            int code = 1;
            var window = new Thread(() => code = DesktopHost.Run(options), WINDOW_STACK_BYTES) { Name = "Qo window" };
            window.Start();
            window.Join();
            return code;
        }
        finally
        {
            if (local is not null) await local.DisposeAsync().ConfigureAwait(false);
        }
    }

    private static void CloseWindow(PosixSignalContext context)
    {
        context.Cancel = true;
        DesktopHost.RequestClose();
    }
}
