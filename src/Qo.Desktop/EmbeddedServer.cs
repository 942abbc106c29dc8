using System.Globalization;
using Qo.DevServer;

namespace Qo.Desktop;

/// <summary>The local stand-in for the training and asset servers, run inside the desktop process on a loopback port.</summary>
/// <remarks>
/// Its accounts and records live in the stand-in server's usual data folder, so they survive restarts. It takes the
/// port of its last start again when that port is free, so that a mailed confirmation link still opens after a restart.
/// </remarks>
internal sealed class EmbeddedServer : IAsyncDisposable
{
    public const string PORT_FILE = "embedded-port.txt";

    private readonly DevServerHost m_Host;

    private EmbeddedServer(DevServerHost host, Uri address)
    {
        m_Host = host;
        Address = address;
    }

    public Uri Address { get; }

    /// <summary>The key of the server's development outbox, held only by this process.</summary>
    public string OutboxKey => m_Host.OutboxKey;

    /// <summary>Starts the server; a data folder other than the usual one is for tests.</summary>
    public static async Task<EmbeddedServer> StartAsync(string? dataFolder = null)
    {
        string database = dataFolder is null ? DevServerOptions.DefaultDatabasePath() : Path.Combine(dataFolder, "devserver.db");
        string portFile = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(database))!, PORT_FILE);
        int? last = ReadPort(portFile);
        DevServerHost host;
        Uri address;
        try
        {
            (host, address) = await StartOnAsync(database, last ?? 0).ConfigureAwait(false);
        }
        catch (DevServerStartException e) when (last is not null)
        {
            // Another program holds the last port: a new one is taken, and links mailed before stop working.
            Engine.Log.Warning($"local training server: port {last} is not free ({e.Message}); taking another");
            (host, address) = await StartOnAsync(database, 0).ConfigureAwait(false);
        }
        if (address.Port != last) WritePort(portFile, address.Port);
        Engine.Log.Info($"local training server at {address} (data {host.DatabasePath})");
        _ = CompactAfterGenerationAsync(host);
        return new EmbeddedServer(host, address);
    }

    private static async Task<(DevServerHost, Uri)> StartOnAsync(string database, int port)
    {
        var host = new DevServerHost();
        var options = new DevServerOptions
        {
            Url = string.Create(CultureInfo.InvariantCulture, $"http://127.0.0.1:{port}"),
            DatabasePath = database,
            ConsoleLogging = false,
            LoggerProvider = new ServerLog(),
        };
        // The server program beside this one generates a fresh content folder in a process of its own, so the
        // window's process never holds the generator's memory.
        var generator = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Qo.DevServer.exe" : "Qo.DevServer");
        if (File.Exists(generator)) options.ContentGenerator = generator;
        try
        {
            return (host, await host.StartAsync(options).ConfigureAwait(false));
        }
        catch
        {
            await host.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    private static int? ReadPort(string file)
    {
        try
        {
            return File.Exists(file) && int.TryParse(File.ReadAllText(file).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int port)
                   && port is > 1023 and <= 65535 ? port : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static void WritePort(string file, int port)
    {
        try
        {
            Engine.Storage.AtomicFile.WriteAllBytes(file, System.Text.Encoding.UTF8.GetBytes(port.ToString(CultureInfo.InvariantCulture)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warning($"local training server: its port cannot be kept in {file}: {e.Message}");
        }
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
