using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Qo.TestKit;

/// <summary>A real HTTP/1.1 server on 127.0.0.1 that answers only what a test gives it.</summary>
/// <remarks>
/// It binds port 0 once and keeps that socket for its whole life, so no other test can take the port between
/// choosing and binding it. Every request is written down; a request for a route the test did not set gets a
/// visible 404 and fails the test when the server is disposed. One request per connection.
/// </remarks>
public sealed class LoopbackWebServer : IDisposable
{
    /// <summary>A request as it arrived: the raw target (escaped as sent), headers, and body.</summary>
    public sealed record Seen(string Method, string RawUrl, IReadOnlyDictionary<string, string> Headers, byte[] BodyBytes)
    {
        /// <summary>The raw path without the query.</summary>
        public string Path => RawUrl.Split('?')[0];

        /// <summary>The body as UTF-8 text.</summary>
        public string Body => Encoding.UTF8.GetString(BodyBytes);

        /// <summary>The Content-Type header, or null.</summary>
        public string? ContentType => Header("Content-Type");

        /// <summary>A header by name (any case), or null.</summary>
        public string? Header(string name) => Headers.TryGetValue(name, out var v) ? v : null;

        /// <summary>A query parameter, unescaped, or null.</summary>
        public string? Query(string name)
        {
            int at = RawUrl.IndexOf('?', StringComparison.Ordinal);
            if (at < 0) return null;
            return Pairs(RawUrl[(at + 1)..]).FirstOrDefault(p => p.Key == name).Value;
        }

        /// <summary>The form fields of a url-encoded or multipart body, in order.</summary>
        public IReadOnlyList<KeyValuePair<string, string>> Form => ParseForm(ContentType, Body);

        /// <summary>A form field, or null.</summary>
        public string? Field(string name) => Form.FirstOrDefault(f => f.Key == name).Value;

        /// <summary>Whether the body is multipart form data.</summary>
        public bool IsMultipart => ContentType?.StartsWith("multipart/form-data", StringComparison.Ordinal) == true;

        /// <summary>Whether the body is a url-encoded form.</summary>
        public bool IsUrlEncoded => ContentType?.StartsWith("application/x-www-form-urlencoded", StringComparison.Ordinal) == true;
    }

    /// <summary>An answer: status, body and its content type.</summary>
    public sealed record Reply(int Status, byte[] Body, string ContentType)
    {
        /// <summary>A JSON (or any UTF-8 text) answer.</summary>
        public Reply(int status, string body, string contentType = JSON) : this(status, Encoding.UTF8.GetBytes(body), contentType)
        {
        }
    }

    /// <summary>The content type of <see cref="Reply"/> texts unless another is given.</summary>
    public const string JSON = "application/json";

    private readonly TcpListener m_Listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource m_Stop = new();
    private readonly ConcurrentDictionary<string, Func<Seen, Reply>> m_Routes = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<Seen> m_Seen = new();
    private readonly ConcurrentQueue<string> m_Unexpected = new();
    private int m_Stopped;

    /// <summary>Starts listening on a port the system picks.</summary>
    public LoopbackWebServer()
    {
        m_Listener.Start();
        Port = ((IPEndPoint)m_Listener.LocalEndpoint).Port;
        _ = AcceptAsync();
    }

    /// <summary>The port this server holds.</summary>
    public int Port { get; }

    /// <summary>"http://127.0.0.1:port", without a trailing slash.</summary>
    public string Host => $"http://127.0.0.1:{Port}";

    /// <summary>"http://127.0.0.1:port/".</summary>
    public string BaseUrl => Host + "/";

    /// <summary>Every request so far, in arrival order.</summary>
    public IReadOnlyList<Seen> Requests => [.. m_Seen];

    /// <summary>The raw path and query of every request so far, in arrival order.</summary>
    public IReadOnlyList<string> RequestedUrls => [.. m_Seen.Select(s => s.RawUrl)];

    /// <summary>The one request of this method whose raw target starts so; fails otherwise.</summary>
    public Seen Single(string method, string rawUrlPrefix) =>
        Xunit.Assert.Single(m_Seen, s => s.Method == method && s.RawUrl.StartsWith(rawUrlPrefix, StringComparison.Ordinal));

    /// <summary>Answers a method and raw path (escaped as sent, without the query) with a handler.</summary>
    public void On(string method, string rawPath, Func<Seen, Reply> handler) => m_Routes[method + " " + rawPath] = handler;

    /// <summary>Answers a method and raw path with a fixed status and JSON text.</summary>
    public void On(string method, string rawPath, int status, string body) => On(method, rawPath, _ => new Reply(status, body));

    /// <summary>Serves a UTF-8 text (plain unless another content type is given) to GET at a path.</summary>
    public void Serve(string rawPath, string text, string contentType = "text/plain; charset=utf-8") =>
        On("GET", rawPath, _ => new Reply(200, text, contentType));

    /// <summary>Stops answering: the port is given up and later requests fail to connect.</summary>
    public void Stop()
    {
        if (Interlocked.Exchange(ref m_Stopped, 1) != 0) return;
        m_Stop.Cancel();
        m_Listener.Stop();
    }

    /// <summary>Stops, and fails if any request asked for a route the test did not set.</summary>
    public void Dispose()
    {
        Stop();
        m_Listener.Dispose();
        m_Stop.Dispose();
        // Said once: a second dispose finds the list empty.
        var unexpected = new List<string>();
        while (m_Unexpected.TryDequeue(out var request)) unexpected.Add(request);
        if (unexpected.Count > 0)
            throw new InvalidOperationException("the loopback server was asked for routes the test did not set: " + string.Join(", ", unexpected));
    }

    private async Task AcceptAsync()
    {
        while (!m_Stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await m_Listener.AcceptTcpClientAsync(m_Stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException or InvalidOperationException)
            {
                return;
            }
            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var seen = await ReadRequestAsync(stream).ConfigureAwait(false);
                if (seen == null) return;
                m_Seen.Enqueue(seen);
                Reply reply;
                if (m_Routes.TryGetValue(seen.Method + " " + seen.Path, out var handler))
                    reply = handler(seen);
                else
                {
                    m_Unexpected.Enqueue($"{seen.Method} {seen.RawUrl}");
                    reply = new Reply(404, "no route for " + seen.Method + " " + seen.RawUrl, "text/plain; charset=utf-8");
                }
                await WriteReplyAsync(stream, reply, seen.Method == "HEAD").ConfigureAwait(false);
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
            {
                // The client hung up (a cancelled download, a decoder seeking or stopping).
            }
        }
    }

    private static async Task<Seen?> ReadRequestAsync(NetworkStream stream)
    {
        var reader = new HeadReader(stream);
        string? requestLine = await reader.LineAsync().ConfigureAwait(false);
        if (string.IsNullOrEmpty(requestLine)) return null;
        var parts = requestLine.Split(' ');
        if (parts.Length != 3) return null;
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        while (await reader.LineAsync().ConfigureAwait(false) is { Length: > 0 } line)
        {
            int colon = line.IndexOf(':', StringComparison.Ordinal);
            if (colon <= 0) continue;
            string name = line[..colon].Trim();
            string value = line[(colon + 1)..].Trim();
            headers[name] = headers.TryGetValue(name, out var earlier) ? earlier + ", " + value : value;
        }
        byte[] body;
        if (headers.TryGetValue("Transfer-Encoding", out var coding) && coding.Contains("chunked", StringComparison.OrdinalIgnoreCase))
            body = await reader.ChunkedAsync().ConfigureAwait(false);
        else if (headers.TryGetValue("Content-Length", out var length) && long.TryParse(length, NumberStyles.None, CultureInfo.InvariantCulture, out long n))
            body = await reader.BytesAsync(checked((int)n)).ConfigureAwait(false);
        else
            body = [];
        return new Seen(parts[0], parts[1], headers, body);
    }

    private static async Task WriteReplyAsync(NetworkStream stream, Reply reply, bool headOnly)
    {
        var head = new StringBuilder();
        head.Append(CultureInfo.InvariantCulture, $"HTTP/1.1 {reply.Status} {Reason(reply.Status)}\r\n");
        head.Append(CultureInfo.InvariantCulture, $"Content-Type: {reply.ContentType}\r\n");
        head.Append(CultureInfo.InvariantCulture, $"Content-Length: {reply.Body.Length}\r\n");
        head.Append("Connection: close\r\n\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString())).ConfigureAwait(false);
        if (!headOnly) await stream.WriteAsync(reply.Body).ConfigureAwait(false);
        await stream.FlushAsync().ConfigureAwait(false);
    }

    private static string Reason(int status) =>
        Enum.IsDefined(typeof(HttpStatusCode), status) ? ((HttpStatusCode)status).ToString() : "Status";

    private static IEnumerable<KeyValuePair<string, string>> Pairs(string encoded)
    {
        foreach (var pair in encoded.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = pair.Split('=', 2);
            yield return new(WebUtility.UrlDecode(parts[0]), WebUtility.UrlDecode(parts.Length > 1 ? parts[1] : ""));
        }
    }

    private static List<KeyValuePair<string, string>> ParseForm(string? contentType, string body)
    {
        var fields = new List<KeyValuePair<string, string>>();
        if (contentType == null) return fields;
        if (contentType.StartsWith("application/x-www-form-urlencoded", StringComparison.Ordinal))
        {
            fields.AddRange(Pairs(body));
        }
        else if (contentType.StartsWith("multipart/form-data", StringComparison.Ordinal))
        {
            string boundary = contentType.Split("boundary=")[1].Trim('"');
            foreach (var part in body.Split("--" + boundary))
            {
                int split = part.IndexOf("\r\n\r\n", StringComparison.Ordinal);
                if (split < 0) continue;
                string head = part[..split];
                string value = part[(split + 4)..];
                if (value.EndsWith("\r\n", StringComparison.Ordinal)) value = value[..^2];
                int nameAt = head.IndexOf("name=", StringComparison.Ordinal);
                if (nameAt < 0) continue;
                string name = head[(nameAt + 5)..].Split(';', '\r')[0].Trim('"');
                fields.Add(new(name, value));
            }
        }
        return fields;
    }

    // Reads the request head line by line and then exactly the body's bytes, from one buffer.
    private sealed class HeadReader(NetworkStream stream)
    {
        private readonly byte[] m_Buffer = new byte[8192];
        private int m_Start;
        private int m_End;

        public async Task<string?> LineAsync()
        {
            var line = new List<byte>();
            while (true)
            {
                if (m_Start == m_End && !await FillAsync().ConfigureAwait(false))
                    return line.Count == 0 ? null : Encoding.Latin1.GetString([.. line]);
                byte b = m_Buffer[m_Start++];
                if (b == '\n')
                {
                    if (line.Count > 0 && line[^1] == '\r') line.RemoveAt(line.Count - 1);
                    return Encoding.Latin1.GetString([.. line]);
                }
                line.Add(b);
            }
        }

        public async Task<byte[]> BytesAsync(int count)
        {
            var bytes = new byte[count];
            int done = 0;
            while (done < count)
            {
                if (m_Start == m_End && !await FillAsync().ConfigureAwait(false)) throw new IOException("the request body ended early");
                int n = Math.Min(count - done, m_End - m_Start);
                Array.Copy(m_Buffer, m_Start, bytes, done, n);
                m_Start += n;
                done += n;
            }
            return bytes;
        }

        public async Task<byte[]> ChunkedAsync()
        {
            using var body = new MemoryStream();
            while (true)
            {
                string size = (await LineAsync().ConfigureAwait(false) ?? throw new IOException("the request body ended early")).Split(';')[0].Trim();
                int n = int.Parse(size, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
                if (n == 0)
                {
                    while (await LineAsync().ConfigureAwait(false) is { Length: > 0 })
                    {
                        // Trailer fields are not used.
                    }
                    return body.ToArray();
                }
                body.Write(await BytesAsync(n).ConfigureAwait(false));
                await LineAsync().ConfigureAwait(false);
            }
        }

        private async Task<bool> FillAsync()
        {
            m_Start = 0;
            m_End = await stream.ReadAsync(m_Buffer).ConfigureAwait(false);
            return m_End > 0;
        }
    }
}
