/*
 * Runs the real encoder on the planned order videos and inspects the files with ffprobe. One test
 * writes the whole set into a temporary folder and compares the stream properties with the plans;
 * the other points the encoder at a program that does not exist, so it needs no ffmpeg. Both work
 * in a folder with a GUID in its name and remove it in a finally block, whatever the outcome.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Qo.Content;
using Qo.Content.Ppe;
using Qo.Engine.Video;

namespace Qo.Tests.Content;

// The order videos as ffmpeg makes them: playable MP4s of the planned size, rate and length.
public sealed class PpeVideoEncodeTests
{
    private sealed class RequiresFfmpegFactAttribute : FactAttribute
    {
        /// <summary>
        /// Both tools are required, ffmpeg to encode and ffprobe for Probe. When the variable is 1,
        /// Skip stays null, so the test runs and fails if a tool is absent.
        /// </summary>
        public RequiresFfmpegFactAttribute()
        {
            // CI installs ffmpeg and must not pass by skipping.
            if (!(FfmpegVideoDecoder.IsInstalled("ffmpeg") && FfmpegVideoDecoder.IsInstalled("ffprobe")) && Environment.GetEnvironmentVariable("QO_REQUIRE_DISPLAY") != "1")
                Skip = "ffmpeg is not installed";
        }
    }

    private static JsonElement Probe(string file)
    {
        var start = new ProcessStartInfo("ffprobe") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-v", "error", "-select_streams", "v:0", "-show_entries", "stream=codec_name,width,height,pix_fmt,r_frame_rate,nb_frames:format=duration", "-of", "json", file })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Output is read to its end before waiting: a child blocked on a full pipe would never
        // exit.
        string json = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, "ffprobe failed on " + file + ": " + process.StandardError.ReadToEnd());
        return JsonDocument.Parse(json).RootElement;
    }

    [RequiresFfmpegFact]
    public void Every_order_video_is_made_at_the_planned_size_rate_and_length()
    {
        var content = Qo.TestKit.TestContent.Built;
        string folder = Path.Combine(Path.GetTempPath(), "qo-ppe-video-" + Guid.NewGuid().ToString("N"));
        try
        {
            // WriteVideos returns how many videos it made, so the first run must give the full
            // count.
            Assert.Equal(content.VideoPaths.Count, ContentGenerator.WriteVideos(content, folder));
            // A second run finds them made.
            Assert.Equal(0, ContentGenerator.WriteVideos(content, folder));
            foreach (var (path, video) in content.Videos)
            {
                string file = Path.Combine(folder, path);
                var probe = Probe(file);
                var stream = probe.GetProperty("streams")[0];
                Assert.Equal("h264", stream.GetProperty("codec_name").GetString());
                Assert.Equal("yuv420p", stream.GetProperty("pix_fmt").GetString());
                Assert.Equal(PpeVideoPlan.WIDTH, stream.GetProperty("width").GetInt32());
                Assert.Equal(PpeVideoPlan.HEIGHT, stream.GetProperty("height").GetInt32());
                Assert.Equal("25/1", stream.GetProperty("r_frame_rate").GetString());
                // ffprobe writes nb_frames and duration as JSON strings. They are parsed with the
                // invariant culture, since a culture with a decimal comma would misread the
                // duration.
                Assert.Equal(video.Plan.FrameCount, int.Parse(stream.GetProperty("nb_frames").GetString()!, CultureInfo.InvariantCulture));
                double seconds = double.Parse(probe.GetProperty("format").GetProperty("duration").GetString()!, CultureInfo.InvariantCulture);
                // The tolerance of 0.05 s is slightly more than one frame, which lasts 0.04 s at
                // 25 frames a second.
                Assert.InRange(seconds, video.Plan.Seconds - 0.05, video.Plan.Seconds + 0.05);
                // "+faststart": the index comes before the pictures, so playback over HTTP needs no range requests.
                var head = File.ReadAllBytes(file).AsSpan(0, 4096).ToArray();
                // ASCII decoding gives one character per byte, and IndexOf returns -1 when the
                // marker is not within the first 4096 bytes.
                int moov = System.Text.Encoding.ASCII.GetString(head).IndexOf("moov", StringComparison.Ordinal);
                Assert.True(moov > 0, path + ": the index is not at the start");
            }
            Assert.Empty(Directory.GetFiles(Path.Combine(folder, ContentIds.VIDEO_FOLDER), "*.part-*"));
        }
        finally
        {
            // WriteVideos creates the folder; the check keeps an earlier failure from being hidden
            // by a delete error.
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void A_missing_ffmpeg_is_reported_and_leaves_no_file()
    {
        var video = Qo.TestKit.TestContent.Built.Videos.Values.First();
        string folder = Path.Combine(Path.GetTempPath(), "qo-ppe-video-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string target = Path.Combine(folder, video.Name + PpeVideo.MP4);
            // Encode reports the failure through its returned text instead of throwing.
            string? problem = video.Encode(target, Path.Combine(folder, "no-ffmpeg"));
            Assert.NotNull(problem);
            Assert.Contains("ffmpeg", problem, StringComparison.Ordinal);
            Assert.Empty(Directory.GetFiles(folder));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
