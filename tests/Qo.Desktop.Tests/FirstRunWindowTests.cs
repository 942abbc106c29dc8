using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Raylib_cs;

namespace Qo.Desktop.Tests;

/// <summary>
/// A learner's first start of the real program with the local server: version check, opening page, the three
/// sign-up steps with the mailed confirmation link, the content download and the home page; then a restart
/// that signs in by the stored token.
/// </summary>
/// <remarks>Positions are those of the default 1280x720 window; every wait is bounded and polls the log or the window.</remarks>
[Collection(WindowCollection.Name)]
public sealed partial class FirstRunWindowTests : IDisposable
{
    private const string EMAIL = "first.run@example.com";
    private const string PASSWORD = "secret123";
    private const int WIDTH = 1280;
    private const int HEIGHT = 720;
    private static readonly TimeSpan s_Stage = TimeSpan.FromSeconds(60);

    private readonly string m_Folder = Directory.CreateTempSubdirectory("qo-first-run-").FullName;

    public void Dispose() => Directory.Delete(m_Folder, true);

    // Fresh server data, preferences and settings: this is the first start on this computer.
    private Dictionary<string, string?> Environment() => new()
    {
        ["QO_DEVSERVER_DATA"] = Path.Combine(m_Folder, "server"),
        ["XDG_DATA_HOME"] = Path.Combine(m_Folder, "data"),
        ["XDG_CONFIG_HOME"] = Path.Combine(m_Folder, "config"),
        [ServerSettings.FILE_ENV] = Path.Combine(m_Folder, "no-settings.json"),
        // The device says English: only the command line asks for Korean.
        ["LANG"] = "en_US.UTF-8",
        ["LC_ALL"] = null,
    };

    [XDoToolFact]
    public void First_run_signs_up_with_the_mailed_link_reaches_home_and_the_next_start_signs_in_by_token()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "QO_REQUIRE_DISPLAY=1 but DISPLAY is not set: the window tests cannot run");
        using (var run = new RunningProgram(Environment()))
        {
            var (window, _) = SignUpToHome(run);

            window.Key("Escape");
            Assert.True(run.WaitForExit(TimeSpan.FromSeconds(20)) == 0, $"the program did not end cleanly on Escape\n{run.Log}");
        }

        // The next start goes past the opening page by the stored token, without any input.
        using (var again = new RunningProgram(Environment()))
        {
            again.WaitForLog(SceneLine("2_Home"), "the home page signed in by the stored token");
            again.FindWindow().WaitFor("the home page after the restart", HomeShowsEveryCourse);
        }
        var prefs = File.ReadAllText(Path.Combine(m_Folder, "data", "qo", "prefs", "preferences.json"));
        Assert.Contains("Korean", prefs, StringComparison.Ordinal);
    }

    // The three sign-up steps with the mailed link and the download, as a learner on this computer for the first time;
    // returns the window on the home page and the local server's port.
    private static (Window window, int port) SignUpToHome(RunningProgram run)
    {
        int port = int.Parse(run.WaitForLog(ServerLine(), "the local server's address").Groups[1].Value, CultureInfo.InvariantCulture);
        run.WaitForLog(SceneLine("1_Login"), "the opening page after the version check");
        var window = run.FindWindow();

        // Opening page: the texts of the sheets read during the version check are drawn (title in Hangul, buttons).
        window.WaitFor("the opening page with its title and sign-in button", s =>
            IsBlue(s[790, 365]) && s.Count(180, 350, 340, 45, IsInk) > 800 && s.Count(900, 400, 110, 30, IsInk) > 100);
        window.Click(950, 415);

        // Step 1: e-mail, password and the required consent; "Next" turns blue only when all three are given.
        window.WaitFor("the sign-up form with its disabled Next button", s => IsWhite(s[640, 200]) && IsGrey(s[450, 600]));
        window.Type(640, 272, EMAIL);
        window.Type(600, 373, PASSWORD);
        window.Click(430, 437);
        window.WaitFor("the enabled Next button", s => IsBlue(s[450, 600]));
        window.Click(640, 583);

        // Step 2: the mail is in the log and in the mail folder; its link confirms the address.
        var mail = run.WaitForLog(MailLine(), "the confirmation mail in the log");
        Assert.Contains("/ko/", mail.Groups[1].Value, StringComparison.Ordinal);
        string link = ConfirmationLink(port, run.WaitForLog(MailFileLine(), "the mail's file in the log").Groups[1].Value);
        Assert.Equal(mail.Groups[1].Value, link);
        window.WaitFor("the confirmation page", s => IsBlue(s[450, 405]) && IsWhite(s[640, 200]) && !IsWhite(s[640, 120]));
        using (var http = new HttpClient { Timeout = TimeSpan.FromSeconds(20) })
            Assert.Contains("\"statusCode\":\"200\"", http.GetStringAsync(new Uri(link)).GetAwaiter().GetResult(), StringComparison.Ordinal);
        window.Click(640, 390);

        // Step 3: the profile; "Finish" needs nickname, school and job.
        window.WaitFor("the profile form with its disabled Finish button", s => IsWhite(s[640, 100]) && IsGrey(s[450, 590]));
        window.Type(640, 284, "Tester");
        window.Type(640, 385, "QoSchool");
        window.Click(640, 486);
        window.WaitFor("the job list", s => IsWhite(s[640, 547]) && s.Count(430, 535, 120, 25, IsInk) > 80);
        window.Click(460, 547);
        window.WaitFor("the enabled Finish button", s => IsBlue(s[450, 590]));
        window.Click(640, 572);

        // The version check runs again for the signed-in learner and asks before downloading the content.
        run.WaitForLog(SceneLine("0_VersionCheck"), "the second version check", after: mail.Index);
        window.WaitFor("the download prompt over the dimmed page", s => IsBlue(s[450, 425]) && IsWhite(s[640, 350]) && IsDim(s[100, 100]));
        window.Click(640, 410);
        run.WaitForLog(SceneLine("2_Home"), "the home page");
        window.WaitFor("every course tile of the common bundle with its title", HomeShowsEveryCourse);
        return (window, port);
    }

    // Triage, PPE, neurological assessment, medication and diagnostic tests, each with its picture and its title.
    private static bool HomeShowsEveryCourse(Screenshot s)
    {
        (int x, Func<Color, bool> hue)[] tiles =
        [
            (130, c => c.R > 170 && c.G < 100 && c.B < 100),
            (360, c => c.B > 160 && c.R < 70 && c.G is > 100 and < 160),
            (590, c => c.R > 100 && c.B > 190 && c.G < 120),
            (820, c => c.G > 120 && c.R < 70 && c.B < 120),
            (1050, c => c.R > 180 && c.G is > 80 and < 140 && c.B < 50),
        ];
        return tiles.All(t => t.hue(s[t.x, 380]) && s.Count(t.x - 20, 478, 150, 26, IsInk) > 60);
    }

    // The link as the mail's file holds it; the development outbox, which hands out codes, stays shut to this process.
    private static string ConfirmationLink(int port, string mailFile)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(20) };
        using var outbox = http.GetAsync(new Uri($"http://127.0.0.1:{port}/dev/outbox?email={Uri.EscapeDataString(EMAIL)}")).GetAwaiter().GetResult();
        Assert.Equal(System.Net.HttpStatusCode.Forbidden, outbox.StatusCode);
        string body = File.ReadAllText(mailFile);
        Assert.Contains(EMAIL, body, StringComparison.Ordinal);
        return body.TrimEnd().Split('\n').Last().Trim();
    }

    private static bool IsBlue(Color c) => c.B > 200 && c.R < 110 && c.G > 120;
    private static bool IsWhite(Color c) => c.R > 250 && c.G > 250 && c.B > 250;
    private static bool IsGrey(Color c) => Math.Abs(c.R - c.G) < 6 && Math.Abs(c.G - c.B) < 6 && c.R is > 200 and < 235;
    private static bool IsDim(Color c) => c.R < 140 && c.G < 140 && c.B < 150;
    private static bool IsInk(Color c) => c.R < 120 && c.G < 120 && c.B < 130;

    [GeneratedRegex(@"local training server at http://127\.0\.0\.1:(\d+)/")]
    private static partial Regex ServerLine();

    [GeneratedRegex(@"Mail to first\.run@example\.com: [^\n]*\n(?:[^\n]*\n)*?(http://\S*/certificate/\S+)")]
    private static partial Regex MailLine();

    [GeneratedRegex(@"\(the whole mail: (/\S+\.txt)\)")]
    private static partial Regex MailFileLine();

    private static Regex SceneLine(string scene) => new($@"scene opened: {Regex.Escape(scene)}\r?$", RegexOptions.Multiline);

    /// <summary>The program started with --lang ko, its log read as it is written.</summary>
    internal sealed class RunningProgram : IDisposable
    {
        private readonly Process m_Process;
        private readonly StringBuilder m_Log = new();
        private readonly Lock m_Lock = new();

        public RunningProgram(IReadOnlyDictionary<string, string?> environment, IEnumerable<string>? args = null)
        {
            m_Process = DesktopProcess.Start(args ?? ["--lang", "ko"], environment);
            m_Process.ErrorDataReceived += (_, e) => Append(e.Data);
            m_Process.OutputDataReceived += (_, e) => Append(e.Data);
            m_Process.BeginErrorReadLine();
            m_Process.BeginOutputReadLine();
        }

        public string Log
        {
            get
            {
                lock (m_Lock) return m_Log.ToString();
            }
        }

        private void Append(string? line)
        {
            if (line is null) return;
            lock (m_Lock) m_Log.Append(line).Append('\n');
        }

        public Match WaitForLog(Regex pattern, string what, int after = 0)
        {
            var end = DateTime.UtcNow + s_Stage;
            while (true)
            {
                var match = pattern.Match(Log, Math.Min(after, Log.Length));
                if (match.Success) return match;
                Assert.False(m_Process.HasExited, $"the program ended (exit {(m_Process.HasExited ? m_Process.ExitCode : 0)}) before {what}\n{Log}");
                Assert.True(DateTime.UtcNow < end, $"no {what} within {s_Stage.TotalSeconds} s\n{Log}");
                Thread.Sleep(100);
            }
        }

        public Window FindWindow()
        {
            string id = DesktopProcess.XDoTool("search", "--sync", "--onlyvisible", "--pid", m_Process.Id.ToString(CultureInfo.InvariantCulture)).Split('\n')[0];
            return new Window(this, id);
        }

        public int WaitForExit(TimeSpan timeout)
        {
            if (!m_Process.WaitForExit(timeout)) return -1;
            m_Process.WaitForExit();
            return m_Process.ExitCode;
        }

        public void Dispose()
        {
            if (!m_Process.HasExited) m_Process.Kill(entireProcessTree: true);
            m_Process.WaitForExit();
            m_Process.Dispose();
        }

        public void CheckRunning(string what) =>
            Assert.False(m_Process.HasExited, $"the program ended while waiting for {what}\n{Log}");
    }

    /// <summary>The program's window, driven by xdotool and read back from the X server.</summary>
    internal sealed class Window(RunningProgram program, string id)
    {
        public Screenshot? Grab() => WindowCapture.Grab(ulong.Parse(id, CultureInfo.InvariantCulture), WIDTH, HEIGHT);

        public void WaitFor(string what, Func<Screenshot, bool> shows)
        {
            var end = DateTime.UtcNow + s_Stage;
            Screenshot? last = null;
            while (DateTime.UtcNow < end)
            {
                program.CheckRunning(what);
                last = WindowCapture.Grab(ulong.Parse(id, CultureInfo.InvariantCulture), WIDTH, HEIGHT);
                if (last is not null && shows(last)) return;
                Thread.Sleep(150);
            }
            Assert.Fail($"the window did not show {what} within {s_Stage.TotalSeconds} s (last read {(last is null ? "failed" : "did not match")})\n{program.Log}");
        }

        // The raw button events make a press and its release in one frame count; the pause keeps them apart anyway.
        public void Click(int x, int y)
        {
            DesktopProcess.XDoTool("mousemove", "--window", id, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
            Thread.Sleep(100);
            DesktopProcess.XDoTool("mousedown", "1");
            Thread.Sleep(100);
            DesktopProcess.XDoTool("mouseup", "1");
            Thread.Sleep(200);
        }

        // Clicks until the window shows what the click should bring, for controls that answer a moment late.
        public void ClickUntil(int x, int y, string what, Func<Screenshot, bool> shows)
        {
            for (int attempt = 0; attempt < 3; attempt++)
            {
                Click(x, y);
                var end = DateTime.UtcNow + TimeSpan.FromSeconds(3);
                while (DateTime.UtcNow < end)
                {
                    program.CheckRunning(what);
                    if (WindowCapture.Grab(ulong.Parse(id, CultureInfo.InvariantCulture), WIDTH, HEIGHT) is { } s && shows(s)) return;
                    Thread.Sleep(150);
                }
            }
            Assert.Fail($"the window did not show {what} after three clicks\n{program.Log}");
        }

        public void Type(int x, int y, string text)
        {
            Click(x, y);
            DesktopProcess.XDoTool("type", "--delay", "40", text);
            Thread.Sleep(200);
        }

        public void Key(string key) => DesktopProcess.XDoTool("key", "--clearmodifiers", key);
    }
}
