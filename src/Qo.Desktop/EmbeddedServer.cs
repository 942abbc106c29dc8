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
        // The server program beside this one generates a fresh content folder in a process of its own, so the
        // window's process never holds the generator's memory.
        var generator = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Qo.DevServer.exe" : "Qo.DevServer");
        if (File.Exists(generator)) options.ContentGenerator = generator;
        var address = await host.StartAsync(options).ConfigureAwait(false);
        Engine.Log.Info($"local training server at {address} (data {host.DatabasePath})");
        _ = CompactAfterGenerationAsync(host);
        return new EmbeddedServer(host, address);
    }

    // When the content had to be generated here after all, it leaves hundreds of megabytes of garbage behind:
    // hand them back to the system once the content is written rather than carry them for the whole session.
    private static async Task CompactAfterGenerationAsync(DevServerHost host)
    {
        try
        {
            var content = await host.ContentReady.ConfigureAwait(false);
            if (content.Generated) GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The server has logged why its content could not be prepared, and its asset routes answer with an error.
        }
    }

    public async ValueTask DisposeAsync() => await m_Host.StopAsync().ConfigureAwait(false);
}
