/*
 * Checks the HTTP side of the dev server: form encodings, a second server on a taken port, and
 * what may appear in the log. The tests share one running server through ServerFixture, which
 * sends the requests, creates learners and collects the log lines. Because of that sharing, a test
 * that changes a setting of the fixture or a static hook also sets it back.
 */
using Qo.Web;

namespace Qo.DevServer.Tests;

public sealed class TransportTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    [Fact]
    public async Task FormsArriveUrlEncodedOrMultipartAndInTheBodyOfAGet()
    {
        // This flag belongs to the shared fixture and decides how FormAsync encodes its fields. It
        // is switched off again below, so the sign-in goes out URL-encoded.
        server.Multipart = true;
        var email = ServerFixture.NewEmail();
        var longPassword = new string('p', 120);
        var signup = await server.FormAsync(HttpMethod.Post, "user/signup", null,
            ("clientver", "1.0.0"), ("platform", "Linux"), ("user_email", email), ("user_pw", ServerFixture.B64(longPassword)), ("signup_type", "email"), ("marketing_consent", "0"));
        Assert.Equal("200", signup.Status);
        var token = signup.Obj["token"]!.GetValue<string>();
        server.Multipart = false;
        // The client sends its default fields as the body of a GET too.
        var byToken = await server.FormAsync(HttpMethod.Get, "user/signin", token, ("clientver", "1.0.0"), ("deviceos", "Linux"));
        Assert.Equal("200", byToken.Status);
    }

    [Fact]
    public async Task ATakenPortFailsTheStartAndLeavesTheRunningServerAlone()
    {
        await using var second = new DevServerHost();
        var options = new DevServerOptions { Url = $"http://127.0.0.1:{server.Base.Port}", DatabasePath = Path.Combine(Path.GetTempPath(), $"qo-dup-{Guid.NewGuid():N}.db"), ConsoleLogging = false };
        // ThrowsAny also accepts types derived from IOException, so the test does not depend on
        // the exact exception the web server raises.
        await Assert.ThrowsAnyAsync<IOException>(() => second.StartAsync(options));
        // Creating a learner and signing in needs a working server, so this proves the first one
        // still serves requests after the failed start.
        Assert.Equal("200", (await server.FormAsync(HttpMethod.Get, "user/signin", (await server.NewLearnerAsync()).Token)).Status);
        // File.Delete does nothing when the file is missing, so this works whether or not the
        // failed start got as far as creating the database.
        File.Delete(options.DatabasePath);
    }

    [Fact]
    public async Task ARecordTheServerCannotReadIsNamedInItsOwnLogNotTheApplications()
    {
        var (_, token) = await server.NewLearnerAsync();
        var application = new System.Collections.Concurrent.ConcurrentQueue<string>();
        // This hook is set through a static method, not on the server, so the finally block must
        // clear it or later tests would still write to this queue.
        Qo.Model.QoJson.ReportProblemsTo(application.Enqueue);
        try
        {
            // The text breaks off inside the literal true, so it already fails as JSON, before any
            // field can be checked.
            var reply = await server.SendAsync(HttpMethod.Post, "scenario/new", token, json: "{\"scenario_type\": tri");
            Assert.Equal(Qo.Web.QoStatusCode.FailValidation.WireText(), reply.Status);
        }
        finally
        {
            Qo.Model.QoJson.ReportProblemsTo(null);
        }
        Assert.Contains(server.Log.Lines, l => l.StartsWith("JSON: cannot read RequestScenarioClass", StringComparison.Ordinal));
        // The empty queue is the other half of the check: the problem went to the server's log and
        // did not reach the application's hook.
        Assert.Empty(application);
    }

    [Fact]
    public async Task MailsReachTheLogButATemporaryPasswordAndTokensNever()
    {
        var (email, token) = await server.NewLearnerAsync("log-secret");
        Assert.Equal("200", (await server.SendAsync(HttpMethod.Get, "user/password/certification/email/" + email)).Status);
        // LatestCodeAsync supplies the real secret values, so the log can be searched for exactly
        // what was sent. The certification code is expected in the log, the temporary password is
        // not.
        var code = await server.LatestCodeAsync(email, "temporary_password");
        var certification = await server.LatestCodeAsync(email, "certification");
        var log = string.Join("\n", server.Log.Lines);
        Assert.Contains(certification, log, StringComparison.Ordinal);
        // Single returns the one matching line and fails on none or several. The Korean words mean
        // "temporary password" and tell this mail apart from others to the same address.
        var mail = Assert.Single(server.Log.Lines, l => l.Contains(email, StringComparison.Ordinal) && l.Contains("임시 비밀번호", StringComparison.Ordinal));
        Assert.Contains("****", mail, StringComparison.Ordinal);
        Assert.DoesNotContain(code, mail, StringComparison.Ordinal);
        Assert.DoesNotContain(token, log, StringComparison.Ordinal);
        // The password is searched for in the encoded form the forms carry and, below, as plain
        // text.
        Assert.DoesNotContain(ServerFixture.B64("log-secret"), log, StringComparison.Ordinal);
        Assert.DoesNotContain("log-secret", log, StringComparison.Ordinal);
    }
}
