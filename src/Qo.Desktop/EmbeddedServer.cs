using Qo.DevServer;

namespace Qo.Desktop;

/// <summary>The local stand-in for the training and asset servers, run inside the desktop process on a free loopback port.</summary>
/// <remarks>Its accounts and records live in the stand-in server's usual data folder, so they survive restarts.</remarks>
internal sealed class EmbeddedServer : IAsyncDisposable
{
    private readonly DevServerHost m_Host;

    private EmbeddedServer(DevServerHost host, Uri address)
    {
        m_Host = host;
        Address = address;
    }

    public Uri Address { get; }

    /// <summary>Starts the server; a data folder other than the usual one is for tests.</summary>
    public static async Task<EmbeddedServer> StartAsync(string? dataFolder = null)
    {
        var host = new DevServerHost();
        var options = new DevServerOptions { Url = "http://127.0.0.1:0", ConsoleLogging = false, LoggerProvider = new ServerLog() };
        if (dataFolder is not null) options.DatabasePath = Path.Combine(dataFolder, "devserver.db");
        var address = await host.StartAsync(options).ConfigureAwait(false);
        Engine.Log.Info($"local training server at {address} (data {host.DatabasePath})");
        return new EmbeddedServer(host, address);
    }

    public async ValueTask DisposeAsync() => await m_Host.StopAsync().ConfigureAwait(false);
}
