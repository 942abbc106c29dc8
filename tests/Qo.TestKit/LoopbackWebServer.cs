using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Qo.TestKit;

/// <summary>A real HTTP server on 127.0.0.1 serving fixed texts by path; any other path answers 404.</summary>
public sealed class LoopbackWebServer : IDisposable
{
    private readonly HttpListener m_Listener = new();
    private readonly Dictionary<string, string> m_Texts = new(StringComparer.Ordinal);
    private readonly List<string> m_Requests = [];

    /// <summary>Starts listening on a free port.</summary>
    public LoopbackWebServer()
    {
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            Host = $"http://127.0.0.1:{((IPEndPoint)probe.LocalEndpoint).Port}";
        }
        m_Listener.Prefixes.Add(Host + "/");
        m_Listener.Start();
        _ = ServeAsync();
    }

    /// <summary>"http://127.0.0.1:port", without a trailing slash.</summary>
    public string Host { get; }

    /// <summary>Every request's path and query, in arrival order.</summary>
    public IReadOnlyList<string> Requests
    {
        get
        {
            lock (m_Requests) return [.. m_Requests];
        }
    }

    /// <summary>Serves a text (UTF-8) at a path.</summary>
    public void Serve(string path, string text)
    {
        lock (m_Texts) m_Texts[path] = text;
    }

    /// <summary>Stops answering: later requests fail to connect.</summary>
    public void Stop() => m_Listener.Stop();

    /// <inheritdoc />
    public void Dispose() => m_Listener.Close();

    private async Task ServeAsync()
    {
        while (m_Listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await m_Listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            var url = context.Request.Url!;
            lock (m_Requests) m_Requests.Add(url.PathAndQuery);
            string? text;
            lock (m_Texts) m_Texts.TryGetValue(url.AbsolutePath, out text);
            try
            {
                if (text is null)
                    context.Response.StatusCode = 404;
                else
                {
                    byte[] body = Encoding.UTF8.GetBytes(text);
                    context.Response.ContentType = "text/plain; charset=utf-8";
                    await context.Response.OutputStream.WriteAsync(body);
                }
                context.Response.Close();
            }
            catch (HttpListenerException)
            {
            }
        }
    }
}
