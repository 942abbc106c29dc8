/*
 * Sends every combination of language prefix, path, method and body to a running server as a
 * signed-in learner, and collects the replies that are server errors. With 3 prefixes, 32 paths, 5
 * methods and 16 bodies that makes 7680 requests. Errors are gathered rather than asserted on the
 * spot, so one run shows more than the first failure. Afterwards a new sign-up and sign-in prove
 * that the server survived.
 */
using System.Net;
using System.Text;
using Xunit.Abstractions;

namespace Qo.DevServer.Tests;

// Every route with every method and a spread of broken bodies, as an audit would send them: nothing may answer
// with a server error, and the server must still answer afterwards.
public sealed class ProbeTests(ServerFixture server, ITestOutputHelper output) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// The {email} mark is replaced by the learner's own address before sending, so those routes
    /// meet an account that exists. The last entry keeps its slashes escaped, because the client
    /// would fold plain ../ segments away before the request left.
    /// </summary>
    private static readonly string[] s_Paths =
    [
        "user/signin", "user/signup", "user/certification/email/{email}", "user/certificate/account/{email}/abc",
        "user/confirm/certification/{email}", "user/update", "user/nickname/duplication/nick", "user/password/verify",
        "user/password/set", "user/password/certification/email/{email}", "user/password/temp/verify", "user/{email}",
        "scenario/new", "scenario/data/iv_injection/x", "scenario/data/x", "scenario/patients/iv_injection", "scenario/list/single",
        "scenario/status", "scenario/end", "scenario/triage/review/x/1", "education/my/list", "user/notifications",
        "ppe/result/save", "ppe/result/list", "ppe/result/x", "dev/outbox?email={email}",
        "assets/1.0.0/Android/quorel_assets_version_check.json", "assets/ppe_video/x.mp4", "ppe_video/x_en.srt",
        "sheets/x/y.csv", "policy/privacy.html", "policy/..%2f..%2fx",
    ];

    private static readonly string[] s_Methods = ["GET", "POST", "PUT", "DELETE", "PATCH"];

    /// <summary>
    /// An empty type stands for a request without content. The others pair a content type with
    /// bytes that need not fit it.
    /// </summary>
    private static IEnumerable<(string Type, byte[] Body)> Bodies()
    {
        byte[] Text(string s) => Encoding.UTF8.GetBytes(s);
        yield return ("", []);
        yield return ("application/x-www-form-urlencoded", Text("user_email=a%00b%40x.com&user_pw=%00&tmp_pw=1&new_pw=eA=="));
        yield return ("application/x-www-form-urlencoded; charset=nope", Text("a=1"));
        yield return ("application/x-www-form-urlencoded", Text(string.Join('&', Enumerable.Range(0, 1500).Select(i => $"k{i}=v"))));
        yield return ("application/x-www-form-urlencoded", Text(new string('k', 3000) + "=1"));
        // The three multipart bodies fail in different places: no boundary in the header, a part
        // that breaks off before the closing boundary, and a complete part with an unknown
        // charset.
        yield return ("multipart/form-data", Text("--b\r\n\r\n"));
        yield return ("multipart/form-data; boundary=b", Text("--b\r\nContent-Disposition: form-data; name=\"user_email\"\r\n\r\nx"));
        yield return ("multipart/form-data; boundary=b", Text("--b\r\nContent-Disposition: form-data; name=\"nickname\"; filename=\"x\"\r\nContent-Type: text/plain; charset=nope\r\n\r\n\0\r\n--b--\r\n"));
        yield return ("application/json", Text("""{"_id":"x","participants":[null],"patients":[null],"results":[null]}"""));
        // The numbers are valid JSON but too large for their likely targets: 1e39 is beyond a
        // float, and two scores of 2147483647 overflow a 32-bit sum.
        yield return ("application/json", Text("""{"_id":"x","total_score":1e39,"results":[{"score":2147483647},{"score":2147483647}]}"""));
        yield return ("application/json", Text("""{"scenario_type":"gcs","participants":[{"evaluation":{"gcs_accuracy":1e400}}]}"""));
        // This opens 201 arrays and closes one, so it is both unbalanced and deeper than the 64
        // levels System.Text.Json reads by default.
        yield return ("application/json", Text("[" + string.Concat(Enumerable.Repeat("[", 200)) + "]"));
        yield return ("application/json", Text("{\"marketing_consent\": 1e30}"));
        // These bytes are not valid UTF-8, so decoding fails before any JSON rule applies.
        yield return ("application/json", [0xFF, 0xFE, 0x00, 0x7B]);
        yield return ("application/json", Text("null"));
        yield return ("text/plain", Text("\0\0\0"));
    }

    [Fact]
    public async Task NoProbeAnswersWithAServerError()
    {
        var (email, token) = await server.NewLearnerAsync();
        int tried = 0;
        var errors = new List<string>();
        foreach (var lang in new[] { "", "ko/", "en/" })
        {
            foreach (var path in s_Paths)
            {
                foreach (var method in s_Methods)
                {
                    foreach (var (type, body) in Bodies())
                    {
                        using var request = new HttpRequestMessage(new HttpMethod(method), lang + path.Replace("{email}", email, StringComparison.Ordinal));
                        request.Headers.TryAddWithoutValidation("Authorization", token);
                        if (type.Length > 0)
                        {
                            // The body goes out with every method, GET and DELETE included, since
                            // a handler may try to read one there too.
                            request.Content = new ByteArrayContent(body);
                            request.Content.Headers.TryAddWithoutValidation("Content-Type", type);
                        }
                        tried++;
                        using var reply = await server.Http.SendAsync(request);
                        // A 503 is accepted as an answer; any other status from 500 up is recorded
                        // with its reply text.
                        if ((int)reply.StatusCode >= 500 && reply.StatusCode != HttpStatusCode.ServiceUnavailable)
                        {
                            errors.Add($"{method} {lang}{path} [{type}]: {(int)reply.StatusCode} {await reply.Content.ReadAsStringAsync()}");
                        }
                    }
                }
            }
        }
        // The probes deleted the learner on the way; a new one still signs up and in.
        var (_, fresh) = await server.NewLearnerAsync();
        var alive = await server.SendAsync(HttpMethod.Get, "user/signin", fresh);
        output.WriteLine($"probes: {tried} requests, {errors.Count} server errors, server {(alive.Status == "200" ? "still answering" : "down")}");
        // The summary is written before the asserts, so the counts are in the test output even
        // when one of them fails.
        Assert.True(errors.Count == 0, string.Join('\n', errors.Take(20)));
        Assert.Equal("200", alive.Status);
    }
}
