/*
 * Runs the desktop program as a separate process and judges it from outside, by exit code, printed
 * text, exported files and screenshot pixels. Runs that end by themselves go through
 * DesktopProcess.Run, while the Escape and SIGTERM tests start the process themselves because they
 * must act on it while it lives, and so must also clean it up. Tests that open a window call
 * RequireDisplay first; the two plain Fact tests set DISPLAY themselves and expect the program to
 * end with an error.
 */
namespace Qo.Desktop.Tests;

/// <summary>The real program in a real window: what the demo scene puts on the screen, and how runs end.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each test has its own folder and
    /// leftovers of one run cannot satisfy another.
    /// </summary>
    private readonly string m_Folder = Directory.CreateTempSubdirectory("qo-desktop-").FullName;

    public void Dispose() => Directory.Delete(m_Folder, true);

    /// <summary>
    /// Called first in the window tests, so that an absent display fails with this message and not
    /// with an obscure exit code of the program.
    /// </summary>
    private static void RequireDisplay() =>
        Assert.True(WindowFactAttribute.HasDisplay, "QO_REQUIRE_DISPLAY=1 but DISPLAY is not set: the window tests cannot run");

    [WindowFact]
    public void Demo_screenshot_shows_the_card_its_Korean_title_and_the_lit_shape()
    {
        RequireDisplay();
        // A folder that does not exist yet: the screenshot must land at the full path, not in the working folder.
        var path = Path.Combine(m_Folder, "shots", "demo.png");

        var run = DesktopProcess.Run(["--screenshot", "EngineDemo", "10", path]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Errors}");
        Assert.DoesNotContain("default font", run.Errors, StringComparison.Ordinal);
        var shot = Screenshot.Load(path);
        Assert.Equal((1280, 720), (shot.Width, shot.Height));

        // At 1280x720 the demo's 1080-line layout is scaled by 2/3: the card spans x 80-587, y 133-480.
        Assert.True(Screenshot.Near(shot[1200, 650], 232, 238, 245), $"background {shot[1200, 650]}");
        Assert.True(Screenshot.Near(shot[560, 180], 255, 255, 255), $"card {shot[560, 180]}");
        // The counted area is 240 x 48 = 11520 pixels, so the title must darken a little more than
        // a tenth of it.
        int titleInk = shot.Count(117, 170, 240, 48, c => c.R < 110 && c.G < 110 && c.B < 110);
        Assert.True(titleInk > 1200, $"only {titleInk} dark pixels where the Korean title is drawn");
        // This strip lies on the card to the right of the title, so any dark pixel here means the
        // title was drawn too wide or in the wrong place.
        Assert.Equal(0, shot.Count(400, 170, 150, 48, c => c.R < 110));

        // The torus sits right of the card; its pixels differ from the background and its shading varies.
        var shape = (x: 680, y: 260, w: 320, h: 180);
        // The area is 320 x 180 = 57600 pixels, of which more than 19200 must differ from the
        // background by more than the tolerance of 20.
        int covered = shot.Count(shape.x, shape.y, shape.w, shape.h, c => !Screenshot.Near(c, 232, 238, 245, 20));
        Assert.True(covered > shape.w * shape.h / 3, $"only {covered} pixels of the shape's area differ from the background");
        // The lit and shaded ranges do not overlap (blue above 200 against blue 41 to 109), so a
        // shape filled with one flat colour can satisfy at most one of the two counts.
        int bright = shot.Count(shape.x, shape.y, shape.w, shape.h, c => c.B > 200 && c.R < 120);
        int dark = shot.Count(shape.x, shape.y, shape.w, shape.h, c => c.B < 110 && c.B > 40 && c.R < 60);
        Assert.True(bright > 200 && dark > 200, $"the shape looks unlit: {bright} lit and {dark} shaded pixels");
    }

    [WindowFact]
    public void Timing_run_prints_median_and_p95_of_frame_update_and_draw()
    {
        RequireDisplay();

        var run = DesktopProcess.Run(["--timing", "EngineDemo", "5"]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Errors}");
        // With (?m) the anchors match at line ends, so each part needs a whole line of its own,
        // such as "draw: median 1.25 ms, p95 2.50 ms".
        foreach (var part in new[] { "frame", "update", "draw" })
            Assert.Matches($@"(?m)^{part}: median \d+\.\d\d ms, p95 \d+\.\d\d ms$", run.Output);
    }

    [WindowFact]
    public void Timing_run_exports_the_frames_geometry_and_every_patient_variant_of_the_look_development_scene_compiles()
    {
        RequireDisplay();
        string export = Path.Combine(m_Folder, "lookdev.geometry");

        var run = DesktopProcess.Run(["--timing", "LookDev", "30", "--export-meshes", export]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Errors}");
        // Both streams are searched, so the test does not depend on which one a compile message is
        // written to.
        Assert.DoesNotContain("did not compile", run.Output + run.Errors, StringComparison.Ordinal);
        Assert.Matches(@"(?m)^peak memory: \d+ MiB$", run.Output);
        var (width, height, views) = Qo.Engine.Rendering.FrameGeometry.Read(File.ReadAllBytes(export));
        Assert.Equal((1280, 720), (width, height));
        // The close-up camera and the portrait strip, each with whole figures placed in the world.
        Assert.Equal(2, views.Count);
        Assert.All(views, v => Assert.True(v.Meshes.Count >= 6, $"{v.Meshes.Count} meshes"));
        // One closed mesh in either view is enough here; the count of six above applies to each
        // view separately.
        Assert.Contains(views.SelectMany(v => v.Meshes), m => m.Closed);
    }

    [XDoToolFact]
    public void Escape_in_the_window_ends_the_program_from_the_start_scene()
    {
        RequireDisplay();
        var program = DesktopProcess.Start([]);
        try
        {
            // The window is titled with the application's name; the pointer moves in so the key goes to it.
            string window = DesktopProcess.XDoTool("search", "--sync", "--onlyvisible", "--name", "^Qo$").Split('\n')[0];
            DesktopProcess.XDoTool("mousemove", "--window", window, "200", "200", "click", "1");
            // Modifiers that happen to be held down are released for the key press, so the window
            // receives a plain Escape.
            DesktopProcess.XDoTool("key", "--clearmodifiers", "Escape");
        }
        catch
        {
            // If finding or steering the window fails, nobody would wait for the program any more,
            // so it is killed with its children before the failure is passed on. On success it is
            // left running for Wait below.
            if (!program.HasExited) program.Kill(entireProcessTree: true);
            throw;
        }

        var run = DesktopProcess.Wait(program, TimeSpan.FromSeconds(15));

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Errors}");
    }

    [WindowFact]
    public void Termination_signal_closes_the_window_and_stops_the_local_server()
    {
        RequireDisplay();
        var program = DesktopProcess.Start([]);
        var errors = new System.Text.StringBuilder();
        // The handler runs on another thread than the polling loop, hence the lock on the builder
        // they share. It is attached before reading begins so that no early line is lost.
        program.ErrorDataReceived += (_, e) =>
        {
            lock (errors) errors.Append(e.Data).Append('\n');
        };
        program.BeginErrorReadLine();
        try
        {
            // The local server's host takes the signal over once it runs: wait until the first scene is open.
            var end = DateTime.UtcNow.AddSeconds(60);
            // The loop ends in one of three ways: the scene line appears, the program exits early,
            // or 60 seconds pass. The last two fail with the errors collected so far.
            while (true)
            {
                lock (errors)
                    if (errors.ToString().Contains("scene opened:", StringComparison.Ordinal)) break;
                Assert.False(program.HasExited, $"the program ended before its first scene\n{errors}");
                Assert.True(DateTime.UtcNow < end, $"no scene opened within 60 s\n{errors}");
                Thread.Sleep(100);
            }
            // Process.Kill would send SIGKILL, which a program cannot handle, so the kill tool is
            // used to deliver SIGTERM.
            using (var kill = System.Diagnostics.Process.Start("kill", ["-TERM", program.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
                kill.WaitForExit();

            Assert.True(program.WaitForExit(TimeSpan.FromSeconds(15)), $"the program kept running after SIGTERM\n{errors}");
            // The overload with a timeout can return before the redirected error stream is
            // drained; this one also waits for its end.
            program.WaitForExit();
            // A process ended by the signal itself would be reported as 128 + 15 = 143, so 0 shows
            // that the program handled it and closed down in its own way.
            Assert.Equal(0, program.ExitCode);
        }
        finally
        {
            if (!program.HasExited) program.Kill(entireProcessTree: true);
            program.Dispose();
        }
    }

    [WindowFact]
    public void Unknown_scene_ends_with_an_error_naming_the_scenes_there_are()
    {
        RequireDisplay();

        var run = DesktopProcess.Run(["--scene", "NoSuchScene"]);

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("NoSuchScene", run.Errors, StringComparison.Ordinal);
        Assert.Contains("EngineDemo", run.Errors, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_display_the_program_says_so_and_ends_with_code_2()
    {
        // A null DISPLAY and one that names an unreachable display must end alike: code 2, a
        // message about the display and no screenshot file.
        foreach (var display in new[] { null, ":9999" })
        {
            var run = DesktopProcess.Run(["--screenshot", "EngineDemo", "1", Path.Combine(m_Folder, "none.png")], new Dictionary<string, string?> { ["DISPLAY"] = display });

            Assert.True(run.ExitCode == 2, $"DISPLAY={display}: exit {run.ExitCode}\n{run.Errors}");
            Assert.Contains("display", run.Errors, StringComparison.OrdinalIgnoreCase);
            Assert.False(File.Exists(Path.Combine(m_Folder, "none.png")));
        }
    }

    [Fact]
    public void Bad_arguments_end_with_the_usage_before_any_window_opens()
    {
        // DISPLAY is null on purpose: if the program looked for a window before checking "many",
        // which is not a number, it would end with code 2 as in the test above, not with 64.
        var run = DesktopProcess.Run(["--timing", "EngineDemo", "many"], new Dictionary<string, string?> { ["DISPLAY"] = null });

        Assert.Equal(64, run.ExitCode);
        Assert.Contains("usage:", run.Errors, StringComparison.Ordinal);
    }
}
