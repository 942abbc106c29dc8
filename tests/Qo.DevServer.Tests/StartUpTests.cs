/*
 * Runs the dev server as a separate dotnet process with settings it must refuse, and checks how it
 * ends. Each test prepares one obstacle, such as a blocked folder, a taken port or an address that
 * is not allowed, and hands the arguments to Run. AssertOneLine then checks the exit code, the
 * single error line and the absence of a stack trace.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Qo.DevServer.Tests;

// The console server as a learner runs it: a start that cannot go on says what and where in one line and ends with 2.
public sealed class StartUpTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one gets a folder of
    /// its own, and Dispose removes it.
    /// </summary>
    private readonly string m_Dir = Directory.CreateTempSubdirectory("qo-devserver-start-").FullName;

    public void Dispose() => Directory.Delete(m_Dir, true);

    private static (int Code, string Out, string Err) Run(IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        // The assembly that holds DevServerHost is itself the program that gets started; the
        // remaining arguments follow it.
        start.ArgumentList.Add(typeof(DevServerHost).Assembly.Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (key, value) in environment) start.Environment[key] = value;
        using var process = Process.Start(start)!;
        // Both streams are read while the process runs. If they were read only after the wait, a
        // full pipe could block the child and turn a normal exit into a timeout.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        // A server that starts successfully would run on, so reaching the limit means the refusal
        // did not happen. The process is killed before the test fails, so it does not outlive the
        // run.
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the server did not end: it started although it should not have");
        }
        return (process.ExitCode, output.GetAwaiter().GetResult(), errors.GetAwaiter().GetResult());
    }

    private static void AssertOneLine(string expectedPart, (int Code, string Out, string Err) run)
    {
        Assert.True(run.Code == 2, $"exit {run.Code}\n{run.Out}\n{run.Err}");
        // Dropping empty pieces matters because the line ends in a newline: "x\n" would otherwise
        // split into two parts and Single would fail.
        var line = Assert.Single(run.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(expectedPart, line, StringComparison.Ordinal);
        // .NET stack trace frames begin with this text, so an unhandled exception is caught on
        // either stream.
        Assert.DoesNotContain("   at ", run.Err + run.Out, StringComparison.Ordinal);
    }

    [Fact]
    public void AnUnusableDataFolderIsNamed()
    {
        // A file where the data folder should be: nothing can be created in it.
        var blocked = Path.Combine(m_Dir, "blocked");
        File.WriteAllText(blocked, "");
        AssertOneLine(blocked, Run(new Dictionary<string, string>(), "--urls", "http://127.0.0.1:0", "--data", Path.Combine(blocked, "devserver.db")));
    }

    [Fact]
    public void ATakenPortIsNamed()
    {
        // Port 0 lets the system pick a free port. The listener holds it until the method returns,
        // which covers the whole run of the child process.
        using var holder = new TcpListener(IPAddress.Loopback, 0);
        holder.Start();
        var port = ((IPEndPoint)holder.LocalEndpoint).Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        AssertOneLine(port, Run(new Dictionary<string, string>(), "--urls", "http://127.0.0.1:" + port, "--data", Path.Combine(m_Dir, "a.db")));
    }

    [Theory]
    [InlineData("http://0.0.0.0:0")]
    [InlineData("http://localhost:0")]
    public void AnEndpointFromTheEnvironmentMustBeLoopbackToo(string url)
    {
        // .NET configuration reads a double underscore as a section separator, so this sets
        // Kestrel:Endpoints:Wide:Url. The --urls value is a loopback address, which leaves the
        // environment as the only cause for refusal. Even localhost is refused, with a message
        // that names 127.0.0.1.
        var environment = new Dictionary<string, string> { ["Kestrel__Endpoints__Wide__Url"] = url };
        AssertOneLine("127.0.0.1", Run(environment, "--urls", "http://127.0.0.1:0", "--data", Path.Combine(m_Dir, "b.db")));
    }

    [Fact]
    public void ANonLoopbackAddressOnTheCommandLineIsRefused() =>
        AssertOneLine("0.0.0.0", Run(new Dictionary<string, string>(), "--urls", "http://0.0.0.0:5999", "--data", Path.Combine(m_Dir, "c.db")));
}
