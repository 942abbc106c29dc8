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

    // The generated content being served (asset-version file, bundles, worksheets, policy pages).
    public ContentCache? Content { get; private set; }

    public async Task<Uri> StartAsync(DevServerOptions options, CancellationToken cancellationToken = default)
    {
        if (m_App != null) throw new InvalidOperationException("The server is already running.");
        var url = CheckLoopback(options.Url);
        DatabasePath = options.DatabasePath ?? DevServerOptions.DefaultDatabasePath();
        // Generated before anything holds a port or a file, so a broken content source fails the start cleanly.
        var dataDir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(DatabasePath))!;
        var content = ContentCache.Prepare(options.ContentFolder ?? System.IO.Path.Combine(dataDir, "content"));

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        if (options.ConsoleLogging) builder.Logging.AddSimpleConsole(o => o.SingleLine = false);
        if (options.LoggerProvider != null) builder.Logging.AddProvider(options.LoggerProvider);
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.WebHost.UseUrls(url.ToString());
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = MAX_BODY_BYTES);
        var app = builder.Build();

        var db = new Database(DatabasePath);
        db.CreateSchema();
        var services = new DevServices(db, options.Clock, app.Services.GetRequiredService<ILoggerFactory>());
        services.Notices.SeedOnce(services.Now);
        Configure(app, services, content, options.VideoFolder ?? System.IO.Path.Combine(dataDir, "ppe_video"));

        try
        {
            await app.StartAsync(cancellationToken).ConfigureAwait(false);
        }
        catch
        {
            // A taken port or a refused start must not leave the half-built server holding its resources.
            await app.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        m_App = app;
        Content = content;
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault()
                      ?? throw new InvalidOperationException("The server reported no address.");
        BaseAddress = new Uri(address.EndsWith('/') ? address : address + "/");
        if (services.Log.IsEnabled(LogLevel.Information))
        {
            services.Log.LogInformation("Training server at {Address}, database {Path}", BaseAddress, DatabasePath);
            services.Log.LogInformation("Assets at {Address}assets/, content {Hash} in {Folder}", BaseAddress, content.Content.ContentHash[..12], content.Folder);
        }
        return BaseAddress;
    }

    public async Task StopAsync(CancellationToken cancellationToken = default)
    {
        var app = m_App;
        if (app == null) return;
        m_App = null;
        await app.StopAsync(cancellationToken).ConfigureAwait(false);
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
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttp
            || !IPAddress.TryParse(uri.Host, out var ip) || !ip.Equals(IPAddress.Loopback) || uri.AbsolutePath != "/")
        {
            throw new ArgumentException($"The development server binds to http://127.0.0.1:PORT only, not '{url}'.", nameof(url));
        }
        return uri;
    }

    private static void Configure(WebApplication app, DevServices s, ContentCache content, string videoFolder)
    {
        app.Use(async (ctx, next) =>
        {
            if (ctx.Connection.RemoteIpAddress is not { } ip || !IPAddress.IsLoopback(ip))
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
        // Wrong methods and anything else the router answers without a body get an envelope too.
        app.UseStatusCodePages(async ctx =>
        {
            var http = ctx.HttpContext;
            await Write(http, http.Response.StatusCode, http.Response.StatusCode == 405 ? "Method Not Allowed" : "Error").ConfigureAwait(false);
        });

        foreach (var lang in new[] { "", Messages.KO, Messages.EN })
        {
            RouteGroupBuilder group = app.MapGroup(lang.Length == 0 ? "" : "/" + lang);
            AccountEndpoints.Map(group, lang, s);
            ScenarioEndpoints.Map(group, lang, s);
            RecordEndpoints.Map(group, lang, s);
        }
        DevEndpoints.Map(app, s);
        AnalyticsRecorder.Map(app, s);
        AssetEndpoints.Map(app, s, content, videoFolder);
        app.MapFallback(() => Reply.Http(404, "Not Found"));
    }

    private static Task Write(HttpContext ctx, int status, string message)
    {
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = Reply.JSON_TYPE;
        return ctx.Response.WriteAsync(Reply.Envelope(status, message, null));
    }
}
