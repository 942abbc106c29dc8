using System.Diagnostics;

namespace Qo.Desktop.Tests;

/// <summary>The built desktop program run as a child process, so a crash of raylib cannot take the test run with it.</summary>
internal static class DesktopProcess
{
    private static readonly TimeSpan s_Timeout = TimeSpan.FromSeconds(60);

    public sealed record Result(int ExitCode, string Output, string Errors);

    public static string ProgramPath
    {
        get
        {
            // bin/<configuration>/<framework> of this test assembly names the same build of the program.
            var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            string framework = here.Name, configuration = here.Parent!.Name;
            var root = here;
            while (root is not null && !File.Exists(Path.Combine(root.FullName, "Qo.sln"))) root = root.Parent;
            Assert.True(root is not null, $"no Qo.sln above {here.FullName}");
            var path = Path.Combine(root!.FullName, "src", "Qo.Desktop", "bin", configuration, framework, "Qo.Desktop.dll");
            Assert.True(File.Exists(path), $"the desktop program is not built at {path}");
            return path;
        }
    }

    public static Result Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null) =>
        Wait(Start(args, environment), s_Timeout);

    public static Process Start(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(ProgramPath);
        foreach (var a in args) info.ArgumentList.Add(a);
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null) info.Environment.Remove(name);
            else info.Environment[name] = value;
        }
        return Process.Start(info)!;
    }

    public static Result Wait(Process p, TimeSpan timeout)
    {
        using (p)
        {
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(timeout))
            {
                p.Kill(entireProcessTree: true);
                p.WaitForExit();
                Assert.Fail($"the desktop program did not end within {timeout.TotalSeconds} s\n{errors.GetAwaiter().GetResult()}");
            }
            p.WaitForExit();
            return new Result(p.ExitCode, output.GetAwaiter().GetResult(), errors.GetAwaiter().GetResult());
        }
    }

    /// <summary>Runs xdotool and returns what it printed.</summary>
    public static string XDoTool(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(20)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"xdotool {string.Join(' ', args)} did not end");
        }
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)}: exit {p.ExitCode} {p.StandardError.ReadToEnd()}");
        return output.GetAwaiter().GetResult().Trim();
    }
}

/// <summary>A test that opens a window: skipped without an X display, unless QO_REQUIRE_DISPLAY=1 makes that a failure.</summary>
internal class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!HasDisplay && Environment.GetEnvironmentVariable("QO_REQUIRE_DISPLAY") != "1")
            Skip = "no X display (DISPLAY is not set); run under xvfb-run -a";
    }

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
}

/// <summary>A window test that drives the window with xdotool; skipped when xdotool is not installed.</summary>
internal sealed class XDoToolFactAttribute : WindowFactAttribute
{
    public XDoToolFactAttribute()
    {
        bool installed = (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, "xdotool")));
        if (!installed) Skip ??= "xdotool is not installed (apt-get install xdotool)";
    }
}

// raylib state is per process, but windows on one virtual display are best opened one at a time.
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Desktop window";
}
