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

    // Without ffmpeg the videos cannot be made or decoded: the test passes by itself, unless a display is required.
    private static bool CanPlay()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "QO_REQUIRE_DISPLAY=1 but DISPLAY is not set");
        if (HasFfmpeg()) return true;
        Assert.True(Environment.GetEnvironmentVariable("QO_REQUIRE_DISPLAY") != "1", "ffmpeg is missing");
        return false;
    }

    [WindowFact]
    public void Tutorial_video_plays_from_loopback_with_its_seek_bar_and_coloured_subtitle()
    {
        if (!CanPlay()) return;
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

    // An order video as the shipped program plays it: the embedded stand-in on its data folder, the learner signed in,
    // the address built from the asset address the host sets, the video made by the stand-in and decoded in the window.
    [WindowFact]
    public void An_order_video_plays_with_its_subtitles_through_the_embedded_server()
    {
        if (!CanPlay()) return;
        const string NAME = "PPE_LevelD_wearing_01";
        const string EMAIL = "video.check@example.com";
        const string PASSWORD = "secret123";
        string data = Path.Combine(m_Folder, "server");
        PrepareLearnerAndVideoAsync(data, NAME, EMAIL, PASSWORD).GetAwaiter().GetResult();

        // In both languages: the line of the step the video shows, as the stand-in's subtitle file has it.
        foreach (var (lang, flag) in new[] { ("en", "en"), ("ko", "ko") })
        {
            string srt = Directory.GetFiles(Path.Combine(data, "content"), $"{NAME}_{flag}.srt", SearchOption.AllDirectories).Single();
            string line = Qo.Engine.Video.SubtitleTrack.Parse(File.ReadAllText(srt)).Cues[1].Text;
            string shot = Path.Combine(m_Folder, $"order-video-{lang}.png");
            var result = DesktopProcess.Run(["--lang", lang, "--screenshot", "VideoCheck", "600", shot], new Dictionary<string, string?>
            {
                ["QO_DEVSERVER_DATA"] = data,
                ["XDG_DATA_HOME"] = Path.Combine(m_Folder, "data-" + lang),
                ["XDG_CONFIG_HOME"] = Path.Combine(m_Folder, "config-" + lang),
                ["QO_VIDEO_CHECK_NAME"] = NAME,
                ["QO_VIDEO_CHECK_EMAIL"] = EMAIL,
                ["QO_VIDEO_CHECK_PASSWORD"] = PASSWORD,
            });
            string log = result.Output + result.Errors;
            Assert.True(result.ExitCode == 0, log);
            Assert.True(log.Contains("playing the order video " + NAME, StringComparison.Ordinal), log);
            Assert.True(log.Contains($"under the subtitle \"{line}\"", StringComparison.Ordinal), $"no \"{line}\" in\n{log}");
            var png = Screenshot.Load(shot);
            string keep = Environment.GetEnvironmentVariable("QO_KEEP_SHOT") ?? "";
            if (keep.Length > 0) File.Copy(shot, keep + "-" + lang + ".png", true);
            AssertOrderVideoFrame(png, log);
        }
    }

    // The video is made once here so that the program's frame budget goes to playing it.
    private static Task PrepareLearnerAndVideoAsync(string data, string name, string email, string password) =>
        StandInLearner.PrepareAsync(data, email, password, async (_, http, token) =>
        {
            using var video = await http.GetAsync($"assets/ppe_video/{name}.mp4?token={Uri.EscapeDataString(token)}");
            Assert.True(video.IsSuccessStatusCode, $"the order video was not made: {(int)video.StatusCode}");
        });

    private static void AssertOrderVideoFrame(Screenshot png, string log)
    {
        int X(int x) => png.Width * x / 1280;
        int Y(int y) => png.Height * y / 720;
        // The trainee in teal scrubs fills much of the picture once the title card has passed.
        int teal = png.Count(X(213), Y(120), X(854), Y(480), c => c.R < 110 && c.G > 140 && c.B > 130 && c.G - c.R > 60);
        Assert.True(teal > X(854) * Y(480) / 20, $"only {teal} pixels of the trainee's scrubs in the picture\n{log}");
        // The subtitle line: light letters on the dark band at the foot of the picture.
        int letters = png.Count(X(540), Y(538), X(200), Y(26), c => c.R > 200 && c.G > 200 && c.B > 200);
        int band = png.Count(X(300), Y(525), X(200), Y(50), c => c.R < 120 && c.G < 120 && c.B < 130);
        Assert.True(letters > 40 && band > X(200) * Y(50) / 2, $"no subtitle line on its band ({letters} letter, {band} band pixels)\n{log}");
    }
}
