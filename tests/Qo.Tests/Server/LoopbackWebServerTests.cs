/*
 * Checks the kit's loopback helpers with a plain HttpClient, apart from the game client's code.
 * One test covers routes that were not set, one covers how bodies and queries are read, and one
 * covers RefusedPort, which stands for a server that cannot be reached.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Qo.TestKit;

namespace Qo.Tests.Server;

// The kit's loopback server must fail loudly on what a test did not set and read bodies as sent, or every
// test built on it could pass for the wrong reason.
public sealed class LoopbackWebServerTests
{
    [Fact]
    public async Task ARouteTheTestDidNotSetAnswers404AndFailsTheDispose()
    {
        using var server = new LoopbackWebServer();
        server.Serve("/known.txt", "known");
        using var http = new HttpClient();

        Assert.Equal("known", await http.GetStringAsync(server.Host + "/known.txt"));
        using var unknown = await http.GetAsync(server.Host + "/other?x=1");
        Assert.Equal(HttpStatusCode.NotFound, unknown.StatusCode);

        // Dispose is called by hand to catch its exception. The using statement calls it again at
        // the end of the test, so that second call has to stay quiet.
        var failure = Assert.Throws<InvalidOperationException>(server.Dispose);
        Assert.Contains("GET /other?x=1", failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task BodiesArriveAsSentWhetherSizedChunkedOrMultipart()
    {
        using var server = new LoopbackWebServer();
        server.On("POST", "/form", 200, "{}");
        using var http = new HttpClient();

        // The escapes %ED%95%9C are the three UTF-8 bytes of "한", so the check below covers
        // decoding as well as chunked reading.
        using var chunked = new StreamContent(new MemoryStream(Encoding.UTF8.GetBytes("a=1&b=%ED%95%9C")));
        chunked.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
        using var request = new HttpRequestMessage(HttpMethod.Post, server.Host + "/form?lang=en") { Content = chunked };
        // Sends the body in chunks without a Content-Length, so a server relying on that header
        // would read nothing.
        request.Headers.TransferEncodingChunked = true;
        (await http.SendAsync(request)).Dispose();
        using var multipart = new MultipartFormDataContent { { new StringContent("x y"), "name" } };
        (await http.PostAsync(server.Host + "/form", multipart)).Dispose();

        // The first request was awaited before the second was sent, so index 0 is the chunked one.
        var (first, second) = (server.Requests[0], server.Requests[1]);
        Assert.Equal(("/form", "en", "1", "한"), (first.Path, first.Query("lang"), first.Field("a"), first.Field("b")));
        Assert.True(second.IsMultipart);
        Assert.Equal("x y", second.Field("name"));
    }

    /// <summary>
    /// The port must stay held while the request runs, and the failure must be a connection error,
    /// not a timeout or an HTTP status.
    /// </summary>
    [Fact]
    public async Task ARefusedPortRefusesForAsLongAsItIsHeld()
    {
        using var refused = new RefusedPort();
        using var http = new HttpClient();
        var failure = await Assert.ThrowsAsync<HttpRequestException>(() => http.GetAsync(refused.BaseUrl));
        Assert.Equal(HttpRequestError.ConnectionError, failure.HttpRequestError);
    }
}
