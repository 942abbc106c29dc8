using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Rendering;
using Raylib_cs;

namespace Qo.Desktop;

/// <summary>The window, its devices and the engine frame loop: input, step, collect, draw.</summary>
/// <remarks>Everything runs on the thread that created the host, which owns the GL context.</remarks>
internal sealed class DesktopHost : IDisposable
{
    public const string TITLE = "Qo";
    private const int MIN_WIDTH = 640;
    private const int MIN_HEIGHT = 360;
    // Screenshots step a fixed frame time, so the same frame count always shows the same moment.
    private const float SCREENSHOT_FRAME_SECONDS = 1f / 60f;
    // A window whose picture has not changed still takes input and steps the application at this rate, without drawing.
    private const double IDLE_FRAME_SECONDS = 1.0 / 60.0;
    // Drawn again at least this often when nothing changed: the desktop may have dropped the picture (an uncovered
    // window), and the font atlas adds glyphs only while drawing.
    private const double REFRESH_SECONDS = 0.5;
    // Once the learner has left the window alone this long, flat decoration (the home banner's floating shapes) is
    // drawn at most every CALM_FRAME_SECONDS; the next input brings back every frame at once.
    private const double CALM_AFTER_SECONDS = 1.0;
    private const double CALM_FRAME_SECONDS = 1.0 / 12.0;

    private readonly Options m_Options;
    private readonly FontAtlas m_Fonts;
    private readonly RaylibRenderer m_Renderer;
    private readonly RaylibAudioDevice m_Audio;
    private readonly RaylibInput m_Input;
    private readonly App m_App;
    private readonly DrawList m_DrawList = new();
    private readonly FrameChanges m_Changes = new();

    private DesktopHost(Options options)
    {
        m_Options = options;
        m_Fonts = new FontAtlas(FontLocator.Find());
        m_Renderer = new RaylibRenderer(m_Fonts);
        m_Audio = RaylibAudioDevice.Open();
        m_App = new App(new AppOptions
        {
            TextMeasurer = new RaylibTextMeasurer(m_Fonts),
            Audio = m_Audio,
            UnixClock = new SystemUnixClock(),
            PerfClock = Raylib.GetTime,
            ScreenSize = (Raylib.GetRenderWidth(), Raylib.GetRenderHeight()),
        });
        m_Input = new RaylibInput(m_App.Input);
        Content.ContentServices.Install();
        QoComposition.Configure(m_App);
        VideoCheck.Register(m_App);
        MotorCheck.Register(m_App);
        PupilCheck.Register(m_App);
        if (PlayCheck.Requested) PlayCheck.Start(m_App);
        // Stored as the preference, so the version check's own choice (stored preference, else device) agrees with it.
        if (options.Language is { } language) QoUtil.SetLanguage(language == "ko" ? "Korean" : "English");
        // Every text of the table joins the atlases at once, so a page never shows a glyph that is still missing.
        GatherTexts();
        LocalizationManager.LocalizationChanged += (_, _) => GatherTexts();
    }

    /// <summary>Opens the window and runs until the application quits; returns the process exit code.</summary>
    public static int Run(Options options)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (options.Mode == RunMode.Window) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, TITLE);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("the window could not be created (no OpenGL 3.3 context?)");
            return 1;
        }
        // Escape is the back key, which the application handles; raylib must not close the window on it.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(MIN_WIDTH, MIN_HEIGHT);
        // Where the display ignores vsync (virtual displays, some drivers) the loop would spin a core; 60 frames a second is plenty.
        if (options.Mode == RunMode.Window) Raylib.SetTargetFPS(60);
        try
        {
            using var host = new DesktopHost(options);
            return host.Loop();
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    // Set from a signal handler thread; the frame loop treats it as the window's close button.
    private static volatile bool s_CloseRequested;

    /// <summary>Asks the running window to close at its next frame, as its close button does.</summary>
    public static void RequestClose() => s_CloseRequested = true;

    private int Loop()
    {
        if (!m_App.Scenes.IsRegistered(m_Options.Scene))
        {
            Log.Error($"no scene named '{m_Options.Scene}'; registered: {string.Join(", ", m_App.Scenes.RegisteredNames.Order(StringComparer.Ordinal))}");
            return 1;
        }
        m_App.Scenes.LoadScene(m_Options.Scene);
        var frame = new FrameStats("frame");
        var update = new FrameStats("update");
        var draw = new FrameStats("draw");
        // Bytes the main thread allocates in a frame, from taking input to the end of drawing.
        var allocated = new FrameStats("allocated per frame");
        double last = Raylib.GetTime();
        double lastDrawn = double.NegativeInfinity, lastInput = last;
        while (true)
        {
            if (Raylib.WindowShouldClose() || s_CloseRequested) m_App.Quit();
            if (m_App.QuitRequested) return PlayCheck.Failed ? 3 : 0;
            double start = Raylib.GetTime();
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            float dt = m_Options.Mode == RunMode.Screenshot ? SCREENSHOT_FRAME_SECONDS : (float)(start - last);
            last = start;
            m_Fonts.BeginFrame(m_App.Clocks.RealTime + dt);
            // A minimised window is the desktop's way of sending the application to the background.
            m_App.SetPaused(Raylib.IsWindowMinimized());
            m_Input.Poll();
            if (m_Input.Active) lastInput = start;
            m_App.Step(dt);
            double stepped = Raylib.GetTime();
            if (m_App.QuitRequested) return PlayCheck.Failed ? 3 : 0;

            m_App.CollectDraw(m_DrawList, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            if (m_Options.Mode == RunMode.Window)
            {
                // A still page costs no drawing at all: the loop only takes in input, as EndDrawing would, and waits out the frame.
                if (!DrawDue(m_Changes.Compare(m_DrawList, m_Fonts.Generation), start - lastDrawn, start - lastInput))
                {
                    Raylib.PollInputEvents();
                    Raylib.WaitTime(Math.Max(0, IDLE_FRAME_SECONDS - (Raylib.GetTime() - start)));
                    continue;
                }
                m_Changes.Remember(m_DrawList, m_Fonts.Generation);
                lastDrawn = start;
            }
            Raylib.BeginDrawing();
            m_Renderer.Render(m_DrawList);
            Raylib.EndDrawing();
            double end = Raylib.GetTime();
            allocated.Add(GC.GetAllocatedBytesForCurrentThread() - allocatedBefore);
            update.Add((stepped - start) * 1000);
            draw.Add((end - stepped) * 1000);
            frame.Add((end - start) * 1000);
            // Start-up is measured from the process start to this line.
            if (frame.Count == 1) Log.Info($"first frame of {m_Options.Scene} drawn");

            if (frame.Count < m_Options.Frames) continue;
            if (m_Options.Mode == RunMode.Screenshot) return SaveScreenshot(m_Options.ScreenshotPath!);
            if (m_Options.Mode == RunMode.Timing)
            {
                Console.Out.WriteLine($"{m_Options.Scene}, {frame.Count} frames at {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}");
                foreach (var s in new[] { frame, update, draw }) Console.Out.WriteLine(s.Summary());
                Console.Out.WriteLine(allocated.Summary("B", "0"));
                Console.Out.WriteLine(FrameStats.PeakMemorySummary());
                return m_Options.ExportPath is { } export ? ExportGeometry(export) : 0;
            }
        }
    }

    /// <summary>Whether a window frame is drawn, given how it changed, the time since the last drawn frame and since the last input.</summary>
    internal static bool DrawDue(FrameChange change, double sinceDrawn, double sinceInput) => change switch
    {
        FrameChange.Live => true,
        FrameChange.Picture => sinceInput < CALM_AFTER_SECONDS || sinceDrawn >= CALM_FRAME_SECONDS,
        _ => sinceDrawn >= REFRESH_SECONDS,
    };

    private static int SaveScreenshot(string path)
    {
        // raylib's own screenshot call drops the folder of the path; an image of the screen keeps it.
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            if (!Raylib.ExportImage(image, path))
            {
                Log.Error($"the screenshot could not be written to '{path}'");
                return 1;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"the screenshot could not be written to '{path}': {e.Message}");
            return 1;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        Log.Info($"screenshot {image.Width}x{image.Height} written to {path}");
        return 0;
    }

    private int ExportGeometry(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            using var file = File.Create(path);
            FrameGeometry.Write(m_DrawList, file);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"the frame's geometry could not be written to '{path}': {e.Message}");
            return 1;
        }
    }

    private void GatherTexts()
    {
        foreach (var table in LocalizationManager.Dictionary.Values)
            foreach (var text in table.Values)
                m_Fonts.AddCharacters(text);
    }

    public void Dispose()
    {
        m_App.Dispose();
        m_Input.Dispose();
        m_Renderer.Dispose();
        m_Fonts.Dispose();
        m_Audio.Dispose();
    }
}
