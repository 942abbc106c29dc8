using System.Net.Http.Headers;
using Qo.Engine;
using Qo.Engine.Video;

namespace Qo.Web;

// One HTTP client per purpose, each with its own connection pool and redirect policy. Time-outs are applied
// per request from the settings, so the clients themselves never time out on their own.
public sealed class QoHttpClients : IDisposable
{
    private const int MAX_REDIRECTS = 5;

    public QoHttpClients(QoHttpSettings? settings = null)
    {
        Settings = settings ?? new QoHttpSettings();
        Server = Create(autoRedirect: true);
        // Asset redirects are followed by the download itself, which accepts only web addresses.
        Assets = Create(autoRedirect: false);
        WebPages = Create(autoRedirect: true);
        WebPages.DefaultRequestHeaders.Accept.Add(new MediaTypeWithQualityHeaderValue("text/html"));
        WebPages.DefaultRequestHeaders.Accept.Add(new MediaTypeWithQualityHeaderValue("text/plain", 0.9));
        Sheets = Create(autoRedirect: true);
        Analytics = Create(autoRedirect: true);
        Subtitles = Create(autoRedirect: true);
    }

    public QoHttpSettings Settings { get; }
    public HttpClient Server { get; }
    public HttpClient Assets { get; }
    public HttpClient WebPages { get; }
    public HttpClient Sheets { get; }
    public HttpClient Analytics { get; }
    public HttpClient Subtitles { get; }

    // The clients of an app: those its composition registered, or the run's shared ones.
    public static QoHttpClients Of(App app) => app.GetService<QoHttpClients>() ?? QoComposition.Http;

    // Registers the clients on an app, together with the engine's subtitle source that uses one of them.
    public void RegisterOn(App app)
    {
        app.SetService(this);
        app.SetService(new SubtitleWebSource(Subtitles, Settings.SubtitleTimeout));
    }

    public void Dispose()
    {
        Server.Dispose();
        Assets.Dispose();
        WebPages.Dispose();
        Sheets.Dispose();
        Analytics.Dispose();
        Subtitles.Dispose();
    }

    private HttpClient Create(bool autoRedirect) => new(new SocketsHttpHandler
    {
        ConnectTimeout = Settings.ConnectTimeout,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        AllowAutoRedirect = autoRedirect,
        MaxAutomaticRedirections = MAX_REDIRECTS,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };
}
