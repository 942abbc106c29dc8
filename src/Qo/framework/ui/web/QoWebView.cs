using System.Net.Http.Headers;
using System.Text;
using Qo.Engine;
using Qo.Engine.Rendering;

namespace Qo;

// The in-app web view: a panel drawn above every canvas over a screen rectangle, showing the readable text of
// a web page with a button that opens the page in the system browser. Pages are fetched off the main thread;
// the reply comes back through the engine's main-thread queue. Only http and https addresses are loaded.
public sealed partial class QoWebView : Behaviour
{
    public enum PageState
    {
        Empty,
        Loading,
        Loaded,
        Failed,
        Refused,
    }

    private const int MAX_PAGE_BYTES = 2 * 1024 * 1024;

    private static readonly HttpClient s_Http = CreateClient();

    private readonly Dictionary<string, (string title, string text)> m_Cache = new(StringComparer.Ordinal);
    private CancellationTokenSource? m_Loading;
    private int m_Generation;
    private RectF? m_Frame;
    private bool m_FollowOwnRect;

    // Show the panel by itself once a page has been read.
    public bool showOnLoaded;
    public bool showCloseButton = true;

    public string url { get; private set; } = "";
    public PageState state { get; private set; } = PageState.Empty;
    public string pageTitle { get; private set; } = "";
    public string pageText { get; private set; } = "";
    public bool isVisible { get; private set; }

    public event Action<QoWebView>? Loaded;

    // Null frame: the whole screen.
    public RectF? frame => m_Frame;

    public void SetFrame(RectF screenRectYDown)
    {
        m_FollowOwnRect = false;
        m_Frame = screenRectYDown;
        PlacePanel();
    }

    public void SetFullScreenFrame()
    {
        m_FollowOwnRect = false;
        m_Frame = null;
        PlacePanel();
    }

    // Lays the view over its own UI rectangle, as a native view would be, and keeps it there when the
    // screen changes size.
    public void FrameOwnRect()
    {
        if (transform is not Engine.Ui.RectTransform rt) return;
        m_FollowOwnRect = true;
        m_Frame = rt.ScreenRectYDown;
        PlacePanel();
    }

    protected override void LateUpdate()
    {
        if (!isVisible || !m_FollowOwnRect || transform is not Engine.Ui.RectTransform rt) return;
        var now = rt.ScreenRectYDown;
        if (m_Frame == now) return;
        m_Frame = now;
        PlacePanel();
    }

    public void Show()
    {
        isVisible = true;
        ShowPanel(true);
    }

    public void Hide()
    {
        isVisible = false;
        ShowPanel(false);
    }

    public void ClearCache() => m_Cache.Clear();

    public void Stop()
    {
        m_Generation++;
        m_Loading?.Cancel();
        m_Loading = null;
        if (state == PageState.Loading) SetState(PageState.Empty, "", "");
    }

    // Starts reading a page; false (and nothing fetched) for anything but an http or https address.
    public bool LoadURL(string? address)
    {
        Stop();
        if (!SystemBrowser.TryGetWebAddress(address, out var uri))
        {
            url = address ?? "";
            Log.Warning("The web view refused an address that is not http or https");
            SetState(PageState.Refused, "", "");
            return false;
        }
        url = uri.AbsoluteUri;
        if (m_Cache.TryGetValue(url, out var cached))
        {
            SetState(PageState.Loaded, cached.title, cached.text);
            return true;
        }
        SetState(PageState.Loading, "", "");
        var app = gameObject.App;
        int generation = m_Generation;
        var cancel = m_Loading = new CancellationTokenSource();
        app.MainThread.BeginWork();
        _ = Task.Run(async () =>
        {
            var (ok, title, text) = await Fetch(uri, cancel.Token).ConfigureAwait(false);
            app.MainThread.Post(() => OnFetched(generation, uri.AbsoluteUri, ok, title, text));
            app.MainThread.EndWork();
        }, CancellationToken.None);
        return true;
    }

    public bool OpenInBrowser() => SystemBrowser.Open(url);

    private void OnFetched(int generation, string address, bool ok, string title, string text)
    {
        if (!this || generation != m_Generation) return;
        m_Loading = null;
        if (!ok)
        {
            SetState(PageState.Failed, "", "");
            return;
        }
        m_Cache[address] = (title, text);
        SetState(PageState.Loaded, title, text);
        if (showOnLoaded) Show();
        Loaded?.Invoke(this);
    }

    private void SetState(PageState next, string title, string text)
    {
        state = next;
        pageTitle = title;
        pageText = text;
        RefreshPanel();
    }

    private static async Task<(bool ok, string title, string text)> Fetch(Uri uri, CancellationToken cancel)
    {
        try
        {
            using var reply = await s_Http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
            if (!reply.IsSuccessStatusCode) return (false, "", "");
            string media = reply.Content.Headers.ContentType?.MediaType ?? "text/html";
            if (!media.StartsWith("text/", StringComparison.OrdinalIgnoreCase)) return (false, "", "");
            var body = await ReadLimited(reply.Content, cancel).ConfigureAwait(false);
            if (media.Equals("text/plain", StringComparison.OrdinalIgnoreCase)) return (true, "", body.Trim());
            var (title, text) = WebPageText.FromHtml(body);
            return (true, title, text);
        }
        catch (Exception)
        {
            // Whatever went wrong, the view says the page could not be read; the reply always comes.
            return (false, "", "");
        }
    }

    private static async Task<string> ReadLimited(HttpContent content, CancellationToken cancel)
    {
        await using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
        {
            int keep = Math.Min(read, MAX_PAGE_BYTES - (int)buffer.Length);
            buffer.Write(chunk, 0, keep);
            if (buffer.Length >= MAX_PAGE_BYTES) break;
        }
        var encoding = Encoding.UTF8;
        if (content.Headers.ContentType?.CharSet is { Length: > 0 } charset)
        {
            try
            {
                encoding = Encoding.GetEncoding(charset.Trim('"'));
            }
            catch (ArgumentException)
            {
            }
        }
        return encoding.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler { AllowAutoRedirect = true, MaxAutomaticRedirections = 5 };
        var client = new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(20) };
        client.DefaultRequestHeaders.Accept.Add(new MediaTypeWithQualityHeaderValue("text/html"));
        client.DefaultRequestHeaders.Accept.Add(new MediaTypeWithQualityHeaderValue("text/plain", 0.9));
        return client;
    }

    protected override void OnDisable()
    {
        Stop();
        ShowPanel(false);
    }

    protected override void OnEnable()
    {
        if (isVisible) ShowPanel(true);
    }

    protected override void OnDestroy()
    {
        Stop();
        DestroyPanel();
    }
}
