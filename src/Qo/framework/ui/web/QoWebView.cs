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

    private readonly Dictionary<string, (string title, string text)> m_Cache = new(StringComparer.Ordinal);
    private BackgroundWorkHandle? m_Loading;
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
        var http = Web.QoHttpClients.Of(gameObject.App);
        string pageAddress = uri.AbsoluteUri;
        m_Loading = gameObject.App.MainThread.Run(
            token => Fetch(http, uri, token),
            page => OnFetched(pageAddress, page),
            e =>
            {
                // Whatever went wrong, the view says the page could not be read, and the log says why.
                Log.Warning($"The web view could not read {Web.HttpRequest.SafeUrl(pageAddress)}: {Log.Describe(e)}");
                OnFetched(pageAddress, null);
            });
        return true;
    }

    public bool OpenInBrowser() => SystemBrowser.Open(url);

    private void OnFetched(string address, (string title, string text)? page)
    {
        m_Loading = null;
        if (!this) return;
        if (page is not { } read)
        {
            SetState(PageState.Failed, "", "");
            return;
        }
        m_Cache[address] = read;
        SetState(PageState.Loaded, read.title, read.text);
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

    // Null for a reply that is not a readable page (the reason is logged); a failed exchange throws.
    private static async Task<(string title, string text)?> Fetch(Web.QoHttpClients http, Uri uri, CancellationToken cancel)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(http.Settings.WebPageTimeout);
        using var reply = await http.WebPages.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
        string safe = Web.HttpRequest.SafeUrl(uri.AbsoluteUri);
        if (!reply.IsSuccessStatusCode)
        {
            Log.Warning($"The web view could not read {safe}: HTTP {(int)reply.StatusCode}");
            return null;
        }
        string media = reply.Content.Headers.ContentType?.MediaType ?? "text/html";
        if (!media.StartsWith("text/", StringComparison.OrdinalIgnoreCase))
        {
            Log.Warning($"The web view could not read {safe}: {Web.HttpRequest.EscapeForLog(media)} is not a text page");
            return null;
        }
        var body = await ReadLimited(reply.Content, timeout.Token).ConfigureAwait(false);
        if (media.Equals("text/plain", StringComparison.OrdinalIgnoreCase)) return ("", body.Trim());
        return WebPageText.FromHtml(body);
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
                Log.Debug($"The web view reads a page of unknown charset {Web.HttpRequest.EscapeForLog(charset)} as UTF-8");
            }
        }
        return encoding.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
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
