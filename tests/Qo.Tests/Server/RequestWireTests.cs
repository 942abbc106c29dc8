/*
 * Checks what the client puts on the wire: method, path, headers, form fields and their order,
 * body encoding, and what it writes to the log. A test scripts a reply for one route, makes the
 * call through Exchange and then inspects the request recorded by the fake server. Form requests
 * switch between URL encoding and multipart by value length, while scenario and consent requests
 * carry raw JSON. The log tests cover the same calls from the other side, requiring that tokens
 * and passwords stay out of the text.
 */
using System.Text;
using Qo.Model;
using Qo.TestKit;
using Qo.Web;

namespace Qo.Tests.Server;

public sealed class RequestWireTests : ClientTestBase
{
    /// <summary>
    /// The order counts, since the tests compare whole key sequences. These fields lead the sign-in
    /// form and a plain Api.Request, but UserUpdate goes out without them.
    /// </summary>
    private static readonly string[] s_Defaults = ["clientver", "platform", "devicetype", "devicemodel", "deviceos", "deviceuuid", "devicename"];

    [Fact]
    public void NoStoredTokenMeansNoAuthorizationHeaderAtAll()
    {
        Server.On("GET", "/user/signin", 200, Envelope.Of(200));
        Exchange(cb => Api.TokenLogin(cb));

        var seen = Server.Single("GET", "/user/signin");
        Assert.Null(seen.Header("Authorization"));
    }

    [Fact]
    public void StoredTokenTravelsAsItselfWithoutSchemeWord()
    {
        SignIn(token: "eyJhbGciOi.J9.x");
        Server.On("GET", "/user/signin", 200, Envelope.Of(200));
        Exchange(cb => Api.TokenLogin(cb));

        Assert.Equal("eyJhbGciOi.J9.x", Server.Single("GET", "/user/signin").Header("Authorization"));
    }

    [Fact]
    public void SignInSendsDefaultsInOrderThenItsOwnFieldsWithTheEncodedPassword()
    {
        Server.On("POST", "/user/signin", 200, Envelope.Of(200));
        // The password mixes Hangul, a space and punctuation, so Base64 taken over anything but
        // its UTF-8 bytes would give a different text.
        Exchange(cb => Api.Login("kim@example.com", "비밀 pw!", cb));

        var seen = Server.Single("POST", "/user/signin");
        Assert.True(seen.IsUrlEncoded, seen.ContentType);
        Assert.Equal([.. s_Defaults, "user_email", "user_pw", "signup_type"], seen.Form.Select(f => f.Key));
        Assert.Equal("kim@example.com", seen.Field("user_email"));
        Assert.Equal(Convert.ToBase64String(Encoding.UTF8.GetBytes("비밀 pw!")), seen.Field("user_pw"));
        Assert.Equal("email", seen.Field("signup_type"));
        Assert.Equal(App.Device.AppVersion, seen.Field("clientver"));
        Assert.Equal(App.Device.DeviceUniqueIdentifier, seen.Field("deviceuuid"));
        // The comparison above would also hold if both sides were empty, so the identifier is
        // checked to have content.
        Assert.NotEqual("", seen.Field("deviceuuid"));
    }

    /// <summary>
    /// The limit counts characters, not bytes: 256 of the Hangul syllable take 768 bytes in UTF-8
    /// and still go URL encoded, and one more character switches the form to multipart.
    /// </summary>
    [Theory]
    [InlineData(256, false)]
    [InlineData(257, true)]
    public void LongestValueChoosesBetweenUrlEncodedAndMultipart(int length, bool multipart)
    {
        Server.On("PUT", "/user/update", 200, Envelope.Of(200));
        string longText = new('가', length);
        // The company value contains both form separators; without escaping, "a&b=c" would split
        // into two fields.
        var fields = new Dictionary<string, string> { ["company"] = "a&b=c", ["department"] = longText };

        Exchange(cb => Api.UserUpdate(fields, cb));

        var seen = Server.Single("PUT", "/user/update");
        Assert.Equal(multipart, seen.IsMultipart);
        Assert.Equal(!multipart, seen.IsUrlEncoded);
        Assert.Equal(["company", "department"], seen.Form.Select(f => f.Key));
        Assert.Equal("a&b=c", seen.Field("company"));
        Assert.Equal(longText, seen.Field("department"));
    }

    [Theory]
    [InlineData("GET")]
    [InlineData("POST")]
    [InlineData("PUT")]
    [InlineData("DELETE")]
    public void FormIsTheBodyForEveryMethod(string method)
    {
        Server.On(method, "/custom/path", 200, Envelope.Of(200));
        // The path is given without a leading slash and has to arrive as /custom/path under the
        // host.
        var request = new Api.Request("custom/path");
        request.fields["extra"] = "value";

        // The discard turns the switch expression into a statement; the value returned by the send
        // methods is not needed, as Exchange works through the callback.
        Exchange(cb => _ = method switch
        {
            "GET" => request.Get(cb),
            "POST" => request.Post(cb),
            "PUT" => request.Put(cb),
            _ => request.Delete(cb),
        });

        var seen = Server.Single(method, "/custom/path");
        Assert.True(seen.IsUrlEncoded, seen.ContentType);
        Assert.Equal([.. s_Defaults, "extra"], seen.Form.Select(f => f.Key));
    }

    [Fact]
    public void RawBodyKeepsJsonContentTypeAndWritesEveryField()
    {
        Server.On("POST", "/scenario/new", 200, Envelope.Of(200));
        var request = new RequestScenarioClass { scenario_type = "gcs", single_mode = true, location = "Seoul" };

        Exchange(cb => Api.GetScenarioData(request, cb));

        var seen = Server.Single("POST", "/scenario/new");
        Assert.StartsWith("application/json", seen.ContentType, StringComparison.Ordinal);
        Assert.Empty(seen.Form);
        // map_name was not set on the request and must still appear as an explicit null instead of
        // being omitted.
        Assert.Contains("\"map_name\":null", seen.Body, StringComparison.Ordinal);
        Assert.Contains("\"scenario_type\":\"gcs\"", seen.Body, StringComparison.Ordinal);
    }

    [Fact]
    public void MarketingConsentIsAJsonNumberOfSixtyFourBits()
    {
        Server.On("PUT", "/user/update", 200, Envelope.Of(200));
        // 1,767,225,600,123 does not fit in 32 bits, and it must be written as a bare number,
        // without quotes.
        Exchange(cb => Api.MarketingConsentUpdate(1_767_225_600_123, cb));

        var seen = Server.Single("PUT", "/user/update");
        Assert.Equal("""{"marketing_consent":1767225600123}""", seen.Body);
        Assert.StartsWith("application/json", seen.ContentType, StringComparison.Ordinal);
    }

    [Fact]
    public void AddressesAreLoggedWithoutTheirToken()
    {
        // Masking stops at the next ampersand or at the end of the address, so neighbouring
        // parameters stay readable. In a certificate address it is the last path segment that is
        // masked.
        Assert.Equal("http://h/b/x.bundle?token=***&v=2", HttpRequest.SafeUrl("http://h/b/x.bundle?token=secret-1&v=2"));
        Assert.Equal("http://h/v.mp4?a=1&token=***", HttpRequest.SafeUrl("http://h/v.mp4?a=1&token=s"));
        Assert.Equal("http://h/en/user/certificate/account/a%40b.c/***", HttpRequest.SafeUrl("http://h/en/user/certificate/account/a%40b.c/Zx81k"));
        Assert.Equal("GET http://h/x?token=***", new HttpRequest("http://h/x?token=abc", HTTPMethods.Get, null).ToString());
    }

    [Fact]
    public void NeitherTokenNorPasswordReachesTheLog()
    {
        var lines = new LogRecorder();
        // Added before SignIn so that lines logged while the token is stored are captured too; the
        // finally block takes the target off the shared log even when an assertion or call throws.
        Engine.Log.AddTarget(lines);
        try
        {
            SignIn(token: "SECRET-TOKEN-42");
            Server.On("POST", "/user/signin", 200, Envelope.Of(200));
            Server.On("GET", "/user/notifications", 401, "");
            Exchange(cb => Api.Login("a@b.c", "Pa55-word", cb));
            Exchange(cb => Api.GetNoticeList(cb));
            // A throwing handler makes the client log an error, a path on which request details
            // could slip into the message.
            Api.Login("a@b.c", "Pa55-word", _ => throw new InvalidOperationException("handler failed"));
            WaitIdle();
        }
        finally
        {
            Engine.Log.RemoveTarget(lines);
        }
        string all = string.Join("\n", lines.Lines);
        Assert.DoesNotContain("SECRET-TOKEN-42", all, StringComparison.Ordinal);
        Assert.DoesNotContain("Pa55-word", all, StringComparison.Ordinal);
        // The password travels as Base64, which anyone can decode, so that form must be absent as
        // well.
        Assert.DoesNotContain(Convert.ToBase64String(Encoding.UTF8.GetBytes("Pa55-word")), all, StringComparison.Ordinal);
        // Proves that the recorder was receiving lines; with an empty log the checks above would
        // pass without showing anything.
        Assert.Contains(lines.Lines, l => l.Contains("reply handler of POST", StringComparison.Ordinal));
    }

    /// <summary>
    /// Write and Lines take the same lock so that messages may arrive from another thread, and
    /// Lines hands out a copy that later writes cannot change while a test enumerates it.
    /// </summary>
    private sealed class LogRecorder : Engine.ILogTarget
    {
        private readonly List<string> m_Lines = [];

        public IReadOnlyList<string> Lines
        {
            get
            {
                lock (m_Lines) return [.. m_Lines];
            }
        }

        public void Write(Engine.LogLevel level, string message)
        {
            lock (m_Lines) m_Lines.Add(message);
        }
    }
}
