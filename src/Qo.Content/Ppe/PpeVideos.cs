using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Qo.Engine;

namespace Qo.Content.Ppe;

// One order video: its plan, its subtitles in every language and the name of the recipe its frames come
// from. The MP4 is made on demand by piping the frames to ffmpeg: its bytes differ between ffmpeg builds,
// so the content names a video by its recipe and tests compare frames, never files.
internal sealed class PpeVideo
{
    // Raised whenever the drawing of the frames changes, so that videos made before are made again.
    private const int FRAMES_VERSION = 1;
    public const string MP4 = ".mp4";
    public const string SRT = ".srt";

    public PpeVideo(PpeVideoPlan plan, IReadOnlyDictionary<string, string> subtitles)
    {
        Plan = plan;
        Subtitles = subtitles;
        Recipe = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(Describe(plan) + string.Join(' ', EncoderArguments("-")))));
    }

    public PpeVideoPlan Plan { get; }

    public string Name => Plan.Name;

    // Language flag ("ko", "en") to SubRip text.
    public IReadOnlyDictionary<string, string> Subtitles { get; }

    public string Recipe { get; }

    // The hash of every frame, the stand-in for the file's hash.
    public string FrameHash()
    {
        var frames = new PpeVideoFrames(Plan);
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        for (int i = 0; i < frames.Count; i++) sha.AppendData(frames.Frame(i));
        return Convert.ToHexStringLower(sha.GetHashAndReset());
    }

    public static IReadOnlyList<string> EncoderArguments(string output) =>
    [
        "-hide_banner", "-loglevel", "error", "-nostdin", "-y",
        "-f", "rawvideo", "-pix_fmt", "rgb24", "-s", $"{PpeVideoPlan.WIDTH}x{PpeVideoPlan.HEIGHT}", "-r", PpeVideoPlan.FPS.ToString(CultureInfo.InvariantCulture), "-i", "pipe:0",
        "-an", "-c:v", "libx264", "-preset", "medium", "-crf", "22", "-pix_fmt", "yuv420p", "-g", "50", "-threads", "2",
        "-movflags", "+faststart", "-f", "mp4", output,
    ];

    // Writes the MP4 (beside the target, then moved into place) and returns null, or returns why it could not.
    public string? Encode(string target, string ffmpeg = "ffmpeg", TimeSpan? timeLimit = null, CancellationToken cancel = default)
    {
        string partial = target + ".part-" + Guid.NewGuid().ToString("N")[..8];
        var start = new ProcessStartInfo(ffmpeg)
        {
            RedirectStandardInput = true,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var a in EncoderArguments(partial)) start.ArgumentList.Add(a);
        Process process;
        try
        {
            process = Process.Start(start) ?? throw new Win32Exception("no process");
        }
        catch (Win32Exception e)
        {
            return $"{GeneratedContent.NO_ENCODER} ({e.Message}): install ffmpeg to make the PPE order videos";
        }
        using (process)
        {
            // A stuck encoder is ended, which also ends a blocked write of the frames below.
            bool stopped = false;
            void Stop()
            {
                stopped = true;
                try
                {
                    process.Kill(entireProcessTree: true);
                }
                catch (InvalidOperationException)
                {
                }
            }
            using var limit = new Timer(_ => Stop(), null, timeLimit ?? Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
            using var cancelled = cancel.Register(Stop);
            var errors = process.StandardError.ReadToEndAsync();
            _ = process.StandardOutput.ReadToEndAsync();
            try
            {
                var frames = new PpeVideoFrames(Plan);
                using (var input = process.StandardInput.BaseStream)
                {
                    for (int i = 0; i < frames.Count; i++) input.Write(frames.Frame(i));
                }
            }
            catch (IOException e)
            {
                process.WaitForExit();
                TryDelete(partial);
                if (stopped) return cancel.IsCancellationRequested ? $"making {Name} was stopped" : $"ffmpeg did not finish {Name} within {timeLimit}";
                return $"ffmpeg stopped reading frames of {Name}: {e.Message} {errors.Result.Trim()}";
            }
            process.WaitForExit();
            if (stopped)
            {
                TryDelete(partial);
                return cancel.IsCancellationRequested ? $"making {Name} was stopped" : $"ffmpeg did not finish {Name} within {timeLimit}";
            }
            if (process.ExitCode != 0 || !File.Exists(partial))
            {
                TryDelete(partial);
                return $"ffmpeg failed on {Name} (exit {process.ExitCode}): {errors.Result.Trim()}";
            }
        }
        File.Move(partial, target, overwrite: true);
        return null;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
    }

    // Everything the frames are made from, in a stable text.
    private static string Describe(PpeVideoPlan plan)
    {
        using var buffer = new MemoryStream();
        using (var j = new Utf8JsonWriter(buffer))
        {
            j.WriteStartObject();
            j.WriteNumber("version", FRAMES_VERSION);
            j.WriteString("name", plan.Name);
            j.WriteNumber("number", plan.Number);
            j.WriteNumber("count", plan.Count);
            j.WriteString("layers", string.Join(',', plan.Layers));
            j.WriteStartArray("segments");
            foreach (var b in plan.Segments.SelectMany(s => s.Beats))
                j.WriteStringValue($"{b.Entry}|{b.Region}|{b.Tool}|{b.Waste}|{b.HandRub}|{Bits(b.Before)}|{Bits(b.After)}");
            j.WriteEndArray();
            j.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static string Bits(bool[] b) => new([.. b.Select(x => x ? '1' : '0')]);
}

// The order videos of the four records, with their subtitles from the text tables.
internal static class PpeVideos
{
    public static List<PpeVideo> All(TextTables texts)
    {
        var figures = PpeSources.Figures().ToDictionary(f => f.name, f => f.figure, StringComparer.Ordinal);
        var videos = new List<PpeVideo>();
        foreach (var (name, _, data) in PpeSources.Records())
        {
            foreach (var (_, plan) in PpeVideoPlans.Of(data, figures[data.modelPrefab]))
            {
                var subtitles = new SortedDictionary<string, string>(StringComparer.Ordinal);
                foreach (var language in TextTables.Languages)
                {
                    string flag = texts.Text(language, "LanguageFlag") ?? throw new ContentException($"texts: \"LanguageFlag\" has no {language} text");
                    subtitles[flag] = PpeVideoPlans.Subtitles(plan, key => texts.Text(language, key) ?? throw new ContentException($"{name}: \"{key}\" has no {language} text for the video subtitles"));
                }
                videos.Add(new PpeVideo(plan, subtitles));
            }
        }
        return videos;
    }

    // Makes the videos missing from a folder, a few at a time; when ffmpeg is missing or fails, says so once
    // and goes on without them (the order step then shows the still and the subtitles only).
    public static int EncodeMissing(IEnumerable<PpeVideo> videos, string folder)
    {
        Directory.CreateDirectory(folder);
        int made = 0;
        string? problem = null;
        var missing = videos.Where(v => !File.Exists(Path.Combine(folder, v.Name + PpeVideo.MP4))).ToList();
        Parallel.ForEach(missing, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) }, (video, loop) =>
        {
            string? failed = video.Encode(Path.Combine(folder, video.Name + PpeVideo.MP4));
            if (failed == null) Interlocked.Increment(ref made);
            else if (Interlocked.CompareExchange(ref problem, failed, null) == null) loop.Stop();
        });
        if (problem != null) Log.Warning("PPE order videos skipped: " + problem);
        return made;
    }
}
