/*
 * Measures the application and a bare raylib window in turn and prints a table of frame times,
 * start-up times and idle load. Main first handles the two child modes, in which this same program
 * acts as the bare reference, then makes sure there is a display, reads the options and hands over
 * to Measure. Measure prepares one warm home folder, then exports each scene's geometry before the
 * bare runs that read it. Runner starts the child processes and parses their output, and Stats
 * gives the medians.
 */
using System.Diagnostics;
using System.Globalization;

namespace Qo.Bench;

/// <summary>Frame cost, start-up time and peak memory of the application beside a bare raylib program on the same machine.</summary>
internal static class Program
{
    private const string USAGE = "usage: Qo.Bench [--rounds N] [--frames N] [--desktop PATH]";
    /// <summary>
    /// Rows are printed in this order; a scene the application does not know is reported as
    /// skipped.
    /// </summary>
    private static readonly string[] Scenes = ["LookDevCrowd", "4_Play", "2_Home"];

    private static int Main(string[] args)
    {
        // Runner starts this program again with these arguments, so they are matched before the
        // display check and the option loop, which would reject them.
        if (args is ["--bare-window"]) return BareReference.FirstFrame();
        if (args is ["--bare-frames", var geometry, var count]) return BareReference.Frames(geometry, int.Parse(count, CultureInfo.InvariantCulture));
        // Windows need a display: without one, the whole run goes under a virtual one of its own.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return UnderXvfb(args);

        int rounds = 5, frames = 300;
        string? desktop = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The extra i++ steps over the value. A missing, unreadable or non-positive number
                // fails the guard and falls to the default case, so "--rounds 0" prints the usage
                // and returns 64.
                case "--rounds" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out rounds) && rounds > 0: i++; break;
                case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out frames) && frames > 0: i++; break;
                case "--desktop" when i + 1 < args.Length: desktop = Path.GetFullPath(args[++i]); break;
                default:
                    Console.Error.WriteLine(USAGE);
                    return 64;
            }
        }
        desktop ??= FindDesktop();
        if (desktop is null || !File.Exists(desktop))
        {
            Console.Error.WriteLine("the desktop program is not built: run `dotnet build src/Qo.Desktop -c Release` or pass --desktop PATH");
            return 1;
        }
        // ProcessPath is this program's own executable, which Runner starts for the bare runs.
        return Measure(new Runner(desktop, Environment.ProcessPath!), rounds, frames);
    }

    private static int Measure(Runner runner, int rounds, int frames)
    {
        var work = Directory.CreateTempSubdirectory("qo-bench-");
        try
        {
            string warm = NewHome(work, "warm");
            // The first start fills the warm home's data folder; every later run finds it ready. The local server
            // then makes the order videos in the background for a minute or so: the measuring starts once they are
            // there, so that no run pays for them.
            runner.OursFirstFrame(warm);
            runner.WaitForOrderVideos(warm, TimeSpan.FromMinutes(5));
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"Qo benchmark: {rounds} rounds of {frames} frames at {Runner.WIDTH}x{Runner.HEIGHT}, ours and the bare reference interleaved; medians over the rounds"));
            Console.Out.WriteLine($"{"scene",-14}{"ours median",12}{"p95",9}{"bare median",13}{"p95",9}{"ratio",8}{"ours peak",11}{"bare peak",11}");
            foreach (string scene in Scenes)
            {
                if (!runner.HasScene(warm, scene))
                {
                    Console.Out.WriteLine($"{scene,-14}not in this build yet: skipped");
                    continue;
                }
                string geometry = Path.Combine(work.FullName, scene + ".geometry");
                // This extra run writes the geometry file for the bare runs below. Its timing is
                // dropped, so 60 frames at most are enough.
                runner.Ours(warm, scene, Math.Min(frames, 60), geometry);
                var ours = new List<Runner.Timing>();
                var bare = new List<Runner.Timing>();
                for (int r = 0; r < rounds; r++)
                {
                    // The two alternate within a round so that a slow spell of the machine falls
                    // on both and disturbs their ratio less.
                    ours.Add(runner.Ours(warm, scene, frames));
                    bare.Add(runner.Bare(warm, geometry, frames));
                }
                // Each figure is a median of the runs' medians; ours at 4 ms over bare at 2 ms
                // prints as 2.00x.
                double om = Median(ours.Select(t => t.Median)), bm = Median(bare.Select(t => t.Median));
                // Peak memory takes the highest run. A run without a peak line holds NaN, which
                // Max passes over unless all of them are NaN.
                Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{scene,-14}{om,9:0.00} ms{Median(ours.Select(t => t.P95)),6:0.00} ms{bm,10:0.00} ms{Median(bare.Select(t => t.P95)),6:0.00} ms{om / bm,7:0.00}x{ours.Max(t => t.PeakMiB),7:0} MiB{bare.Max(t => t.PeakMiB),7:0} MiB"));
            }
            var fresh = new List<double>();
            var warmStarts = new List<double>();
            var bareStarts = new List<double>();
            for (int r = 0; r < rounds; r++)
            {
                // A start fills its home, so each round needs a new one: fresh0, fresh1 and so on.
                fresh.Add(runner.OursFirstFrame(NewHome(work, "fresh" + r.ToString(CultureInfo.InvariantCulture))));
                warmStarts.Add(runner.OursFirstFrame(warm));
                bareStarts.Add(runner.BareFirstFrame(warm));
            }
            double f = Median(fresh), w = Median(warmStarts), b = Median(bareStarts);
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"start to the opening page's first frame: fresh {f:0} ms ({f / b:0.0}x), warm {w:0} ms ({w / b:0.0}x), bare window {b:0} ms"));
            // At most three runs however many rounds are asked for, since each one waits 3 s to
            // settle and then measures for 5 s.
            var idle = Enumerable.Range(0, Math.Min(rounds, 3)).Select(_ => runner.IdleCores(warm, "2_Home", TimeSpan.FromSeconds(3), TimeSpan.FromSeconds(5))).ToArray();
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"idle at home (window, nothing moving): {Median(idle):0.00} cores"));
            Console.Out.WriteLine("the bare reference draws the exported meshes of each scene's last frame with raylib's default shader and settings; a scene without 3D is an empty window");
            return 0;
        }
        finally
        {
            // Runs after a failure too, and takes the homes and the exported geometry with it.
            work.Delete(recursive: true);
        }
    }

    private static string NewHome(DirectoryInfo work, string name)
    {
        var home = Directory.CreateDirectory(Path.Combine(work.FullName, name));
        return home.FullName;
    }

    /// <summary>
    /// Nearest rank picks an existing value and does not average: 1, 2, 3, 4 give 2.
    /// </summary>
    private static double Median(IEnumerable<double> values) => Stats.Percentile(values.ToArray(), 0.5);

    /// <summary>
    /// Walks up from the program's folder to the nearest one holding Qo.sln and builds the path
    /// from there. The result may name a file that does not exist, which Main checks; null means no
    /// such folder was found.
    /// </summary>
    private static string? FindDesktop()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Qo.sln")))
                return Path.Combine(dir.FullName, "src", "Qo.Desktop", "bin", "Release", "net10.0", "Qo.Desktop");
        return null;
    }

    private static int UnderXvfb(string[] args)
    {
        // xvfb-run starts this program again with the same arguments and DISPLAY set, so the
        // second pass goes on to measure. The -a option picks a free display number, and the
        // child's exit code becomes this one's.
        var info = new ProcessStartInfo("xvfb-run") { UseShellExecute = false };
        foreach (string a in (string[])["-a", "-s", "-screen 0 1920x1080x24", Environment.ProcessPath!, .. args]) info.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(info)!;
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws Win32Exception when xvfb-run cannot be started, as when it is
            // not installed.
            Console.Error.WriteLine("no DISPLAY and no xvfb-run: install xvfb (apt-get install xvfb xauth) or run under a display");
            return 1;
        }
    }
}
