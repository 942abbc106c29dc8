using System.Net.Http.Headers;
using System.Text;
using System.Text.RegularExpressions;
using Qo.Engine;

namespace Qo.Web;

public enum HTTPMethods
{
    Get,
    Post,
    Put,
    Delete,
}

public enum HTTPRequestStates
{
    Initial,
    Processing,
    Finished,
    Error,
    Aborted,
    ConnectionTimedOut,
    TimedOut,
}

public delegate void OnRequestFinishedDelegate(HttpRequest request, HttpResponse? response);

// One exchange with a server: headers, a form or a raw body, sent on a worker and finished on the main
// thread of the app that sent it.
public sealed partial class HttpRequest
{
    // Longest value a url-encoded form carries; one longer value makes the whole form multipart.
    public const int MAX_URLENCODED_VALUE_LENGTH = 256;

    private readonly List<KeyValuePair<string, string>> m_Headers = [];
    private readonly List<KeyValuePair<string, string>> m_Fields = [];

    public HttpRequest(string url, HTTPMethods method, OnRequestFinishedDelegate? callback)
    {
        Url = url;
        MethodType = method;
        Callback = callback;
    }

    public string Url { get; }
    public HTTPMethods MethodType { get; }
    public OnRequestFinishedDelegate? Callback { get; }
    public HTTPRequestStates State { get; private set; } = HTTPRequestStates.Initial;
    public HttpResponse? Response { get; private set; }
    // Why the exchange did not finish (network failures only).
    public string? FailureReason { get; private set; }
    public byte[]? RawData { get; set; }

    public IReadOnlyList<KeyValuePair<string, string>> Headers => m_Headers;
    public IReadOnlyList<KeyValuePair<string, string>> Fields => m_Fields;

    public bool HasForm => m_Fields.Count > 0;
    public bool IsMultipart => m_Fields.Any(f => f.Value.Length > MAX_URLENCODED_VALUE_LENGTH);

    // The content type on the wire: a form's own type replaces whatever header was set before it.
    public string? ContentType => HasForm
        ? IsMultipart ? "multipart/form-data" : "application/x-www-form-urlencoded"
        : GetHeader("Content-Type");

    public void SetHeader(string name, string value)
    {
        RemoveHeader(name);
        m_Headers.Add(new(name, value));
    }

    public string? GetHeader(string name)
    {
        foreach (var h in m_Headers)
            if (string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)) return h.Value;
        return null;
    }

    public void RemoveHeader(string name) => m_Headers.RemoveAll(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));

    public void AddField(string name, string? value) => m_Fields.Add(new(name, value ?? ""));

    public void Send()
    {
        if (State != HTTPRequestStates.Initial) throw new InvalidOperationException($"{this} was already sent");
        var app = App.Current;
        var http = QoHttpClients.Of(app);
        var message = BuildMessage();
        State = HTTPRequestStates.Processing;
        app.MainThread.Run(
            token => Exchange(http, message, token),
            response => Finish(HTTPRequestStates.Finished, response, null),
            e =>
            {
                var (state, reason) = Failure(e);
                Finish(state, null, reason);
            });
    }

    private static async Task<HttpResponse> Exchange(QoHttpClients http, HttpRequestMessage message, CancellationToken cancel)
    {
        using (message)
        {
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
            timeout.CancelAfter(http.Settings.ServerRequestTimeout);
            using var reply = await http.Server.SendAsync(message, HttpCompletionOption.ResponseContentRead, timeout.Token).ConfigureAwait(false);
            var body = await reply.Content.ReadAsByteArrayAsync(timeout.Token).ConfigureAwait(false);
            return new HttpResponse((int)reply.StatusCode, reply.ReasonPhrase ?? "", body);
        }
    }

    // Reasons go to the log: whatever the server sent in a bad status line is escaped on the way.
    internal static (HTTPRequestStates state, string reason) Failure(Exception e) => e switch
    {
        OperationCanceledException => (HTTPRequestStates.TimedOut, "no reply in time"),
        HttpRequestException { InnerException: TimeoutException } => (HTTPRequestStates.ConnectionTimedOut, EscapeForLog(Log.Describe(e))),
        _ => (HTTPRequestStates.Error, EscapeForLog(Log.Describe(e))),
    };

    // Control characters and anything outside printable ASCII become \xNN or \uNNNN, so a hostile reply can
    // neither forge log lines nor write raw bytes into the log.
    internal static string EscapeForLog(string text)
    {
        var escaped = new StringBuilder(text.Length);
        foreach (char c in text)
        {
            if (c is >= ' ' and <= '~' and not '\\') escaped.Append(c);
            else if (c == '\\') escaped.Append(@"\\");
            else if (c <= 0xFF) escaped.Append(@"\x").Append(((int)c).ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
            else escaped.Append(@"\u").Append(((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture));
        }
        return escaped.ToString();
    }

    private void Finish(HTTPRequestStates state, HttpResponse? response, string? reason)
    {
        State = state;
        Response = response;
        FailureReason = reason;
        if (state == HTTPRequestStates.Finished) Log.Debug($"{this}: {response!.StatusCode}");
        else Log.Warning($"{this}: {state} ({reason})");
        try
        {
            Callback?.Invoke(this, response);
        }
        catch (Exception e)
        {
            // A reply handler that fails must not take the frame with it; the exchange itself is over.
            Log.Exception(e, $"reply handler of {this}");
        }
    }

    internal HttpRequestMessage BuildMessage()
    {
        var message = new HttpRequestMessage(ToNetMethod(MethodType), Url);
        foreach (var h in m_Headers)
            if (!string.Equals(h.Key, "Content-Type", StringComparison.OrdinalIgnoreCase))
                message.Headers.TryAddWithoutValidation(h.Key, h.Value);
        message.Content = BuildContent();
        return message;
    }

    // The form is the body for every method, GET and DELETE included.
    internal HttpContent BuildContent()
    {
        if (HasForm)
        {
            if (!IsMultipart) return new FormUrlEncodedContent(m_Fields);
            var multipart = new MultipartFormDataContent();
            foreach (var f in m_Fields) multipart.Add(new StringContent(f.Value, Encoding.UTF8), f.Key);
            return multipart;
        }
        var content = new ByteArrayContent(RawData ?? []);
        if (GetHeader("Content-Type") is { } type) content.Headers.ContentType = MediaTypeHeaderValue.Parse(type);
        return content;
    }

    private static HttpMethod ToNetMethod(HTTPMethods method) => method switch
    {
        HTTPMethods.Post => HttpMethod.Post,
        HTTPMethods.Put => HttpMethod.Put,
        HTTPMethods.Delete => HttpMethod.Delete,
        _ => HttpMethod.Get,
    };

    public override string ToString() => $"{MethodType.ToString().ToUpperInvariant()} {SafeUrl(Url)}";

    // Addresses may carry the sign-in token as a query value, or a mailed certification code as their last
    // segment; neither leaves in a log line.
    public static string SafeUrl(string url) => CertificationCode().Replace(TokenQuery().Replace(url, "$1=***"), "$1***");

    [GeneratedRegex(@"([?&](?:token|clienttoken|access_token)[^=&]*)=[^&#]*", RegexOptions.IgnoreCase)]
    private static partial Regex TokenQuery();

    [GeneratedRegex(@"(/user/certificate/account/[^/?#]*/)[^/?#]+", RegexOptions.IgnoreCase)]
    private static partial Regex CertificationCode();
}
