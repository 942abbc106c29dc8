/*
 * Runs a server in the test process and gives tests a client that reads its JSON envelope. xUnit
 * awaits InitializeAsync before the first test of a class and DisposeAsync after the last, and
 * Http, Base and Content are usable only in between. Requests from the helpers go through
 * SendAsync: FormAsync adds form fields, LatestCodeAsync reads a mailed code, and NewLearnerAsync
 * chains them into a complete account. The derived fixture differs only in its clock.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;

namespace Qo.DevServer.Tests;

// One server with a fresh database per test class, reached over real loopback HTTP.
public class ServerFixture : IAsyncLifetime
{
    private readonly DevServerHost m_Host = new();
    /// <summary>
    /// A new folder name for each fixture keeps test classes that run in parallel off each other's
    /// database.
    /// </summary>
    private readonly string m_Dir = Path.Combine(Path.GetTempPath(), "qo-devserver-tests", Guid.NewGuid().ToString("N"));

    public LogCapture Log { get; } = new();

    public HttpClient Http { get; private set; } = null!;
    public Uri Base { get; private set; } = null!;

    public string DatabasePath => m_Host.DatabasePath!;

    public DevServerHost Host => m_Host;

    // A clock the test moves (null: the real one), for tests that let time pass.
    public ManualClock? Clock { get; init; }

    public bool MakeVideosAtStart { get; init; }

    public TimeSpan VideoWait { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Both values are escaped because a plus or an ampersand in them would otherwise change the
    /// query.
    /// </summary>
    public string OutboxPath(string email) => $"dev/outbox?email={Uri.EscapeDataString(email)}&key={Uri.EscapeDataString(m_Host.OutboxKey)}";

    public Qo.DevServer.Assets.ContentCache Content => m_Host.Content!;

    /// <summary>
    /// The options are read once here, so Clock, VideoWait and MakeVideosAtStart have to be set
    /// during construction. Waiting for ContentReady keeps tests from starting before the content
    /// is there.
    /// </summary>
    public virtual async Task InitializeAsync()
    {
        Base = await m_Host.StartAsync(new DevServerOptions
        {
            DatabasePath = Path.Combine(m_Dir, "test.db"),
            ContentFolder = Qo.TestKit.TestContent.CacheFolder,
            ConsoleLogging = false,
            LoggerProvider = Log,
            MakeVideosAtStart = MakeVideosAtStart,
            VideoWait = VideoWait,
            Clock = Clock ?? TimeProvider.System,
        });
        await m_Host.ContentReady;
        Http = new HttpClient { BaseAddress = Base, Timeout = TimeSpan.FromSeconds(30) };
    }

    public async Task DisposeAsync()
    {
        Http.Dispose();
        // The server stops before the folder is deleted, since an open database file can block the
        // deletion.
        await m_Host.StopAsync();
        try
        {
            Directory.Delete(m_Dir, true);
        }
        catch (IOException)
        {
            // A leftover temp folder does no harm.
        }
    }

    /// <summary>
    /// Http is the transport's status and Status the code inside the envelope; they are kept apart
    /// so tests can check either. Body stays for the failure messages.
    /// </summary>
    public sealed record Reply(HttpStatusCode Http, string Status, string ErrMsg, JsonNode? Data, string Body)
    {
        /// <summary>
        /// Throws with the whole body when data is missing, null or an array, so a failed request
        /// explains itself.
        /// </summary>
        public JsonObject Obj => Data as JsonObject ?? throw new Xunit.Sdk.XunitException($"no data object in {Body}");

        // The envelope's code by name; only the three digits the client expects read as one.
        public QoStatusCode Code =>
            Status.Length == 3 && Status.All(char.IsAsciiDigit)
                ? (QoStatusCode)int.Parse(Status, System.Globalization.CultureInfo.InvariantCulture)
                : throw new Xunit.Sdk.XunitException($"the status code \"{Status}\" is not three digits in {Body}");
    }

    public static string B64(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// A form takes precedence when json is given as well. The reply must be a JSON object whose
    /// statusCode and errMsg are strings, otherwise this throws, so it does not suit routes that
    /// return files.
    /// </summary>
    public async Task<Reply> SendAsync(HttpMethod method, string path, string? token = null, IEnumerable<KeyValuePair<string, string>>? form = null, string? json = null)
    {
        using var request = new HttpRequestMessage(method, path);
        if (token != null) request.Headers.TryAddWithoutValidation("Authorization", token);
        if (form != null) request.Content = Multipart ? Multi(form) : new FormUrlEncodedContent(form);
        else if (json != null) request.Content = new StringContent(json, Encoding.UTF8, "application/json");
        using var response = await Http.SendAsync(request);
        var body = await response.Content.ReadAsStringAsync();
        var node = JsonNode.Parse(body)!.AsObject();
        return new Reply(response.StatusCode, node["statusCode"]!.GetValue<string>(), node["errMsg"]!.GetValue<string>(), node["data"], body);
    }

    public Task<Reply> FormAsync(HttpMethod method, string path, string? token, params (string Key, string Value)[] fields) =>
        SendAsync(method, path, token, fields.Select(f => KeyValuePair.Create(f.Key, f.Value)));

    // Long values make the client send its form as multipart data instead of url-encoded text.
    public bool Multipart { get; set; }

    private static MultipartFormDataContent Multi(IEnumerable<KeyValuePair<string, string>> form)
    {
        var content = new MultipartFormDataContent();
        foreach (var (key, value) in form) content.Add(new StringContent(value), key);
        return content;
    }

    /// <summary>
    /// Cuts the text to u and 11 hex digits before adding the domain, which gives short lower-case
    /// addresses that are practically unique.
    /// </summary>
    public static string NewEmail() => $"u{Guid.NewGuid():N}"[..12] + "@test.com";

    public async Task<string> LatestCodeAsync(string email, string kind)
    {
        var outbox = await SendAsync(HttpMethod.Get, OutboxPath(email));
        // Takes the last mail of the kind, since an address may have been sent several; with none,
        // Last throws.
        var mail = outbox.Obj["mails"]!.AsArray().Last(m => m!["kind"]!.GetValue<string>() == kind)!;
        return mail["code"]!.GetValue<string>();
    }

    // A finished sign-up: account created, e-mail certified and confirmed, nickname set.
    public async Task<(string Email, string Token)> NewLearnerAsync(string password = "secret12")
    {
        var email = NewEmail();
        var signup = await FormAsync(HttpMethod.Post, "user/signup", null,
            ("user_email", email), ("user_pw", B64(password)), ("signup_type", "email"), ("marketing_consent", "0"));
        Assert.Equal(QoStatusCode.Sucess, signup.Code);
        var token = signup.Obj["token"]!.GetValue<string>();
        var code = await LatestCodeAsync(email, "certification");
        Assert.Equal(QoStatusCode.Sucess, (await SendAsync(HttpMethod.Get, $"user/certificate/account/{email}/{code}")).Code);
        var confirm = await SendAsync(HttpMethod.Get, "user/confirm/certification/" + email, token);
        Assert.Equal(QoStatusCode.Sucess, confirm.Code);
        // Confirming returns a token of its own, which replaces the one from sign-up for the
        // nickname step and for the caller.
        token = confirm.Obj["token"]!.GetValue<string>();
        var nick = await FormAsync(HttpMethod.Put, "user/update", token, ("nickname", "n" + Guid.NewGuid().ToString("N")[..8]));
        Assert.Equal(QoStatusCode.Sucess, nick.Code);
        return (email, token);
    }
}

// A server of its own whose clock the tests move: limits and expiries are seen without waiting.
public sealed class ClockedServerFixture : ServerFixture
{
    /// <summary>
    /// The clock has to be in place before InitializeAsync passes it to the server; a constructor
    /// may still set the init-only property.
    /// </summary>
    public ClockedServerFixture() => Clock = new ManualClock();
}
