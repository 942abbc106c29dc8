namespace Qo.Desktop.Tests;

/// <summary>The triage play scene in the real program: opened by name, it loads its map and the guest's casualties
/// itself, flies over the map and ends on the map view with its tarps, bar and patients.</summary>
[Collection(WindowCollection.Name)]
public sealed class PlayWindowTests : IDisposable
{
    private readonly string m_Folder = Directory.CreateTempSubdirectory("qo-play-").FullName;

    public void Dispose() => Directory.Delete(m_Folder, true);

    [WindowFact]
    public void The_play_scene_starts_on_its_own_and_shows_the_map_with_tarps_and_tallies()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "QO_REQUIRE_DISPLAY=1 but DISPLAY is not set");
        string path = Path.Combine(m_Folder, "play.png");

        // 900 frames at 60 a second: the 5 s flight, the half-second pause and the camera walk are over.
        var run = DesktopProcess.Run(["--lang", "en", "--screenshot", "4_Play", "900", path], new Dictionary<string, string?>
        {
            ["XDG_DATA_HOME"] = Path.Combine(m_Folder, "data"),
            ["XDG_CONFIG_HOME"] = Path.Combine(m_Folder, "config"),
        });

        string log = run.Output + run.Errors;
        Assert.True(run.ExitCode == 0, log);
        Assert.DoesNotContain("no map model", log, StringComparison.Ordinal);
        Assert.DoesNotContain("has no map to play on", log, StringComparison.Ordinal);
        var shot = Screenshot.Load(path);
        int X(int x) => shot.Width * x / 1280;
        int Y(int y) => shot.Height * y / 720;
        // The green and red tarps at the foot of the start view, the bar with its tallies along the top.
        int green = shot.Count(X(100), Y(440), X(220), Y(110), c => c.G > 140 && c.R < 130 && c.B < 130);
        int red = shot.Count(X(760), Y(440), X(190), Y(110), c => c.R > 160 && c.G < 90 && c.B < 90);
        int bar = shot.Count(X(40), Y(24), X(380), Y(50), c => c.R > 235 && c.G > 235 && c.B > 235);
        Assert.True(green > X(220) * Y(110) / 3, $"only {green} green tarp pixels\n{log}");
        Assert.True(red > X(190) * Y(110) / 3, $"only {red} red tarp pixels\n{log}");
        Assert.True(bar > X(380) * Y(50) / 2, $"no bar ({bar} light pixels)\n{log}");
    }
}
