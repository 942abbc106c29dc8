/*
 * Checks how QoWebView loads, refuses, drops and fails pages, and how QoUtil.SetWebView opens or
 * closes a policy page. PageServer listens on a free loopback port, answers from a background task
 * and counts requests, so tests can tell a fetch from a cached page. A load test builds a UiBench,
 * calls LoadURL and waits until the view's state leaves Loading before it asserts. The policy
 * tests change the static QoConfig.WWW_POLICY_HOST, so they save it, put it back in Dispose and
 * share the static-state collection.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Assets.Parlowen;

namespace Qo.Tests.Framework;

// A page server on 127.0.0.1 answering every path with one page; unknown content is not guessed.
internal sealed class PageServer : IDisposable
{
    private readonly HttpListener m_Listener = new();

    public PageServer(string body, string contentType = "text/html; charset=utf-8")
    {
        // HttpListener needs a concrete port in its prefix. Binding the probe to port 0 lets the
        // system pick a free one, and the probe must stop before the listener can take that port.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Address = $"http://127.0.0.1:{port}/";
        m_Listener.Prefixes.Add(Address);
        m_Listener.Start();
        // Requests are served one at a time off the test's thread, so the test can go on running
        // frames while a reply is written.
        _ = Task.Run(async () =>
        {
            while (m_Listener.IsListening)
            {
                HttpListenerContext context;
                try
                {
                    context = await m_Listener.GetContextAsync();
                }
                catch (Exception)
                {
                    // Closing the listener makes the pending GetContextAsync throw, and this
                    // return is how the loop ends.
                    return;
                }
                // Counted before the reply is written, so a test that has seen the page also finds
                // its request in the count.
                Requests++;
                var bytes = Encoding.UTF8.GetBytes(body);
                // Headers go out with the first write to the body, so the content type has to be
                // set before it.
                context.Response.ContentType = contentType;
                await context.Response.OutputStream.WriteAsync(bytes);
                context.Response.Close();
            }
        });
    }

    /// <summary>
    /// Ends with a slash, as a listener prefix must; tests append a page name directly.
    /// </summary>
    public string Address { get; }

    public int Requests { get; private set; }

    public void Dispose() => m_Listener.Close();
}

public class UiWebViewTests
{
    private static QoWebView View(UiBench bench)
    {
        var view = QoUi.Node("WebView", bench.Canvas.transform).AddComponent<QoWebView>();
        QoUi.Stretch(view.gameObject, 100, 100, 100, 100);
        return view;
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.org/x")]
    [InlineData("")]
    public void RefusesAnythingButHttpAndHttpsWithoutFetching(string address)
    {
        using var bench = new UiBench();
        var view = View(bench);
        view.Show();

        Assert.False(view.LoadURL(address));

        Assert.Equal(QoWebView.PageState.Refused, view.state);
        // Nothing in flight right after the call shows that the address was turned down before any
        // work was started, so this test needs no wait.
        Assert.Equal(0, bench.App.App.MainThread.InFlight);
        Assert.Equal("", view.pageText);
    }

    [Fact]
    public void LoadedPageShowsItsReadableTextAndShowsItselfWhenAsked()
    {
        // Declared before the bench because using declarations are disposed in reverse order: the
        // application ends first, then the server it may still be asking.
        using var server = new PageServer("<html><head><title>이용 약관</title><script>steal()</script></head><body><p>제1조 목적</p></body></html>");
        using var bench = new UiBench();
        var view = View(bench);
        // The test never calls Show, so isVisible can only become true through this flag.
        view.showOnLoaded = true;
        int loaded = 0;
        view.Loaded += _ => loaded++;

        Assert.True(view.LoadURL(server.Address + "provision.html"));
        Assert.Equal(QoWebView.PageState.Loading, view.state);
        bench.App.WaitUntil(() => view.state != QoWebView.PageState.Loading, "the page reply");

        Assert.Equal(QoWebView.PageState.Loaded, view.state);
        Assert.Equal("이용 약관", view.pageTitle);
        // The title goes to pageTitle alone, and the script's content reaches neither property.
        Assert.Equal("제1조 목적", view.pageText);
        Assert.True(view.isVisible);
        Assert.Equal(1, loaded);

        // The state is Loaded straight after the call and the server still counts one request, so
        // the second load is answered from the cache.
        view.LoadURL(server.Address + "provision.html");
        Assert.Equal(QoWebView.PageState.Loaded, view.state);
        Assert.Equal(1, server.Requests);
        // Without its cached copy the same address has to be fetched again, which shows as
        // Loading.
        view.ClearCache();
        view.LoadURL(server.Address + "provision.html");
        Assert.Equal(QoWebView.PageState.Loading, view.state);
    }

    [Fact]
    public void StoppedLoadIsDroppedWhenItsReplyArrives()
    {
        using var server = new PageServer("<p>late</p>");
        using var bench = new UiBench();
        var view = View(bench);

        view.LoadURL(server.Address);
        view.Stop();
        // Waits on the main thread's counters and not on the view's state, because a dropped reply
        // is meant to leave no mark on the view.
        bench.App.WaitUntil(() => bench.App.App.MainThread.InFlight == 0 && bench.App.App.MainThread.Pending == 0, "the dropped reply");
        bench.App.Frames(1);

        Assert.Equal(QoWebView.PageState.Empty, view.state);
        Assert.Equal("", view.pageText);
    }

    [Fact]
    public void ContentThatIsNotTextIsReportedAsNotLoaded()
    {
        // The server leaves the status at its default of 200, so Failed has to come from the
        // content and not from the HTTP reply.
        using var server = new PageServer("PK\u0003\u0004", "application/zip");
        using var bench = new UiBench();
        var view = View(bench);

        view.LoadURL(server.Address);
        bench.App.WaitUntil(() => view.state != QoWebView.PageState.Loading, "the page reply");

        Assert.Equal(QoWebView.PageState.Failed, view.state);
    }

    [Fact]
    public void APageThatCannotBeReadSaysWhyInTheLog()
    {
        using var silent = new TestKit.HostileWebServer(TestKit.HostileWebServer.Mode.BadStatusLine);
        // Has to exist before the load starts, so that the line written on failure is captured.
        using var log = new TestKit.LogLines();
        using var bench = new UiBench();
        var view = View(bench);

        view.LoadURL(silent.Host + "/policy");
        bench.App.WaitUntil(() => view.state != QoWebView.PageState.Loading, "the page reply");

        Assert.Equal(QoWebView.PageState.Failed, view.state);
        Assert.Contains(log.Lines, l => l.Contains("could not read", StringComparison.Ordinal) && l.Contains("status line", StringComparison.Ordinal));
    }

    [Fact]
    public void EmptyTitleClosesTheViewAndItsParent()
    {
        using var bench = new UiBench();
        var parent = QoUi.Node("PolicyPage", bench.Canvas.transform);
        var view = QoUi.Node("WebView", parent.transform).AddComponent<QoWebView>();
        // Visible and showOnLoaded are both turned on first, so the false values below prove that
        // the empty title reset them.
        view.Show();
        view.showOnLoaded = true;

        Assert.Equal("", QoUtil.SetWebView(view, parent, ""));

        Assert.False(view.isVisible);
        Assert.False(view.showOnLoaded);
        Assert.False(parent.activeSelf);
    }
}

[Collection(StaticStateCollection.Name)]
public sealed class UiWebViewPolicyTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so the host is read before the case changes it.
    /// </summary>
    private readonly string m_Host = QoConfig.WWW_POLICY_HOST;

    public void Dispose() => QoConfig.WWW_POLICY_HOST = m_Host;

    /// <summary>
    /// TrainingGuide has no row in the sheet loaded below: its heading comes back empty, yet its
    /// page is still opened.
    /// </summary>
    [Theory]
    [InlineData("TermsOfUse", "provision.html", "이용 약관")]
    [InlineData("PrivacyPolicy", "privacy.html", "개인정보 처리방침")]
    [InlineData("TrainingGuide", "training.html", "")]
    public void PolicyTitleLoadsItsPageOverTheViewsRectangle(string title, string page, string heading)
    {
        using var bench = new UiBench();
        LocalizationManager.LoadSheet(CsvTable.Parse("Key,Korean\nJoin.TermsOfUse,이용 약관\nJoin.PrivacyPolicy,개인정보 처리방침"));
        LocalizationManager.Language = "Korean";
        QoConfig.WWW_POLICY_HOST = "https://policy.example.org/";
        var parent = QoUi.Node("PolicyPage", bench.Canvas.transform);
        parent.SetActive(false);
        var view = QoUi.Node("WebView", parent.transform).AddComponent<QoWebView>();
        QoUi.Place(view.gameObject, new(0.5f, 0.5f), new(0.5f, 0.5f), System.Numerics.Vector2.Zero, new(1000, 600));

        Assert.Equal(heading, QoUtil.SetWebView(view, parent, title));
        // Drops the fetch so the result does not hang on a reply from that host; url, visibility
        // and showOnLoaded must survive the stop.
        view.Stop();

        Assert.True(parent.activeSelf);
        Assert.True(view.isVisible);
        Assert.True(view.showOnLoaded);
        Assert.Equal("https://policy.example.org/" + page, view.url);
        // The 1000 by 600 view is centred on a 1920 by 1080 screen: (1920 - 1000) / 2 = 460 and
        // (1080 - 600) / 2 = 240.
        Assert.Equal(new Engine.Rendering.RectF(460, 240, 1000, 600), view.frame);
    }
}
