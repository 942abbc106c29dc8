using System.Diagnostics;
using Qo.Engine.Video;

namespace Qo.Engine.Tests.Video;

// Runs only where ffmpeg is installed; with QO_REQUIRE_DISPLAY=1 (CI) a missing ffmpeg fails instead.
public sealed class RequiresFfmpegFactAttribute : FactAttribute
{
    public RequiresFfmpegFactAttribute()
    {
        if (!Available && Environment.GetEnvironmentVariable("QO_REQUIRE_DISPLAY") != "1")
            Skip = "ffmpeg is not installed";
    }

    public static bool Available => FfmpegVideoDecoder.IsInstalled("ffmpeg") && FfmpegVideoDecoder.IsInstalled("ffprobe");

    // A one-second 160x120 test picture at 10 frames a second, playable over HTTP without range requests.
    public static string MakeClip(string folder)
    {
        Assert.True(Available, "ffmpeg and ffprobe are required here (QO_REQUIRE_DISPLAY=1)");
        string path = Path.Combine(folder, "clip.mp4");
        var start = new ProcessStartInfo("ffmpeg") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in new[] { "-hide_banner", "-loglevel", "error", "-y", "-f", "lavfi", "-i", "testsrc=size=160x120:rate=10", "-t", "1", "-pix_fmt", "yuv420p", "-movflags", "+faststart", path })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        string errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, "ffmpeg could not make the clip: " + errors);
        return path;
    }
}
