using Qo.Engine;

namespace Qo.Desktop;

internal static class Program
{
    private const int EXIT_USAGE = 64;

    private static int Main(string[] args)
    {
        var options = Options.Parse(args, out string error);
        if (options is null)
        {
            Log.Error(error);
            Log.Error(Options.USAGE);
            return EXIT_USAGE;
        }
        // raylib does not fail without a display: it takes the process down, so ask X first.
        if (!DisplayCheck.CanOpenDisplay(out string reason))
        {
            Log.Error(reason);
            return DisplayCheck.EXIT_NO_DISPLAY;
        }
        return DesktopHost.Run(options);
    }
}
