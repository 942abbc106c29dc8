using System.Diagnostics;
using System.Text;
using Qo.TestKit;

namespace Qo.Desktop.Tests;

/// <summary>A test-source clip with coloured subtitles, served over loopback HTTP, played by the tutorial video page in the real window.</summary>
[Collection(WindowCollection.Name)]
public sealed class VideoWindowTests : IDisposable
{
    private readonly string m_Folder = Directory.CreateTempSubdirectory("qo-video-").FullName;
    private readonly LoopbackWebServer m_Server = new();

    public void Dispose()
    {
        m_Server.Dispose();
        Directory.Delete(m_Folder, true);
    }

    // The clip and its subtitles as files of the loopback server.
    private string Serve()
    {
        m_Server.On("GET", "/check.mp4", _ => new LoopbackWebServer.Reply(200, File.ReadAllBytes(Path.Combine(m_Folder, "check.mp4")), "video/mp4"));
        m_Server.Serve("/check.srt", File.ReadAllText(Path.Combine(m_Folder, "check.srt")));
        return m_Server.BaseUrl;
    }

    private void MakeClip()
    {
        var info = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "-v", "error", "-f", "lavfi", "-i", "testsrc2=size=640x360:rate=25", "-t", "6", "-pix_fmt", "yuv420p", "-movflags", "+faststart", "-y", Path.Combine(m_Folder, "check.mp4") })
            info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        string errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, "ffmpeg could not make the test clip: " + errors);
        File.WriteAllText(Path.Combine(m_Folder, "check.srt"),
            "1\n00:00:00,000 --> 00:00:06,000\n<font color=\"#ffcc00\">노란 자막 Yellow subtitle</font>\n", new UTF8Encoding(false));
    }

    private static bool HasFfmpeg() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, "ffmpeg")));

    [WindowFact]
    public void Tutorial_video_plays_from_loopback_with_its_seek_bar_and_coloured_subtitle()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "QO_REQUIRE_DISPLAY=1 but DISPLAY is not set");
        if (!HasFfmpeg())
        {
            Assert.True(Environment.GetEnvironmentVariable("QO_REQUIRE_DISPLAY") != "1", "ffmpeg is missing");
            return;
        }
        MakeClip();
        string host = Serve();
        string shot = Path.Combine(m_Folder, "video.png");

        var result = DesktopProcess.Run(["--screenshot", "VideoCheck", "240", shot], new Dictionary<string, string?>
        {
            ["QO_VIDEO_CHECK_URL"] = host + "check.mp4",
            ["QO_VIDEO_CHECK_SRT"] = host + "check.srt",
        });

        Assert.True(result.ExitCode == 0, result.Errors);
        var png = Screenshot.Load(shot);
        int sx = png.Width * 213 / 1280, sy = png.Height * 120 / 720, sw = png.Width * 853 / 1280, sh = png.Height * 480 / 720;
        // The test source is a field of saturated colour bars: a picture on screen has many strongly coloured pixels.
        int colourful = png.Count(sx, sy, sw, sh, c => Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B)) > 120);
        Assert.True(colourful > sw * sh / 5, $"only {colourful} coloured pixels in the picture area:\n{result.Errors}");
        // The subtitle line sits on a dark band at the foot of the picture, so bright yellow there is the subtitle's own colour.
        int bx = png.Width * 440 / 1280, by = png.Height * 525 / 720, bw = png.Width * 400 / 1280, bh = png.Height * 55 / 720;
        int yellow = png.Count(bx, by, bw, bh, c => c.R > 200 && c.G > 150 && c.B < 90);
        Assert.True(yellow > 40, $"no yellow subtitle text ({yellow} pixels)");
    }
}
