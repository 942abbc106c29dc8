using System;
using System.Linq;
using System.Net;
using System.Threading;
using System.Threading.Tasks;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Qo.DevServer.Accounts;
using Qo.DevServer.Assets;
using Qo.DevServer.Data;
using Qo.DevServer.Records;
using Qo.DevServer.Scenarios;
using Qo.DevServer.Web;
using Qo.Model;

namespace Qo.DevServer;

// The local stand-in for the training server, started alone (Program) or inside the desktop host and
// the tests. It listens on the loopback address only.
public sealed class DevServerHost : IAsyncDisposable
{
    // Far above the largest scenario record; a body beyond it is refused before it is read.
    private const long MAX_BODY_BYTES = 8L * 1024 * 1024;

    private WebApplication? m_App;

    public Uri? BaseAddress { get; private set; }

    public string? DatabasePath { get; private set; }

    // The generated content being served (asset-version file, bundles, worksheets, policy pages); null until
    // it is ready.
    public ContentCache? Content => m_Content is { IsCompletedSuccessfully: true } ready ? ready.Result : null;

    // Completes when the content is ready to serve, or fails with why it could not be prepared.
    public Task<ContentCache> ContentReady => m_Content ?? throw new InvalidOperationException("The server has not been started.");

    private Task<ContentCache>? m_Content;

    // The key that opens the development outbox, new at every start; only code that holds this host has it.
    public string OutboxKey { get; } = Secrets.NewToken();

    // The folder the mails are written to as text files (readable by the user only).
    public string? MailFolder { get; private set; }

    // A start that cannot go on (unusable data folder, taken port, a non-loopback endpoint from the
    // environment) throws DevServerStartException naming what failed and where; nothing stays bound.
    public async Task<Uri> StartAsync(DevServerOptions options, CancellationToken cancellationToken = default)
    {
        if (m_App != null) throw new InvalidOperationException("The server is already running.");
        var url = CheckLoopback(options.Url);
        DatabasePath = System.IO.Path.GetFullPath(options.DatabasePath ?? DevServerOptions.DefaultDatabasePath());
        var dataDir = System.IO.Path.GetDirectoryName(DatabasePath)!;
        Stage($"data folder {dataDir}", () => System.IO.Directory.CreateDirectory(dataDir));
        // Prepared on a worker while the server starts and answers: a fresh data folder takes seconds to
        // generate, and only the asset routes wait for it. A broken content source fails those routes and is logged.
        var contentRoot = options.ContentFolder ?? System.IO.Path.Combine(dataDir, "content");

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        if (options.ConsoleLogging) builder.Logging.AddSimpleConsole(o => o.SingleLine = false);
        if (options.LoggerProvider != null) builder.Logging.AddProvider(options.LoggerProvider);
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        // A failed start is reported once, by the caller, in one line; the host's own report repeats it with a stack trace.
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting", LogLevel.Critical);
        builder.WebHost.UseUrls(url.ToString());
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = MAX_BODY_BYTES);
        var app = builder.Build();

        var db = Stage($"database {DatabasePath}", () =>
        {
            var d = new Database(DatabasePath);
            d.CreateSchema();
            return d;
        });
        MailFolder = System.IO.Path.Combine(dataDir, "mail");
        var services = new DevServices(db, options.Clock, app.Services.GetRequiredService<ILoggerFactory>(), options.TokenIdleTime, MailFolder);
        Stage($"database {DatabasePath}", () => services.Notices.SeedOnce(services.Now));
        var generator = options.ContentGenerator;
        var content = Task.Run(() => ContentCache.Prepare(contentRoot, generator, problem => services.Log.LogWarning("{Problem}; generating here", problem)), CancellationToken.None);
        Configure(app, services, content, options, System.IO.Path.Combine(dataDir, "ppe_video"), OutboxKey);

        Uri address;
        try
        {
            await app.StartAsync(cancellationToken).ConfigureAwait(false);
            // Endpoints can also come from the environment (Kestrel settings), past the check of the URL above.
            var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.ToList() ?? [];
            if (bound.Count == 0) throw new DevServerStartException($"address {url}: the server reported no address");
            foreach (var a in bound)
            {
                if (!IsLoopbackAddress(a)) throw new DevServerStartException($"address {a}: bound from the environment, but only http://127.0.0.1:PORT is allowed");
            }
            address = new Uri(bound[0].EndsWith('/') ? bound[0] : bound[0] + "/");
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // A taken port or a refused start must not leave the half-built server holding its resources.
            await app.StopAsync(CancellationToken.None).ConfigureAwait(false);
            await app.DisposeAsync().ConfigureAwait(false);
            if (e is DevServerStartException) throw;
            throw new DevServerStartException($"address {url}: {e.Message}", e);
        }
        m_App = app;
        BaseAddress = address;
        m_Content = content;
        _ = content.ContinueWith(t =>
        {
            if (t.Exception is { } e)
            {
                services.Log.LogError(e.GetBaseException(), "The generated content could not be prepared in {Folder}", contentRoot);
                return;
            }
            if (services.Log.IsEnabled(LogLevel.Information))
                services.Log.LogInformation("Content {Hash} in {Folder} ({How})", t.Result.ContentHash[..12], t.Result.Folder, t.Result.Generated ? "generated" : "cached");
            // The tutorial videos are known: they are made one after another in the background, never on a request
            // thread; a server already stopped makes none.
            if (m_App == null) return;
            t.Result.StartVideos(problem => services.Log.LogWarning("PPE order video not made: {Problem}", problem), options.MakeVideosAtStart);
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        if (services.Log.IsEnabled(LogLevel.Information))
        {
            services.Log.LogInformation("Training server at {Address}, database {Path}", BaseAddress, DatabasePath);
            services.Log.LogInformation("Assets at {Address}assets/", BaseAddress);
            services.Log.LogInformation("Mails are not sent: each one is written to {Folder}", MailFolder);
        }
        return BaseAddress;
    }

    private static T Stage<T>(string where, Func<T> work)
    {
        try
        {
            return work();
        }
        catch (Exception e) when (e is System.IO.IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException or Qo.Content.ContentException)
        {
            throw new DevServerStartException($"{where}: {e.Message}", e);
        }
    }

    private static void Stage(string where, Action work) => Stage<bool>(where, () =>
    {
        work();
        return true;
    });

    public async Task StopAsync(CancellationToken cancellationToken = default)
    {
        var app = m_App;
        if (app == null) return;
        m_App = null;
        await app.StopAsync(cancellationToken).ConfigureAwait(false);
        if (Content != null) await Content.StopVideosAsync().ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
        // Pooled connections would keep the database file open after the server has stopped.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
    }

    public Task WaitForShutdownAsync(CancellationToken cancellationToken = default) =>
        m_App?.WaitForShutdownAsync(cancellationToken) ?? Task.CompletedTask;

    public async ValueTask DisposeAsync() => await StopAsync().ConfigureAwait(false);

    // Only 127.0.0.1 is accepted: the server holds accounts and has a development mail endpoint, and
    // must never be reachable from another machine.
    public static Uri CheckLoopback(string url)
    {
        if (!IsLoopbackAddress(url)) throw new ArgumentException($"The development server binds to http://127.0.0.1:PORT only, not '{url}'.", nameof(url));
        return new Uri(url);
    }

    private static bool IsLoopbackAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttp
        && IPAddress.TryParse(uri.Host, out var ip) && ip.Equals(IPAddress.Loopback) && uri.AbsolutePath == "/";

    // Names a browser page could be made to reach by DNS rebinding are refused: only loopback names are served.
    private static bool IsLoopbackHost(HostString host)
    {
        var name = host.Host;
        if (string.Equals(name, "localhost", StringComparison.OrdinalIgnoreCase)) return true;
        return IPAddress.TryParse(name, out var ip) && IPAddress.IsLoopback(ip);
    }

    private static void Configure(WebApplication app, DevServices s, Task<ContentCache> content, DevServerOptions options, string defaultVideoFolder, string outboxKey)
    {
        app.Use(async (ctx, next) =>
        {
            if (ctx.Connection.RemoteIpAddress is not { } ip || !IPAddress.IsLoopback(ip) || !IsLoopbackHost(ctx.Request.Host))
            {
                await Write(ctx, 403, "Loopback only").ConfigureAwait(false);
                return;
            }
            // Records the server cannot read are named in this server's own log.
            using var problems = QoJson.ReportProblemsWithin(problem => s.Log.LogWarning("{Problem}", problem));
            try
            {
                await next(ctx).ConfigureAwait(false);
            }
            catch (BadHttpRequestException e) when (!ctx.Response.HasStarted)
            {
                // An oversized or broken body: the client's fault, said so in the envelope.
                ctx.Response.Clear();
                await Write(ctx, e.StatusCode, e.StatusCode == 413 ? "Request Too Large" : "Bad Request").ConfigureAwait(false);
            }
            catch (Exception e) when (!ctx.Response.HasStarted && e is not OperationCanceledException)
            {
                // The request path only: bodies and headers may carry passwords and tokens.
                s.Log.LogError(e, "Request {Method} {Path} failed", ctx.Request.Method, ctx.Request.Path);
                ctx.Response.Clear();
                await Write(ctx, 500, "Server Error").ConfigureAwait(false);
            }
        });
        // Unknown paths, wrong methods (the router's 405) and anything else the router answers without a body get an envelope too.
        app.UseStatusCodePages(async ctx =>
        {
            var http = ctx.HttpContext;
            var status = http.Response.StatusCode;
            await Write(http, status, status switch { 404 => "Not Found", 405 => "Method Not Allowed", _ => "Error" }).ConfigureAwait(false);
        });

        foreach (var lang in new[] { "", Messages.KO, Messages.EN })
        {
            RouteGroupBuilder group = app.MapGroup(lang.Length == 0 ? "" : "/" + lang);
            AccountEndpoints.Map(group, lang, s);
            ScenarioEndpoints.Map(group, lang, s);
            RecordEndpoints.Map(group, lang, s);
        }
        DevEndpoints.Map(app, s, outboxKey);
        AnalyticsRecorder.Map(app, s);
        AssetEndpoints.Map(app, s, content, options.VideoFolder ?? defaultVideoFolder, options.VideoWait, app.Lifetime.ApplicationStopping);
    }

    private static Task Write(HttpContext ctx, int status, string message)
    {
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = Reply.JSON_TYPE;
        return ctx.Response.WriteAsync(Reply.Envelope(status, message, null));
    }
}
