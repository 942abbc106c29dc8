using Qo.Engine;
using Qo.Web;

namespace Qo;

// A plain GET of one file from the asset server with its download progress, for the version check's
// per-frame routines. No headers of the training server go along: the asset server knows none of them.
// The reply is handed back on the main thread; the routine polls IsDone and Progress each frame.
public sealed class AssetDownload
{
    private const int CHUNK = 64 * 1024;
    private static readonly TimeSpan s_Timeout = TimeSpan.FromMinutes(10);
    private static readonly HttpClient s_Client = new(new SocketsHttpHandler
    {
        ConnectTimeout = TimeSpan.FromSeconds(15),
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private float m_Progress;

    private AssetDownload(string url)
    {
        Url = url;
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

    public static AssetDownload Get(string url)
    {
        var download = new AssetDownload(url);
        download.Start(App.Current);
        return download;
    }

    public override string ToString() => "GET " + HttpRequest.SafeUrl(Url);

    private void Start(App app)
    {
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Finish(0, null, "not a web address");
            return;
        }
        app.MainThread.BeginWork();
        _ = Task.Run(async () =>
        {
            int status = 0;
            byte[]? data = null;
            string? error = null;
            try
            {
                using var timeout = new CancellationTokenSource(s_Timeout);
                using var reply = await s_Client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
                status = (int)reply.StatusCode;
                long? length = reply.Content.Headers.ContentLength;
                await using var body = await reply.Content.ReadAsStreamAsync(timeout.Token).ConfigureAwait(false);
                using var buffer = new MemoryStream();
                var chunk = new byte[CHUNK];
                int read;
                while ((read = await body.ReadAsync(chunk, timeout.Token).ConfigureAwait(false)) > 0)
                {
                    buffer.Write(chunk, 0, read);
                    if (length is > 0) Volatile.Write(ref m_Progress, Math.Min(1f, (float)buffer.Length / length.Value));
                }
                data = buffer.ToArray();
            }
            catch (OperationCanceledException)
            {
                error = "no reply in time";
            }
            catch (Exception e) when (e is HttpRequestException or IOException)
            {
                error = e.Message;
            }
            app.MainThread.Post(() => Finish(status, data, error));
            app.MainThread.EndWork();
        });
    }

    private void Finish(int status, byte[]? data, string? error)
    {
        StatusCode = status;
        Data = data;
        Error = error;
        IsDone = true;
        if (error != null) Log.Warning($"{this}: {error}");
        else Log.Debug($"{this}: {status}");
    }
}
