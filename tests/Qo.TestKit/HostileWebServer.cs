using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Qo.TestKit;

/// <summary>A misbehaving web server on 127.0.0.1, written at the socket level so it can send what no real server would.</summary>
/// <remarks>Bound once to a free port and kept; each connection's request head is read, then the mode decides the bytes sent.
/// Everything it sends is bounded, and disposing it ends every connection.</remarks>
public sealed class HostileWebServer : IDisposable
{
    /// <summary>What the server does with every request.</summary>
    public enum Mode
    {
        /// <summary>Reads the request and never answers.</summary>
        Silent,
        /// <summary>Redirects to a local file address.</summary>
        RedirectToFile,
        /// <summary>Redirects to itself for ever.</summary>
        RedirectLoop,
        /// <summary>Announces a body of 10^15 bytes and sends a little.</summary>
        HugeLength,
        /// <summary>Sends a chunked body with no end, up to a bound.</summary>
        EndlessBody,
        /// <summary>Sends a status line with control bytes in it.</summary>
        BadStatusLine,
        /// <summary>Answers 200 with a JSON body that is not a result envelope.</summary>
        JsonNotEnvelope,
        /// <summary>Announces 1,000 bytes, sends 10 and closes the connection.</summary>
        CutShort,
        /// <summary>Sends one byte every 50 ms, never falling silent, up to a bound.</summary>
        Trickle,
    }

    private const long ENDLESS_BOUND = 64L * 1024 * 1024;

    private readonly TcpListener m_Listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource m_Stop = new();
    private int m_Requests;

    /// <summary>Starts listening on a free port.</summary>
    public HostileWebServer(Mode mode)
    {
        ServerMode = mode;
        m_Listener.Start();
        Host = $"http://127.0.0.1:{((IPEndPoint)m_Listener.LocalEndpoint).Port}";
        _ = AcceptAsync();
    }

    /// <summary>What it does.</summary>
    public Mode ServerMode { get; }

    /// <summary>"http://127.0.0.1:port", without a trailing slash.</summary>
    public string Host { get; }

    /// <summary>Requests whose head arrived.</summary>
    public int Requests => Volatile.Read(ref m_Requests);

    /// <summary>The raw status line the bad-status mode sends.</summary>
    public static readonly byte[] BAD_STATUS_LINE = Encoding.Latin1.GetBytes("\u001b[31mHTTP/1.1 200 OK\u0007\r\n");

    /// <inheritdoc />
    public void Dispose()
    {
        m_Stop.Cancel();
        m_Listener.Stop();
        m_Stop.Dispose();
    }

    private async Task AcceptAsync()
    {
        while (!m_Stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await m_Listener.AcceptTcpClientAsync(m_Stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            _ = ServeAsync(client);
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                await ReadHeadAsync(stream, m_Stop.Token);
                Interlocked.Increment(ref m_Requests);
                await AnswerAsync(stream, m_Stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
            {
            }
        }
    }

    private static async Task ReadHeadAsync(NetworkStream stream, CancellationToken token)
    {
        var seen = new List<byte>();
        var one = new byte[1];
        while (seen.Count < 64 * 1024 && await stream.ReadAsync(one, token) == 1)
        {
            seen.Add(one[0]);
            if (seen.Count >= 4 && seen[^4] == '\r' && seen[^3] == '\n' && seen[^2] == '\r' && seen[^1] == '\n') return;
        }
    }

    private async Task AnswerAsync(NetworkStream stream, CancellationToken token)
    {
        switch (ServerMode)
        {
            case Mode.Silent:
                await Task.Delay(Timeout.Infinite, token);
                break;
            case Mode.RedirectToFile:
                await Write(stream, "HTTP/1.1 302 Found\r\nLocation: file:///etc/passwd\r\nContent-Length: 0\r\n\r\n", token);
                break;
            case Mode.RedirectLoop:
                await Write(stream, "HTTP/1.1 302 Found\r\nLocation: /again\r\nContent-Length: 0\r\n\r\n", token);
                break;
            case Mode.HugeLength:
                await Write(stream, "HTTP/1.1 200 OK\r\nContent-Length: 1000000000000000\r\n\r\nabc", token);
                await Task.Delay(Timeout.Infinite, token);
                break;
            case Mode.EndlessBody:
                await Write(stream, "HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\n\r\n", token);
                var chunk = Encoding.ASCII.GetBytes("10000\r\n" + new string('x', 0x10000) + "\r\n");
                for (long sent = 0; sent < ENDLESS_BOUND; sent += 0x10000) await stream.WriteAsync(chunk, token);
                break;
            case Mode.BadStatusLine:
                await stream.WriteAsync(BAD_STATUS_LINE, token);
                await Write(stream, "Content-Length: 0\r\n\r\n", token);
                break;
            case Mode.JsonNotEnvelope:
                const string body = "{\"ok\":true}";
                await Write(stream, $"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\n\r\n{body}", token);
                break;
            case Mode.CutShort:
                await Write(stream, "HTTP/1.1 200 OK\r\nContent-Length: 1000\r\n\r\n0123456789", token);
                break;
            case Mode.Trickle:
                await Write(stream, "HTTP/1.1 200 OK\r\nContent-Length: 100000\r\n\r\n", token);
                for (int i = 0; i < 1200; i++)
                {
                    await Write(stream, "x", token);
                    await Task.Delay(50, token);
                }
                break;
        }
    }

    private static Task Write(NetworkStream stream, string text, CancellationToken token) => stream.WriteAsync(Encoding.ASCII.GetBytes(text), token).AsTask();
}
