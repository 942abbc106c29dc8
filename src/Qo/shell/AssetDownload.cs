using System.Globalization;
using System.Net;
using Qo.Engine;
using Qo.Web;

namespace Qo;

// A plain GET of one file from the asset server with its download progress, for the version check's
// per-frame routines. No headers of the training server go along: the asset server knows none of them.
// The reply is handed back on the main thread; the routine polls IsDone and Progress each frame. Whatever
// goes wrong on the way (no reply, a silent server, a redirect off the web, a body larger than allowed)
// ends the download with an error, so a routine waiting on it always moves on.
public sealed class AssetDownload
{
    private const int CHUNK = 64 * 1024;

    private readonly long m_MaxBytes;
    private float m_Progress;

    private AssetDownload(string url, long maxBytes)
    {
        Url = url;
        m_MaxBytes = maxBytes;
    }

    public string Url { get; }
    public bool IsDone { get; private set; }
    // 0 to 1 while the body arrives; stays 0 when the server gives no length.
    public float Progress => IsDone ? 1f : Volatile.Read(ref m_Progress);
    public int StatusCode { get; private set; }
    public byte[]? Data { get; private set; }
    public string? Error { get; private set; }
    public bool IsNetworkError => Error != null;
    public bool IsHttpError => Error == null && StatusCode is < 200 or >= 300;
    public bool IsSuccess => IsDone && !IsNetworkError && !IsHttpError;

    public string Text => Data == null ? "" : System.Text.Encoding.UTF8.GetString(Data);

    // maxBytes: the size the asset record states for the file; 0 or less takes the settings' cap.
    public static AssetDownload Get(string url, long maxBytes = 0)
    {
        var app = App.Current;
        var http = QoHttpClients.Of(app);
        long limit = maxBytes > 0 ? Math.Min(maxBytes, http.Settings.AssetMaxBytes) : http.Settings.AssetMaxBytes;
        var download = new AssetDownload(url, limit);
        download.Start(app, http);
        return download;
    }

    public override string ToString() => "GET " + HttpRequest.SafeUrl(Url);

    private void Start(App app, QoHttpClients http)
    {
        if (!WebAddress.TryParse(Url, out var uri))
        {
            Finish(0, null, "not a web address");
            return;
        }
        app.MainThread.Run(
            token => FetchAsync(http, uri, token),
            reply => Finish(reply.status, reply.data, null),
            e => Finish(0, null, FailureText(e)));
    }

    private async Task<(int status, byte[] data)> FetchAsync(QoHttpClients http, Uri uri, CancellationToken cancel)
    {
        var settings = http.Settings;
        using var total = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        total.CancelAfter(settings.AssetTotalTimeout);
        // Restarted whenever bytes arrive: a server that goes quiet ends the download after the silence time-out.
        using var silence = CancellationTokenSource.CreateLinkedTokenSource(total.Token);
        silence.CancelAfter(settings.AssetSilenceTimeout);
        var token = silence.Token;
        try
        {
            using var reply = await SendFollowingRedirects(http, uri, token).ConfigureAwait(false);
            int status = (int)reply.StatusCode;
            long? length = reply.Content.Headers.ContentLength;
            if (length > m_MaxBytes) throw new AssetTooLargeException(length.Value, m_MaxBytes);
            await using var body = await reply.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            using var buffer = new MemoryStream();
            var chunk = new byte[CHUNK];
            int read;
            while ((read = await body.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
            {
                silence.CancelAfter(settings.AssetSilenceTimeout);
                if (buffer.Length + read > m_MaxBytes) throw new AssetTooLargeException(buffer.Length + read, m_MaxBytes);
                buffer.Write(chunk, 0, read);
                if (length is > 0) Volatile.Write(ref m_Progress, Math.Min(1f, (float)buffer.Length / length.Value));
            }
            return (status, buffer.ToArray());
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            throw new TimeoutException(total.IsCancellationRequested ? "the download took too long" : "no reply in time");
        }
    }

    // Only web addresses are followed, and only so many times: a redirect to a file, a script or a loop fails.
    private static async Task<HttpResponseMessage> SendFollowingRedirects(QoHttpClients http, Uri uri, CancellationToken token)
    {
        for (int hop = 0; ; hop++)
        {
            var reply = await http.Assets.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            if (!IsRedirect(reply.StatusCode)) return reply;
            using (reply)
            {
                if (hop >= http.Settings.AssetMaxRedirects) throw new HttpRequestException($"more than {http.Settings.AssetMaxRedirects} redirects");
                var location = reply.Headers.Location ?? throw new HttpRequestException($"redirect ({(int)reply.StatusCode}) without a location");
                var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
                if (!WebAddress.IsWebScheme(next)) throw new HttpRequestException($"redirect to an address that is not http or https ({next.Scheme})");
                uri = next;
            }
        }
    }

    private static bool IsRedirect(HttpStatusCode code) => code is HttpStatusCode.MovedPermanently or HttpStatusCode.Found or HttpStatusCode.SeeOther
        or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    private static string FailureText(Exception e) => e switch
    {
        TimeoutException t => t.Message,
        AssetTooLargeException big => big.Message,
        OperationCanceledException => "cancelled",
        _ => Log.Describe(e),
    };

    private void Finish(int status, byte[]? data, string? error)
    {
        StatusCode = status;
        Data = data;
        Error = error;
        IsDone = true;
        if (error != null) Log.Warning($"{this}: {error}");
        else Log.Debug($"{this}: {status}");
    }

    private sealed class AssetTooLargeException(long size, long limit)
        : Exception(string.Create(CultureInfo.InvariantCulture, $"the file is larger than allowed ({size} bytes or more, at most {limit})"));
}
