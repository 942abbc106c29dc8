/*
 * Points the client's download and request code at servers that stall, redirect badly, send too
 * much or send nonsense. The constructor registers HTTP clients with very short limits on App, so
 * failures arrive within seconds, and Restore disposes them. Download waits for an asset to finish
 * and returns it for inspection; the last two tests go through Api and check the alerts, the log
 * and the callbacks instead.
 */
using Qo.TestKit;
using Qo.Web;

namespace Qo.Tests.Server;

// Downloads and exchanges against a server that misbehaves on purpose: each must end, with a failure the
// learner is told about, in bounded time and memory.
public sealed class HostileReplyTests : ClientTestBase
{
    /// <summary>
    /// The silence limit lies well below the total limit, so a mute server fails after 400 ms,
    /// while one that keeps trickling bytes gets past it and is ended by the 2 s total.
    /// </summary>
    private static readonly QoHttpSettings s_Short = new()
    {
        AssetSilenceTimeout = TimeSpan.FromMilliseconds(400),
        AssetTotalTimeout = TimeSpan.FromSeconds(2),
        AssetMaxBytes = 1024 * 1024,
        ServerRequestTimeout = TimeSpan.FromSeconds(5),
    };

    private readonly QoHttpClients m_Http = new(s_Short);

    /// <summary>
    /// Runs after the base constructor, so these clients are registered on an App that already
    /// exists.
    /// </summary>
    public HostileReplyTests() => m_Http.RegisterOn(App);

    protected override void Restore() => m_Http.Dispose();

    private AssetDownload Download(string url, long statedSize = 0)
    {
        var download = AssetDownload.Get(url, statedSize);
        // Waits for the end, whether success or failure; the frame limit turns a download that
        // hangs into a failed test.
        Test.WaitUntil(() => download.IsDone, $"the download of {url} to end", maxFrames: 600);
        return download;
    }

    /// <summary>
    /// Each row pairs a kind of bad reply with a part of the error it must produce, so a download
    /// that fails for another reason does not pass.
    /// </summary>
    [Theory]
    [InlineData(HostileWebServer.Mode.Silent, "no reply in time")]
    [InlineData(HostileWebServer.Mode.RedirectToFile, "not http or https")]
    [InlineData(HostileWebServer.Mode.RedirectLoop, "redirects")]
    [InlineData(HostileWebServer.Mode.HugeLength, "larger than allowed")]
    [InlineData(HostileWebServer.Mode.EndlessBody, "larger than allowed")]
    [InlineData(HostileWebServer.Mode.CutShort, "IOException")]
    [InlineData(HostileWebServer.Mode.Trickle, "took too long")]
    public void EveryHostileAssetReplyEndsTheDownloadAsAFailure(HostileWebServer.Mode mode, string reason)
    {
        using var server = new HostileWebServer(mode);
        var download = Download(server.Host + "/1.0.0/Android/record.json");
        Assert.False(download.IsSuccess);
        Assert.True(download.IsNetworkError, mode.ToString());
        Assert.Contains(reason, download.Error, StringComparison.Ordinal);
        Assert.Null(download.Data);
    }

    /// <summary>
    /// The stated size is an inclusive limit: a body of 100 bytes is refused against 10 and
    /// accepted against 100.
    /// </summary>
    [Fact]
    public void ABodyLongerThanTheRecordStatesIsRefused()
    {
        using var server = new LoopbackWebServer();
        server.Serve("/bundle", new string('b', 100));
        Assert.Contains("larger than allowed", Download(server.Host + "/bundle", statedSize: 10).Error, StringComparison.Ordinal);
        var whole = Download(server.Host + "/bundle", statedSize: 100);
        Assert.True(whole.IsSuccess);
        Assert.Equal(100, whole.Data!.Length);
    }

    [Fact]
    public void ABadStatusLineIsLoggedEscapedAndTheLearnerHearsOfTheNetwork()
    {
        using var server = new HostileWebServer(HostileWebServer.Mode.BadStatusLine);
        using var log = new LogLines();
        Api.HOST = server.Host + "/";

        var got = Exchange(cb => Api.GetStatusList(cb));

        // A reply that cannot be parsed gives the caller no response, and the alert speaks of the
        // network.
        Assert.Null(got);
        Assert.Equal([Assets.Parlowen.LocalizationManager.Localize("NetworkErrorMent")], Alerts.Select(a => a.Message));
        var line = Assert.Single(log.Lines, l => l.Contains("GET ", StringComparison.Ordinal) && l.Contains("status line", StringComparison.Ordinal));
        // Raw control characters from the server could alter a terminal that shows the log. The
        // escape character must appear as the visible text \x1B.
        Assert.DoesNotContain(line, c => c is '\u001b' or '\u0007' or '\r');
        Assert.Contains(@"\x1B[31m", line, StringComparison.Ordinal);
    }

    [Fact]
    public void JsonThatIsNotAnEnvelopeShowsTheServerErrorAndRunsTheWaitingCaller()
    {
        using var server = new HostileWebServer(HostileWebServer.Mode.JsonNotEnvelope);
        // Built by hand because this test needs the second handler of HandleHttpResponse, the one
        // for callers left without a usable reply.
        var request = new HttpRequest(server.Host + "/education/my/list", HTTPMethods.Get, (req, resp) =>
            Api.HandleHttpResponse(req, resp, _ => Trail.Add("callback"), () => Trail.Add("no reply")));
        request.Send();
        WaitIdle();

        var alert = Assert.Single(Alerts);
        Assert.Equal(Api.SERVER_ERROR_ALERT, alert.Message);
        // Closes the alert as a learner would; after that the waiting caller must have run, and
        // the normal callback must not.
        alert.Callback?.Invoke(true);
        Assert.Equal(["alert", "no reply"], Trail);
    }
}
