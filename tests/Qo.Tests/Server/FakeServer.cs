/*
 * Answers HTTP requests from routes that a test sets up, and records what was asked. The
 * constructor binds a free loopback port and starts Loop, which passes each incoming request to
 * Answer on its own task; Answer records it as a Seen, looks up the route and writes the Reply.
 * Set routes with On before sending, then inspect Requests or Single. The collections are
 * concurrent because the test thread and the answering tasks use them together. Dispose ends the
 * loop and reports requests that had no route.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Qo.Tests.Server;

// A real HTTP server on 127.0.0.1 that answers only the routes a test gives it. Any other request gets a
// visible 599 and fails the test when the server is disposed.
public sealed class FakeServer : IDisposable
{
    /// <summary>
    /// RawUrl and Path both keep the escapes as sent; Path only loses the query. For "/a%2Fb?x=1"
    /// the Path is "/a%2Fb".
    /// </summary>
    public sealed record Seen(string Method, string RawUrl, string Path, IReadOnlyDictionary<string, string> Headers,
        string? ContentType, string Body, IReadOnlyList<KeyValuePair<string, string>> Form)
    {
        public string? Header(string name) => Headers.TryGetValue(name, out var v) ? v : null;
        /// <summary>
        /// Gives the first field of that name. A missing field gives null, because the default pair
        /// has a null Value, while a field sent empty gives "".
        /// </summary>
        public string? Field(string name) => Form.FirstOrDefault(f => f.Key == name).Value;
        public bool IsMultipart => ContentType?.StartsWith("multipart/form-data", StringComparison.Ordinal) == true;
        public bool IsUrlEncoded => ContentType?.StartsWith("application/x-www-form-urlencoded", StringComparison.Ordinal) == true;
    }

    public sealed record Reply(int Status, string Body);

    private readonly HttpListener m_Listener = new();
    private readonly ConcurrentDictionary<string, Func<Seen, Reply>> m_Routes = new();
    private readonly ConcurrentQueue<Seen> m_Seen = new();
    private readonly ConcurrentQueue<string> m_Unexpected = new();

    public FakeServer()
    {
        // The port is free again by the time it is returned, so the listener can bind it.
        int port = FreePort();
        BaseUrl = $"http://127.0.0.1:{port}/";
        m_Listener.Prefixes.Add(BaseUrl);
        m_Listener.Start();
        // Nobody awaits this task, so Loop has to end by itself when the listener stops.
        _ = Task.Run(Loop);
    }

    public string BaseUrl { get; }

    /// <summary>
    /// Copies the queue, so a list already taken does not grow with later requests.
    /// </summary>
    public IReadOnlyList<Seen> Requests => [.. m_Seen];

    /// <summary>
    /// Matches the start of the URL, query included: "/user" also finds "/user/signin". No match or
    /// more than one fails the test.
    /// </summary>
    public Seen Single(string method, string rawUrlPrefix) =>
        Assert.Single(m_Seen, s => s.Method == method && s.RawUrl.StartsWith(rawUrlPrefix, StringComparison.Ordinal));

    // Route key: method and raw path (escaped as sent, without the query).
    public void On(string method, string rawPath, Func<Seen, Reply> handler) => m_Routes[method + " " + rawPath] = handler;

    public void On(string method, string rawPath, int status, string body) => On(method, rawPath, _ => new Reply(status, body));

    /// <summary>
    /// A string code is written in quotes and a number without: "200" against 200. errMsg and
    /// dataJson go in unescaped, so they must already be valid inside JSON. A null dataJson leaves
    /// the data property out.
    /// </summary>
    public static string Envelope(object statusCode, string errMsg = "", string? dataJson = null)
    {
        string code = statusCode is string s ? "\"" + s + "\"" : Convert.ToString(statusCode, System.Globalization.CultureInfo.InvariantCulture)!;
        return dataJson == null
            ? $"{{\"statusCode\":{code},\"errMsg\":\"{errMsg}\"}}"
            : $"{{\"statusCode\":{code},\"errMsg\":\"{errMsg}\",\"data\":{dataJson}}}";
    }

    private async Task Loop()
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
                // Stopping the listener makes the pending wait throw; that is the normal way out
                // of the loop.
                return;
            }
            // Answering on a separate task lets the next request in while a handler is still busy.
            _ = Task.Run(() => Answer(context));
        }
    }

    private void Answer(HttpListenerContext context)
    {
        var request = context.Request;
        using var reader = new StreamReader(request.InputStream, Encoding.UTF8);
        string body = reader.ReadToEnd();
        string raw = request.RawUrl ?? "";
        string path = raw.Split('?')[0];
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (string? key in request.Headers.AllKeys)
            if (key != null) headers[key] = request.Headers[key] ?? "";
        var seen = new Seen(request.HttpMethod, raw, path, headers, request.ContentType, body, ParseForm(request.ContentType, body));
        // Recorded before the reply is sent, so a client that has its answer will find the request
        // here. Requests without a route are recorded too.
        m_Seen.Enqueue(seen);

        Reply reply;
        if (m_Routes.TryGetValue(request.HttpMethod + " " + path, out var handler))
            reply = handler(seen);
        else
        {
            m_Unexpected.Enqueue($"{request.HttpMethod} {raw}");
            reply = new Reply(599, "unexpected route " + request.HttpMethod + " " + raw);
        }
        // The length header counts bytes, not characters: "한" is one character but three bytes in
        // UTF-8.
        var bytes = Encoding.UTF8.GetBytes(reply.Body);
        context.Response.StatusCode = reply.Status;
        context.Response.ContentType = "application/json";
        context.Response.ContentLength64 = bytes.Length;
        context.Response.OutputStream.Write(bytes);
        context.Response.Close();
    }

    /// <summary>
    /// A missing content type, or one that is not a form, such as JSON, gives an empty list.
    /// </summary>
    private static List<KeyValuePair<string, string>> ParseForm(string? contentType, string body)
    {
        var fields = new List<KeyValuePair<string, string>>();
        if (contentType == null) return fields;
        if (contentType.StartsWith("application/x-www-form-urlencoded", StringComparison.Ordinal))
        {
            foreach (var pair in body.Split('&', StringSplitOptions.RemoveEmptyEntries))
            {
                // Splits at the first "=" only: "a=b=c" gives "a" and "b=c", and a bare "a" gets
                // an empty value.
                var parts = pair.Split('=', 2);
                fields.Add(new(WebUtility.UrlDecode(parts[0]), WebUtility.UrlDecode(parts.Length > 1 ? parts[1] : "")));
            }
        }
        else if (contentType.StartsWith("multipart/form-data", StringComparison.Ordinal))
        {
            string boundary = contentType.Split("boundary=")[1].Trim('"');
            foreach (var part in body.Split("--" + boundary))
            {
                int split = part.IndexOf("\r\n\r\n", StringComparison.Ordinal);
                // The text before the first boundary and the closing "--" have no blank line after
                // headers, so they are skipped here.
                if (split < 0) continue;
                string head = part[..split];
                string value = part[(split + 4)..];
                // The last line break belongs to the boundary that follows, not to the value.
                if (value.EndsWith("\r\n", StringComparison.Ordinal)) value = value[..^2];
                int nameAt = head.IndexOf("name=", StringComparison.Ordinal);
                if (nameAt < 0) continue;
                string name = head[(nameAt + 5)..].Split(';', '\r')[0].Trim('"');
                fields.Add(new(name, value));
            }
        }
        return fields;
    }

    /// <summary>
    /// Port 0 lets the system choose. The probe must stop before the number is used, or the
    /// listener could not bind the same port.
    /// </summary>
    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>
    /// The listener is closed before the check, so the port is released even when this throws.
    /// </summary>
    public void Dispose()
    {
        m_Listener.Stop();
        m_Listener.Close();
        if (!m_Unexpected.IsEmpty)
            throw new InvalidOperationException("the fake server was asked for routes the test did not set: " + string.Join(", ", m_Unexpected));
    }
}
