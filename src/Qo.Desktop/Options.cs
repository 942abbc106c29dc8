/*
 * Turns the command line into an immutable Options record, or into null and a message. Parse walks
 * the arguments once: each case checks its values, copies the record with the new ones and moves
 * the index past them, while rules that span several options wait until the loop is over. Fail,
 * TryFrames and TrySize are its helpers. An option given twice replaces its earlier value, except
 * those that name the scene, of which one may appear in total.
 */
using System.Globalization;

namespace Qo.Desktop;

/// <summary>What the desktop program was asked to do.</summary>
internal enum RunMode
{
    Window,
    Screenshot,
    Timing,
}

/// <summary>Command-line options of the desktop program.</summary>
internal sealed record Options
{
    public const int DEFAULT_WIDTH = 1280;
    public const int DEFAULT_HEIGHT = 720;

    /// <summary>The scene a plain start opens.</summary>
    public const string START_SCENE = QoConfig.SCENE_VERSION_CHECK;

    public const string USAGE =
        "usage: Qo.Desktop [--scene NAME] [--screenshot SCENE FRAMES PATH | --timing SCENE FRAMES [--export-meshes PATH]] [--size WxH] [--lang ko|en] [--server URL] [--assets URL]";

    private const string SCENE_TWICE = "--scene, --screenshot and --timing each name the scene: give only one of them";

    public RunMode Mode { get; init; } = RunMode.Window;
    public string Scene { get; init; } = START_SCENE;
    /// <summary>
    /// Stays 0 for a window run; Parse demands at least 1 for the other two modes.
    /// </summary>
    public int Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    /// <summary>Where a timing run writes the last frame's 3D geometry, for the benchmark's bare reference; null: nowhere.</summary>
    public string? ExportPath { get; init; }
    public int Width { get; init; } = DEFAULT_WIDTH;
    public int Height { get; init; } = DEFAULT_HEIGHT;
    /// <summary>"ko" or "en"; null leaves the choice to the application (stored preference or device language).</summary>
    public string? Language { get; init; }
    /// <summary>Address of the training server; null: the settings file, else the built-in local server.</summary>
    public string? Server { get; init; }
    /// <summary>Address of the asset server; null: the settings file, else beside the training server.</summary>
    public string? Assets { get; init; }

    /// <summary>Parses the arguments; on failure returns null and a message for the user.</summary>
    public static Options? Parse(IReadOnlyList<string> args, out string error)
    {
        var o = new Options();
        error = "";
        // modeSet stands for --screenshot or --timing, sceneSet for --scene. Each of the three
        // options checks both flags, so the second one given fails in either order.
        bool modeSet = false, sceneSet = false;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Counts the arguments after this one: in "--timing Main 60" it is 2 at the option.
            // Each case that takes values tests it before reading args[i + 1] and beyond, which
            // would otherwise throw at the end of the list.
            int left = args.Count - i - 1;
            switch (a)
            {
                case "--screenshot":
                    if (modeSet) return Fail("--screenshot and --timing exclude each other", out error);
                    if (sceneSet) return Fail(SCENE_TWICE, out error);
                    if (left < 3) return Fail("--screenshot needs SCENE FRAMES PATH", out error);
                    if (!TryFrames(args[i + 2], out int shotFrames)) return Fail($"--screenshot: FRAMES must be a whole number from 1, got '{args[i + 2]}'", out error);
                    // Path.GetFullPath throws on an empty string, so that input is turned into a
                    // message first.
                    if (args[i + 3].Length == 0) return Fail("--screenshot: PATH is empty", out error);
                    o = o with { Mode = RunMode.Screenshot, Scene = args[i + 1], Frames = shotFrames, ScreenshotPath = Path.GetFullPath(args[i + 3]) };
                    modeSet = true;
                    i += 3;
                    break;
                case "--timing":
                    if (modeSet) return Fail("--screenshot and --timing exclude each other", out error);
                    if (sceneSet) return Fail(SCENE_TWICE, out error);
                    if (left < 2) return Fail("--timing needs SCENE FRAMES", out error);
                    if (!TryFrames(args[i + 2], out int timingFrames)) return Fail($"--timing: FRAMES must be a whole number from 1, got '{args[i + 2]}'", out error);
                    o = o with { Mode = RunMode.Timing, Scene = args[i + 1], Frames = timingFrames };
                    modeSet = true;
                    i += 2;
                    break;
                case "--export-meshes":
                    // Mode is not looked at here, because --export-meshes may come before
                    // --timing; the pairing is checked after the loop.
                    if (left < 1 || args[i + 1].Length == 0) return Fail("--export-meshes needs PATH", out error);
                    o = o with { ExportPath = Path.GetFullPath(args[i + 1]) };
                    i += 1;
                    break;
                case "--scene":
                    if (left < 1) return Fail("--scene needs NAME", out error);
                    if (modeSet || sceneSet) return Fail(SCENE_TWICE, out error);
                    sceneSet = true;
                    o = o with { Scene = args[i + 1] };
                    i += 1;
                    break;
                case "--size":
                    // The left test comes first so that args[i + 1] is not read when nothing
                    // follows, and the message repeats it for the same reason, showing '' instead.
                    if (left < 1 || !TrySize(args[i + 1], out int w, out int h)) return Fail($"--size needs WxH (for example 1280x720), got '{(left < 1 ? "" : args[i + 1])}'", out error);
                    o = o with { Width = w, Height = h };
                    i += 1;
                    break;
                case "--lang":
                    if (left < 1 || (args[i + 1] != "ko" && args[i + 1] != "en")) return Fail($"--lang needs ko or en, got '{(left < 1 ? "" : args[i + 1])}'", out error);
                    o = o with { Language = args[i + 1] };
                    i += 1;
                    break;
                case "--server":
                case "--assets":
                    if (left < 1 || !ServerSettings.IsWebAddress(args[i + 1])) return Fail($"{a} needs an http:// or https:// address, got '{(left < 1 ? "" : args[i + 1])}'", out error);
                    o = a == "--server" ? o with { Server = args[i + 1] } : o with { Assets = args[i + 1] };
                    i += 1;
                    break;
                default:
                    return Fail($"unknown argument '{a}'", out error);
            }
        }
        if (o.Scene.Length == 0) return Fail("the scene name is empty", out error);
        if (o.ExportPath is not null && o.Mode != RunMode.Timing) return Fail("--export-meshes goes with --timing", out error);
        return o;
    }

    /// <summary>
    /// Assigns the out parameter and yields null, so a case can reject its input in one return
    /// statement.
    /// </summary>
    private static Options? Fail(string message, out string error)
    {
        error = message;
        return null;
    }

    /// <summary>
    /// NumberStyles.None takes digits only, so "+5", "-1" and " 5" fail, as does a number past the
    /// int range; "0" parses and is stopped by the lower bound.
    /// </summary>
    private static bool TryFrames(string text, out int frames) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out frames) && frames >= 1;

    // A window wider than a 16K screen is a typo, not a wish.
    private static bool TrySize(string text, out int width, out int height)
    {
        width = height = 0;
        // For "1280x720" x is 4, giving 1280 and 720. A leading x (0) or none (-1) is refused,
        // only a lower-case x counts, and a second one, as in "64x64x64", fails the height's
        // parse.
        int x = text.IndexOf('x', StringComparison.Ordinal);
        if (x <= 0) return false;
        // After a failure the outputs may still hold a refused number, as "20x720" leaves 20 and
        // 720, so they count only when the result is true.
        return int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 64 and <= 16384 && height is >= 64 and <= 16384;
    }
}
