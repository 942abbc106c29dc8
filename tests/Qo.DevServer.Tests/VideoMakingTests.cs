/*
 * Covers the making of videos with ffmpeg, once through the server and once by calling the encoder
 * directly. The first test uses a server whose wait for a video is zero, so a request gets a 503
 * at once while the making goes on, and polling later finds the finished video. The second
 * replaces ffmpeg with a script that hangs, and checks that the time limit ends it and leaves no
 * files behind.
 */
using System.Globalization;
using System.Net;
using System.Text;
using Qo.Content;

namespace Qo.DevServer.Tests;

// A server that answers at once while a video is still being made.
public sealed class ImpatientServerFixture : ServerFixture
{
    /// <summary>
    /// With a zero wait the first request cannot be held until the video is ready, which makes the
    /// 503 predictable.
    /// </summary>
    public ImpatientServerFixture() => VideoWait = TimeSpan.Zero;
}

public sealed class VideoMakingTests(ImpatientServerFixture server) : IClassFixture<ImpatientServerFixture>
{
    /// <summary>
    /// The format string is parsed once. Its placeholders are filled with the asset address, the
    /// video name and the escaped token, in that order.
    /// </summary>
    private static readonly CompositeFormat s_VideoUrl = CompositeFormat.Parse(QoVideoPlayer.VIDEO_URL);

    /// <summary>
    /// With QO_REQUIRE_DISPLAY set to 1 this is true even without ffmpeg, so on such a machine the
    /// test fails where it would otherwise pass without checking anything.
    /// </summary>
    private static bool HasFfmpeg => Qo.Engine.Video.FfmpegVideoDecoder.IsInstalled("ffmpeg") || Environment.GetEnvironmentVariable("QO_REQUIRE_DISPLAY") == "1";

    [Fact]
    public async Task AVideoStillBeingMadeAnswers503AndOtherRoutesAnswerMeanwhile()
    {
        if (!HasFfmpeg) return;
        var (_, token) = await server.NewLearnerAsync();
        var name = Path.GetFileNameWithoutExtension(server.Content.VideoPaths.First(p => p.Contains("PPE_LevelD_wearing_02", StringComparison.Ordinal)));
        // The address the application builds from its asset address.
        var address = string.Format(CultureInfo.InvariantCulture, s_VideoUrl, server.Base + "assets", name, Uri.EscapeDataString(token));

        using (var first = await server.Http.GetAsync(address))
        {
            Assert.Equal(HttpStatusCode.ServiceUnavailable, first.StatusCode);
            Assert.Contains("\"statusCode\":\"503\"", await first.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        }
        // Asked right after the 503, so it shows that a running encoder does not hold up other
        // routes.
        using (var policy = await server.Http.GetAsync("policy/privacy.html"))
        {
            Assert.Equal(HttpStatusCode.OK, policy.StatusCode);
        }

        // The making goes on without the request: the same address soon answers with the video.
        HttpStatusCode status = HttpStatusCode.ServiceUnavailable;
        using var poll = new PeriodicTimer(TimeSpan.FromMilliseconds(500));
        // At most 120 ticks of 500 ms, about 60 seconds. Any status other than 503 ends the loop,
        // so an error such as 404 fails the check below without waiting out the time.
        for (var i = 0; i < 120 && status == HttpStatusCode.ServiceUnavailable; i++)
        {
            await poll.WaitForNextTickAsync();
            using var again = await server.Http.GetAsync(address);
            status = again.StatusCode;
        }
        Assert.Equal(HttpStatusCode.OK, status);
    }

    [Fact]
    public void AStuckEncoderIsStoppedWithinItsTimeLimit()
    {
        if (OperatingSystem.IsWindows()) return;
        var folder = Directory.CreateTempSubdirectory("qo-stuck-encoder-").FullName;
        try
        {
            // An encoder that never reads its input and never ends.
            var stuck = Path.Combine(folder, "ffmpeg");
            // exec replaces the shell with sleep, so the process the encoder starts is the one
            // that hangs, and stopping it leaves no child running.
            File.WriteAllText(stuck, "#!/bin/sh\nexec sleep 600\n");
            File.SetUnixFileMode(stuck, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            var video = ContentGenerator.Build().Videos.Values.First();
            var started = TimeProvider.System.GetTimestamp();
            // Encode reports a failure as returned text and does not throw, so the message is
            // checked as a value.
            var problem = video.Encode(Path.Combine(folder, "out.mp4"), stuck, TimeSpan.FromSeconds(1));
            // The 20 seconds leave room for a slow machine above the 1 second limit, yet stay far
            // below the 600 seconds the script would sleep.
            Assert.True(TimeProvider.System.GetElapsedTime(started) < TimeSpan.FromSeconds(20), "the encoder was not stopped");
            Assert.NotNull(problem);
            Assert.Contains("did not finish", problem, StringComparison.Ordinal);
            Assert.False(File.Exists(Path.Combine(folder, "out.mp4")));
            // Neither the finished file nor a partial one may remain, or a later look into the
            // folder could take a broken video for a good one.
            Assert.Empty(Directory.GetFiles(folder, "out.mp4.part-*"));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
