/*
 * Starts the application or the bare reference as a child process under a given home folder and
 * turns its printed lines into numbers. Most calls go through Run, which collects both output
 * streams, times the first line holding a marker text and enforces a time limit; Ours and Bare
 * pass that output on to Parse. WaitForOrderVideos and IdleCores start the application themselves
 * because they need it open while they watch it, and kill it when done. The patterns and marker
 * texts must match what the children print, letter for letter.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Qo.Bench;

/// <summary>Runs the application and the bare reference as child processes and reads what they print.</summary>
internal sealed partial class Runner(string desktop, string self)
{
    public const int WIDTH = 1280;
    public const int HEIGHT = 720;

    /// <summary>What one timing run printed: frame median and p95 in milliseconds and peak memory in MiB (NaN where missing).</summary>
    public sealed record Timing(double Median, double P95, double PeakMiB, string Output);

    /// <summary>
    /// Matches the line Stats.Summary writes: "frame: median 4.20 ms, p95 6.10 ms" gives 4.20 and
    /// 6.10. A median of NaN does not match, so Parse then throws.
    /// </summary>
    [GeneratedRegex(@"^frame: median ([0-9.]+) ms, p95 ([0-9.]+) ms", RegexOptions.Multiline)]
    private static partial Regex FrameLine();

    /// <summary>
    /// "peak memory: unknown" does not match, and the peak then becomes NaN.
    /// </summary>
    [GeneratedRegex(@"^peak memory: ([0-9.]+) MiB", RegexOptions.Multiline)]
    private static partial Regex PeakLine();

    /// <summary>
    /// With an export path the application is also asked to write its meshes there, for Bare to
    /// read later.
    /// </summary>
    public Timing Ours(string home, string scene, int frames, string? export = null)
    {
        var args = new List<string> { "--timing", scene, frames.ToString(CultureInfo.InvariantCulture), "--lang", "en" };
        if (export is not null) args.AddRange(["--export-meshes", export]);
        return Parse(Run(desktop, args, home, null).Output);
    }

    public Timing Bare(string home, string geometry, int frames) =>
        Parse(Run(self, ["--bare-frames", geometry, frames.ToString(CultureInfo.InvariantCulture)], home, null).Output);

    /// <summary>Milliseconds from starting the process to its first line naming a drawn frame.</summary>
    public double OursFirstFrame(string home) => Run(desktop, ["--timing", "0_VersionCheck", "1", "--lang", "en"], home, " frames at ").FirstLineMs;

    /// <summary>
    /// The marker is the text BareReference.FirstFrame prints once its frame is drawn.
    /// </summary>
    public double BareFirstFrame(string home) => Run(self, ["--bare-window"], home, "first frame").FirstLineMs;

    /// <summary>True when the application has a scene of that name (it refuses unknown names before opening anything).</summary>
    public bool HasScene(string home, string scene)
    {
        // A known scene draws one frame here. Only the refusal message counts as a missing scene,
        // so its wording must stay in step with the application.
        var r = Run(desktop, ["--timing", scene, "1", "--lang", "en"], home, null);
        return !r.Output.Contains($"no scene named '{scene}'", StringComparison.Ordinal);
    }

    /// <summary>Keeps the application open on the home page until its local server has made every order video of the
    /// generated content (the number its manifest lists), or the time is up.</summary>
    public void WaitForOrderVideos(string home, TimeSpan limit)
    {
        var info = new ProcessStartInfo(desktop) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in (string[])["--scene", "2_Home", "--lang", "en"]) info.ArgumentList.Add(a);
        SetHome(info, home);
        using var process = Process.Start(info) ?? throw new InvalidOperationException($"{desktop} did not start");
        // The lines are of no interest, but the redirected pipes must be drained: once one filled
        // up, the application would block on writing.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < limit && !process.HasExited)
            {
                var (made, listed) = OrderVideos(home);
                // Zero listed means there is no usable manifest yet; without that test 0 of 0
                // would count as finished.
                if (listed > 0 && made >= listed) return;
                Thread.Sleep(1000);
            }
            // Running out of time, or the application closing early, is only a warning: the
            // benchmark goes on.
            Console.Error.WriteLine("the order videos were not all made in time: the first runs may pay for them");
        }
        finally
        {
            // The whole tree is killed so that processes the application started do not live on,
            // and the wait lets it end before the home is used again.
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
    }

    // Videos on disk and videos the manifest of the newest content folder lists.
    private static (int Made, int Listed) OrderVideos(string home)
    {
        var manifests = Directory.EnumerateFiles(home, "content-manifest.json", SearchOption.AllDirectories).ToList();
        if (manifests.Count == 0) return (0, 0);
        // Several content folders may lie under the home; the manifest written last decides, and
        // only videos below its folder are counted.
        var manifest = manifests.OrderByDescending(File.GetLastWriteTimeUtc).First();
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(manifest));
            if (!doc.RootElement.TryGetProperty("videos", out var videos)) return (0, 0);
            int listed = videos.GetArrayLength();
            int made = Directory.EnumerateFiles(Path.GetDirectoryName(manifest)!, "*.mp4", SearchOption.AllDirectories).Count();
            return (made, listed);
        }
        catch (Exception e) when (e is IOException or System.Text.Json.JsonException)
        {
            // A manifest that is still being written may not open or parse. Zeros make the caller
            // look again a second later.
            return (0, 0);
        }
    }

    /// <summary>Cores the application uses on a page with nothing moving: CPU time over wall time once the page has settled.</summary>
    public double IdleCores(string home, string scene, TimeSpan settle, TimeSpan window)
    {
        var info = new ProcessStartInfo(desktop) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in (string[])["--scene", scene, "--lang", "en"]) info.ArgumentList.Add(a);
        SetHome(info, home);
        using var opened = new ManualResetEventSlim();
        using var process = Process.Start(info) ?? throw new InvalidOperationException($"{desktop} did not start");
        // Runs on the stream readers' threads and signals the waiting method through the event.
        // Data is null at the end of a stream, which the comparison with true lets pass.
        void Watch(object _, DataReceivedEventArgs e)
        {
            if (e.Data?.Contains($"scene opened: {scene}", StringComparison.Ordinal) == true) opened.Set();
        }
        process.OutputDataReceived += Watch;
        process.ErrorDataReceived += Watch;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            if (!opened.Wait(TimeSpan.FromMinutes(2))) throw new TimeoutException($"{scene} did not open within two minutes");
            Thread.Sleep(settle);
            // CPU time used during the window over the time elapsed: 0.5 s within 5 s is 0.10
            // cores. The elapsed time is measured because Sleep may run longer than asked.
            double cpu0 = CpuSeconds(process.Id);
            var clock = Stopwatch.StartNew();
            Thread.Sleep(window);
            return (CpuSeconds(process.Id) - cpu0) / clock.Elapsed.TotalSeconds;
        }
        finally
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
    }

    // utime and stime, fields 14 and 15 of /proc/PID/stat, in clock ticks of 1/100 s; the name in field 2 may hold spaces.
    private static double CpuSeconds(int pid)
    {
        string stat = File.ReadAllText($"/proc/{pid}/stat");
        // Cutting after the last ")" and its space leaves field 3 at index 0, so fields 14 and 15
        // sit at 11 and 12.
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
    }

    private static void SetHome(ProcessStartInfo info, string home)
    {
        // Everything the application keeps (content, accounts, preferences) goes under this home, so fresh means fresh.
        info.Environment["HOME"] = home;
        // The XDG folders are set as well, because values inherited from the caller's environment
        // would otherwise take precedence over HOME.
        info.Environment["XDG_DATA_HOME"] = Path.Combine(home, ".local", "share");
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, ".config");
    }

    private static Timing Parse(string output)
    {
        var f = FrameLine().Match(output);
        var p = PeakLine().Match(output);
        // The frame line is required, the peak line is not; the exception carries the whole output
        // so that the cause can be read there.
        if (!f.Success) throw new InvalidOperationException("a run printed no frame timing:\n" + output);
        double D(Group g) => double.Parse(g.Value, CultureInfo.InvariantCulture);
        return new Timing(D(f.Groups[1]), D(f.Groups[2]), p.Success ? D(p.Groups[1]) : double.NaN, output);
    }

    /// <summary>
    /// FirstLineMs is NaN when no marker text was asked for.
    /// </summary>
    private sealed record Result(string Output, double FirstLineMs);

    private static Result Run(string program, IEnumerable<string> args, string home, string? firstLine)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in args) info.ArgumentList.Add(a);
        SetHome(info, home);
        var output = new System.Text.StringBuilder();
        double first = double.NaN;
        // Started before the process, so the cost of creating it counts towards the first line's
        // time.
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(info) ?? throw new InvalidOperationException($"{program} did not start");
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            // The two streams report on different threads, so the lock guards both the text and
            // the first time.
            lock (output)
            {
                // Only the first match counts, and only on standard output; the error stream is
                // collected but not searched.
                if (firstLine is not null && double.IsNaN(first) && e.Data.Contains(firstLine, StringComparison.Ordinal)) first = clock.Elapsed.TotalMilliseconds;
                output.AppendLine(e.Data);
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (output) output.AppendLine(e.Data);
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(TimeSpan.FromMinutes(5)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} {string.Join(' ', args)} ran over five minutes");
        }
        // The wait with a limit can return before the last lines are delivered. This one also
        // waits for both streams to end, so the output is complete.
        process.WaitForExit();
        lock (output)
        {
            if (firstLine is not null && double.IsNaN(first)) throw new InvalidOperationException($"{program} never printed '{firstLine}':\n{output}");
            return new Result(output.ToString(), first);
        }
    }
}
