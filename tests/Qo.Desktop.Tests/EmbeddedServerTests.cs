/*
 * Starts and stops the embedded server repeatedly on one folder and compares the port it used with
 * the one in its port file. StartAndStopAsync is the shared step: it returns only after the server
 * is disposed, so the port is free for the next start.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Qo.Desktop.Tests;

/// <summary>The program's own server keeps its port across restarts, so a link mailed before a restart still opens.</summary>
public sealed class EmbeddedServerTests : IDisposable
{
    private readonly string m_Folder = Directory.CreateTempSubdirectory("qo-embedded-").FullName;

    public void Dispose() => Directory.Delete(m_Folder, true);

    private async Task<int> StartAndStopAsync()
    {
        await using var server = await EmbeddedServer.StartAsync(m_Folder);
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(20) };
        // Fetching a page proves that the server answers on the reported address, not merely that
        // it started.
        using var reply = await http.GetAsync(new Uri(server.Address, "policy/privacy.html"));
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        return server.Address.Port;
    }

    private string StoredPort() => File.ReadAllText(Path.Combine(m_Folder, EmbeddedServer.PORT_FILE)).Trim();

    [Fact]
    public async Task TheLastPortIsTakenAgainWhileItIsFreeAndAnotherOneWhenItIsNot()
    {
        int first = await StartAndStopAsync();
        Assert.Equal(first.ToString(CultureInfo.InvariantCulture), StoredPort());
        Assert.Equal(first, await StartAndStopAsync());

        int second;
        // Holding the first port forces the next start onto another. The listener is closed before
        // the last start, so both ports are free then, and taking the second shows that the latest
        // stored port wins.
        using (var holder = new TcpListener(IPAddress.Loopback, first))
        {
            holder.Start();
            second = await StartAndStopAsync();
        }
        Assert.NotEqual(first, second);
        Assert.Equal(second.ToString(CultureInfo.InvariantCulture), StoredPort());
        Assert.Equal(second, await StartAndStopAsync());
    }

    [Theory]
    [InlineData("")]
    [InlineData("not a port")]
    [InlineData("80")]
    [InlineData("70000")]
    public async Task AnUnreadableStoredPortIsReplaced(string stored)
    {
        // The file is written before the first start. 70000, for example, is a number but lies
        // above the highest port, 65535.
        await File.WriteAllTextAsync(Path.Combine(m_Folder, EmbeddedServer.PORT_FILE), stored);
        int port = await StartAndStopAsync();
        Assert.Equal(port.ToString(CultureInfo.InvariantCulture), StoredPort());
    }
}
