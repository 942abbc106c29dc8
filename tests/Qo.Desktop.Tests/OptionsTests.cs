/*
 * Pins how a command line becomes an Options value: mode, scene, frame count, size, language and
 * paths on success, or null with a reason in the out parameter on refusal. The parse tests hand
 * argument arrays straight to Options.Parse, start no program and share no state, so their order
 * does not matter. The last test feeds FrameStats by hand and checks its percentiles and summary
 * text.
 */
namespace Qo.Desktop.Tests;

public sealed class OptionsTests
{
    [Fact]
    public void Plain_start_opens_the_start_scene_in_a_1280x720_window_and_leaves_the_language_alone()
    {
        // A refusal would return null, so the property reads below would fail the test; the error
        // text is not needed.
        var o = Options.Parse([], out _)!;

        Assert.Equal((RunMode.Window, QoConfig.SCENE_VERSION_CHECK, 1280, 720, null), (o.Mode, o.Scene, o.Width, o.Height, o.Language));
    }

    [Fact]
    public void Screenshot_keeps_scene_frames_and_a_full_path()
    {
        var o = Options.Parse(["--screenshot", "6_GCS", "30", "shots/a.png", "--lang", "en", "--size", "1920x1080"], out _)!;

        Assert.Equal((RunMode.Screenshot, "6_GCS", 30, "en", 1920, 1080), (o.Mode, o.Scene, o.Frames, o.Language, o.Width, o.Height));
        // The expected path is resolved from the current directory too, so the test holds wherever
        // the runner starts.
        Assert.Equal(Path.GetFullPath("shots/a.png"), o.ScreenshotPath);
    }

    [Fact]
    public void Timing_and_scene_options()
    {
        var timing = Options.Parse(["--timing", "EngineDemo", "300"], out _)!;
        var scene = Options.Parse(["--scene", "2_Home", "--lang", "ko"], out _)!;

        Assert.Equal((RunMode.Timing, "EngineDemo", 300), (timing.Mode, timing.Scene, timing.Frames));
        Assert.Equal((RunMode.Window, "2_Home", "ko"), (scene.Mode, scene.Scene, scene.Language));
    }

    /// <summary>
    /// Each reason is only a fragment of the message, which has to survive rewording. The cases 0,
    /// -3 and 1.5 show that FRAMES must be a whole number from 1 up, and --scene with --timing is
    /// tried in both orders because neither may win by coming first.
    /// </summary>
    [Theory]
    [InlineData("--screenshot EngineDemo 10", "SCENE FRAMES PATH")]
    [InlineData("--screenshot EngineDemo 0 a.png", "FRAMES")]
    [InlineData("--screenshot EngineDemo -3 a.png", "FRAMES")]
    [InlineData("--timing EngineDemo 1.5", "FRAMES")]
    [InlineData("--timing EngineDemo", "SCENE FRAMES")]
    [InlineData("--timing EngineDemo 5 --screenshot EngineDemo 5 a.png", "exclude")]
    [InlineData("--scene A --timing B 5", "only one")]
    [InlineData("--timing B 5 --scene A", "only one")]
    [InlineData("--scene", "NAME")]
    [InlineData("--lang fr", "ko or en")]
    [InlineData("--size 1280", "WxH")]
    [InlineData("--size 10x10", "WxH")]
    [InlineData("--size 99999x720", "WxH")]
    [InlineData("--fullscreen", "unknown argument")]
    [InlineData("--screenshot EngineDemo 5 a.png --export-meshes g.bin", "goes with --timing")]
    [InlineData("--timing EngineDemo 5 --export-meshes", "PATH")]
    public void Bad_arguments_are_refused_with_a_reason(string line, string reason)
    {
        // Splits at each single space, so a case cannot hold an argument that is empty or contains
        // a space.
        var o = Options.Parse(line.Split(' '), out var error);

        Assert.Null(o);
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    [Fact]
    public void Empty_scene_name_is_refused()
    {
        Assert.Null(Options.Parse(["--scene", ""], out var error));
        Assert.Contains("empty", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Frame_stats_give_nearest_rank_median_and_p95()
    {
        var stats = new FrameStats("frame");
        // Without samples the percentile is 0 rather than an exception.
        Assert.Equal(0, stats.Percentile(0.5));
        // 1..100 in a shuffled order: the ranks, not the arrival order, decide.
        foreach (var v in Enumerable.Range(1, 100).OrderBy(i => (i * 37) % 101)) stats.Add(v);

        // Nearest rank picks a stored sample: of 100 values, 0.5 gives rank 50 and so 50, where
        // averaging the middle two would give 50.5. The fraction 0 gives the smallest sample.
        Assert.Equal((50.0, 95.0, 100.0, 1.0), (stats.Percentile(0.5), stats.Percentile(0.95), stats.Percentile(1), stats.Percentile(0)));
        Assert.Equal("frame: median 50.00 ms, p95 95.00 ms", stats.Summary());
    }
}
