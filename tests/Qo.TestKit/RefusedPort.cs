using System.Net;
using System.Net.Sockets;

namespace Qo.TestKit;

/// <summary>A loopback port held by the test and never listened on, so every connection to it is refused.</summary>
/// <remarks>The socket stays bound until disposed: no other server can start on the port meanwhile.</remarks>
public sealed class RefusedPort : IDisposable
{
    private readonly Socket m_Socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);

    /// <summary>Binds a port the system picks.</summary>
    public RefusedPort()
    {
        m_Socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        Port = ((IPEndPoint)m_Socket.LocalEndPoint!).Port;
    }

    /// <summary>The port held.</summary>
    public int Port { get; }

    /// <summary>"http://127.0.0.1:port/".</summary>
    public string BaseUrl => $"http://127.0.0.1:{Port}/";

    /// <inheritdoc />
    public void Dispose() => m_Socket.Dispose();
}
