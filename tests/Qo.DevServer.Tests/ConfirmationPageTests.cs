/*
 * Signs up a fresh learner, takes the confirmation link from the server's outbox and opens it with
 * different Accept headers. A browser's header must bring an HTML page in the language of the
 * sign-up path, and a JSON header the envelope the application reads. Links change state when
 * opened, so the order of the openings matters within each test.
 */
using System.Net;
using System.Net.Http.Headers;
using static Qo.DevServer.Tests.ServerFixture;

namespace Qo.DevServer.Tests;

// The mailed link opened in a browser gets a page in the learner's language; the application keeps its envelope.
public sealed class ConfirmationPageTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// The language is a path prefix such as "en/"; an empty one leaves the choice to the server,
    /// which the theory expects to be Korean. A new address on every call keeps tests on the shared
    /// server apart.
    /// </summary>
    private async Task<string> SignUpAsync(string lang)
    {
        var email = NewEmail();
        var signup = await server.FormAsync(HttpMethod.Post, lang + "user/signup", null, ("user_email", email), ("user_pw", B64("secret12")), ("signup_type", "email"));
        Assert.Equal("200", signup.Status);
        var outbox = await server.SendAsync(HttpMethod.Get, server.OutboxPath(email));
        return outbox.Obj["mails"]!.AsArray().Last()!["body"]!.GetValue<string>().Split('\n').Last();
    }

    /// <summary>
    /// Sends a browser-like Accept header and hands back the raw HTTP status, media type and body,
    /// since a page has no envelope to unpack.
    /// </summary>
    private async Task<(HttpStatusCode Status, string? Type, string Body)> OpenInBrowserAsync(string link)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, link);
        request.Headers.Accept.ParseAdd("text/html,application/xhtml+xml,application/xml;q=0.9,*/*;q=0.8");
        using var reply = await server.Http.SendAsync(request);
        return (reply.StatusCode, reply.Content.Headers.ContentType?.MediaType, await reply.Content.ReadAsStringAsync());
    }

    [Theory]
    [InlineData("en/", "lang=\"en\"", "Your e-mail address is confirmed", "Return to the program")]
    [InlineData("ko/", "lang=\"ko\"", "이메일 주소가 인증되었습니다", "프로그램으로 돌아가")]
    [InlineData("", "lang=\"ko\"", "이메일 주소가 인증되었습니다", "프로그램으로 돌아가")]
    public async Task ABrowserGetsAPageInTheLearnersLanguage(string lang, string htmlLang, string title, string next)
    {
        var link = await SignUpAsync(lang);
        // A link with a wrong code says it is not valid and certifies nothing.
        var broken = await OpenInBrowserAsync(link[..link.LastIndexOf('/')] + "/not-the-code");
        // The link was cut at its last slash, so only the code differs from the real one. This
        // attempt comes first on purpose: had it certified the address, the real link below would
        // report it as already done.
        Assert.Equal((HttpStatusCode.BadRequest, "text/html"), (broken.Status, broken.Type));
        Assert.Contains(htmlLang, broken.Body, StringComparison.Ordinal);
        Assert.DoesNotContain(title, broken.Body, StringComparison.Ordinal);

        var page = await OpenInBrowserAsync(link);
        Assert.Equal((HttpStatusCode.OK, "text/html"), (page.Status, page.Type));
        Assert.Contains(htmlLang, page.Body, StringComparison.Ordinal);
        Assert.Contains(title, page.Body, StringComparison.Ordinal);
        Assert.Contains(next, page.Body, StringComparison.Ordinal);
        Assert.DoesNotContain("statusCode", page.Body, StringComparison.Ordinal);

        // Opened again, the page says it was already done.
        var again = await OpenInBrowserAsync(link);
        Assert.Equal(HttpStatusCode.OK, again.Status);
        // The tag bracket after the title makes this match the bare heading, so a longer sentence
        // that begins with the same words is still allowed on the page.
        Assert.DoesNotContain(title + "<", again.Body, StringComparison.Ordinal);
        Assert.Contains(next, again.Body, StringComparison.Ordinal);
    }

    [Fact]
    public async Task TheApplicationsRequestsKeepTheEnvelope()
    {
        var link = await SignUpAsync("en/");
        using var request = new HttpRequestMessage(HttpMethod.Get, link);
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
        using var reply = await server.Http.SendAsync(request);
        Assert.Equal("application/json", reply.Content.Headers.ContentType?.MediaType);
        Assert.Contains("\"statusCode\":\"200\"", await reply.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        var plain = await server.SendAsync(HttpMethod.Get, link);
        // The link was used up by the request above, so the envelope now reports 017, whereas the
        // browser page answers a repeat with HTTP 200.
        Assert.Equal("017", plain.Status);
    }
}
