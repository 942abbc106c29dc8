/*
 * Sends malformed, oversized, misrouted and wrongly addressed requests to the development server
 * and checks how each is turned down. Requests that a client library would refuse or repair are
 * written by RawAsync to a socket, with the PostFormAsync overloads building form posts on top of
 * it; the rest use the fixture's senders. Refusals come in two shapes: broken requests fail with
 * an HTTP error code, while well-formed JSON with unacceptable values gets HTTP 200 and "400" in
 * the envelope. Several tests follow up with a valid request or a read to show that the stored
 * state is intact.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using Qo.Model;

namespace Qo.DevServer.Tests;

// Requests no client of ours sends: each is refused with an envelope, never a server error.
public sealed class BadInputTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    // One request as raw bytes, so that no client library tidies it before the server sees it.
    private async Task<(int Status, string Body)> RawAsync(string head, byte[] body)
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(IPAddress.Loopback, server.Base.Port);
        await using var stream = tcp.GetStream();
        // Heads are written with bare "\n" and must end in one. Each becomes CRLF, and the extra
        // CRLF forms the blank line that closes the headers.
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head.Replace("\n", "\r\n", StringComparison.Ordinal) + "\r\n"));
        await stream.WriteAsync(body);
        using var reader = new StreamReader(stream, Encoding.UTF8);
        // Bounds the wait for a server that neither answers nor closes: after 20 seconds the read
        // is cancelled and the test fails instead of hanging.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        var text = await reader.ReadToEndAsync(timeout.Token);
        // A connection closed without any reply has no second word to read, so it throws here and
        // fails the test.
        var status = int.Parse(text.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
        return (status, text[(text.IndexOf("\r\n\r\n", StringComparison.Ordinal) + 4)..]);
    }

    private Task<(int Status, string Body)> PostFormAsync(string contentType, string body, string path = "user/signin") =>
        PostFormAsync(contentType, Encoding.UTF8.GetBytes(body), path);

    /// <summary>
    /// Content-Length counts bytes, not characters, which is why the text overload encodes to UTF-8
    /// before calling this one. The head ends in a newline, as RawAsync requires.
    /// </summary>
    private Task<(int Status, string Body)> PostFormAsync(string contentType, byte[] body, string path = "user/signin") =>
        RawAsync($"POST /{path} HTTP/1.1\nHost: 127.0.0.1\nConnection: close\nContent-Type: {contentType}\nContent-Length: {body.Length}\n", body);

    /// <summary>
    /// The code must appear twice, as the HTTP status and as a string in the envelope's statusCode.
    /// The last check looks for "   at ", which begins the lines of a .NET stack trace, so
    /// exception details in a reply fail the test.
    /// </summary>
    private static void AssertEnvelope(int expected, (int Status, string Body) reply)
    {
        Assert.True(reply.Status == expected, $"answered {reply.Status}: {reply.Body}");
        var envelope = JsonNode.Parse(ChunkedBody(reply.Body))!;
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), envelope["statusCode"]!.GetValue<string>());
        Assert.DoesNotContain("   at ", reply.Body, StringComparison.Ordinal);
    }

    // Small replies may still come chunked: one chunk, then the end.
    private static string ChunkedBody(string body)
    {
        // A body that opens with a brace was sent whole; otherwise its first line is a chunk size
        // in hexadecimal.
        var trimmed = body.TrimStart();
        if (trimmed.StartsWith('{')) return trimmed;
        // Skips the size line and stops at the next CRLF: in "5\r\nhello\r\n0" the data runs from
        // index 3 up to 8. This holds only while the envelope fits one chunk and contains no CRLF
        // of its own.
        var start = body.IndexOf("\r\n", StringComparison.Ordinal) + 2;
        return body[start..body.IndexOf("\r\n", start, StringComparison.Ordinal)];
    }

    /// <summary>
    /// Each row is a label, a content type and a body. The labels only identify a row in the test
    /// results; the faults lie in the encoding, the multipart framing, the charset or the size of
    /// the form, not in the account data.
    /// </summary>
    public static TheoryData<string, string, string> BrokenForms() => new()
    {
        { "NUL in a field", "application/x-www-form-urlencoded", "user_email=a%00b%40test.com&user_pw=eA%3D%3D&signup_type=email" },
        { "NUL in a key", "application/x-www-form-urlencoded", "user%00email=a%40test.com" },
        { "multipart without a boundary", "multipart/form-data", "--x\r\nContent-Disposition: form-data; name=\"a\"\r\n\r\n1\r\n--x--\r\n" },
        { "truncated multipart", "multipart/form-data; boundary=x", "--x\r\nContent-Disposition: form-data; name=\"user_email\"\r\n\r\nhalf" },
        { "multipart with a NUL", "multipart/form-data; boundary=x", "--x\r\nContent-Disposition: form-data; name=\"user_email\"\r\n\r\na\0b@test.com\r\n--x--\r\n" },
        { "unknown charset", "application/x-www-form-urlencoded; charset=no-such-charset", "user_email=a%40test.com" },
        { "too many fields", "application/x-www-form-urlencoded", string.Join('&', Enumerable.Range(0, 1100).Select(i => $"f{i}=1")) },
        { "over-long key", "application/x-www-form-urlencoded", new string('k', 5000) + "=1" },
    };

    [Theory]
    [MemberData(nameof(BrokenForms))]
    public async Task ABrokenFormIsABadRequest(string what, string contentType, string body)
    {
        // The label has to be a parameter because the theory data supplies it; the discard marks
        // it as deliberately unused.
        _ = what;
        // The same broken body goes to three form routes, so the refusal cannot depend on the
        // handling of just one of them.
        foreach (var path in new[] { "user/signin", "user/signup", "user/password/temp/verify" })
        {
            AssertEnvelope(400, await PostFormAsync(contentType, body, path));
        }
    }

    [Fact]
    public async Task AHugeChunkSizeIsABadRequest()
    {
        var head = "POST /user/signin HTTP/1.1\nHost: 127.0.0.1\nConnection: close\nContent-Type: application/x-www-form-urlencoded\nTransfer-Encoding: chunked\n";
        // The announced size is far wider than a 32-bit integer, so it cannot simply be parsed
        // into one. The body already has its CRLFs, since RawAsync converts only the head.
        var reply = await RawAsync(head, Encoding.ASCII.GetBytes("FFFFFFFFFFFFFFFFFF\r\nabc\r\n0\r\n\r\n"));
        Assert.True(reply.Status is 400 or 413, $"answered {reply.Status}");
        // A chunk announced far beyond the limit whose bytes never come is given up, not a server error.
        var huge = await RawAsync(head, Encoding.ASCII.GetBytes("7FFFFFFF\r\nabc"));
        // 7FFFFFFF announces 2,147,483,647 bytes and three arrive. The server may reject the size
        // at once or tire of waiting, so 408 is accepted here as well.
        Assert.True(huge.Status is 400 or 408 or 413, $"answered {huge.Status}");
    }

    // Uploads the application could never write; each one must be refused as invalid ("400").
    public static TheoryData<string, string> BadRecords() => new()
    {
        { "ppe/result/save", """{"results":[null]}""" },
        { "ppe/result/save", """{"results":[{"score":1}],"total_score":1e39}""" },
        { "ppe/result/save", """{"results":[{"score":1}],"start_time":1,"cloth_type":""" + "\"" + new string('x', 9000) + "\"}" },
        { "ppe/result/save", """{"results":[""" + string.Join(',', Enumerable.Repeat("""{"score":1}""", 501)) + "]}" },
        { "scenario/new", """{"scenario_type":"gcs","participants":[null]}""" },
        { "scenario/new", """{"scenario_type":"gcs","participants":[{"level":1}],"location":""" + "\"" + new string('x', 9000) + "\"}" },
    };

    [Theory]
    [MemberData(nameof(BadRecords))]
    public async Task ARecordOutsideItsBoundsIsRefused(string path, string json)
    {
        var (_, token) = await server.NewLearnerAsync();
        var reply = await server.SendAsync(HttpMethod.Post, path, token, json: json);
        // Here the HTTP status is 200 and only the envelope says "400": the request was readable
        // but its values were not acceptable. In the rows, 1e39 is valid JSON yet exceeds the
        // largest float, about 3.4e38.
        Assert.Equal((HttpStatusCode.OK, "400"), (reply.Http, reply.Status));
    }

    [Fact]
    public async Task UploadsWithNullsOrNumbersOutOfRangeAreRefusedAndTheScenarioStaysOpen()
    {
        var (_, token) = await server.NewLearnerAsync();
        var created = await server.SendAsync(HttpMethod.Post, "scenario/new", token, json: """{"scenario_type":"gcs"}""");
        // The server's own reply serves as the valid upload that the variants below are made from.
        // They index its first patient and participant, so a new scenario must contain both.
        var scenario = created.Obj;
        var id = scenario["_id"]!.GetValue<string>();
        string[] uploads =
        [
            Edit(scenario, s => s["participants"] = new JsonArray((JsonNode?)null)),
            Edit(scenario, s => s["patients"]!.AsArray().Add(null)),
            Edit(scenario, s => s["patients"]![0]!["age"] = JsonValue.Create(1e39)),
            Edit(scenario, s => s["participants"]![0]!["evaluation"] = new JsonObject { ["gcs_accuracy"] = JsonValue.Create(1e39) }),
        ];
        foreach (var body in uploads)
        {
            // .NET writes this double as "1E+39"; the replacement sends the same number in the
            // plainer "1e39" spelling.
            var reply = await server.SendAsync(HttpMethod.Post, "scenario/end", token, json: body.Replace("1E+39", "1e39", StringComparison.Ordinal));
            Assert.Equal((HttpStatusCode.OK, "400"), (reply.Http, reply.Status));
        }
        // None of them closed the scenario: the right upload still ends it.
        Assert.Equal("200", (await server.SendAsync(HttpMethod.Post, "scenario/end", token, json: scenario.ToJsonString())).Status);
        // Read back separately, so that the state comes from what was stored and not from the
        // reply to the upload.
        Assert.Equal("end", (await server.SendAsync(HttpMethod.Get, "scenario/data/" + id, token)).Obj["scenario_state"]!.GetValue<string>());
    }

    /// <summary>
    /// Changes a fresh copy made by serializing and parsing. Editing the scenario itself would pile
    /// the faults up from one variant to the next and spoil the valid upload sent at the end.
    /// </summary>
    private static string Edit(JsonObject scenario, Action<JsonObject> change)
    {
        var copy = JsonNode.Parse(scenario.ToJsonString())!.AsObject();
        change(copy);
        return copy.ToJsonString();
    }

    [Fact]
    public async Task StepScoresBeyondAnIntegerSumAreAddedWithoutOverflow()
    {
        var (_, token) = await server.NewLearnerAsync();
        // Two maximal scores add up to 4,294,967,294, which wraps to -2 in 32-bit arithmetic.
        var record = new PPE_ResultData { results = [new PPE_ResultStep { score = int.MaxValue }, new PPE_ResultStep { score = int.MaxValue }, new PPE_ResultStep { score = -5 }] };
        var reply = await server.SendAsync(HttpMethod.Post, "ppe/result/save", token, json: QoJson.Serialize(record));
        Assert.Equal("200", reply.Status);
        var stored = QoJson.Deserialize<PPE_ResultData>((await server.SendAsync(HttpMethod.Get, "ppe/result/" + reply.Obj["_id"], token)).Obj.ToJsonString())!;
        // The step with -5 counts towards the total but not as correct, giving 3 and 2, and the
        // record still passes.
        Assert.Equal((3, 2, true), (stored.total_count, stored.correct_count, stored.pass));
        // The expected score is about 42,949,673, with a tolerance of about 2,147,484 for
        // rounding. A wrapped sum would land near zero, far outside it.
        Assert.Equal(2.0 * int.MaxValue * 0.01, stored.total_score, 1e-3 * int.MaxValue);
    }

    [Fact]
    public async Task ABodyBeyondItsRoutesLimitIsTooLarge()
    {
        var (_, token) = await server.NewLearnerAsync();
        // 307,200 characters of padding exceed this route's limit, whereas the 9,000-character
        // field in BadRecords gets through to validation and ends as "400".
        var big = "{\"results\":[],\"cloth_type\":\"" + new string('x', 300 * 1024) + "\"}";
        var reply = await server.SendAsync(HttpMethod.Post, "ppe/result/save", token, json: big);
        Assert.Equal((HttpStatusCode.RequestEntityTooLarge, "413"), (reply.Http, reply.Status));
        // The sign-in form is tested with a smaller excess, 71,680 characters, and without a
        // token, so the size is judged before anyone is signed in.
        var form = await server.FormAsync(HttpMethod.Post, "user/signin", null, ("user_email", "a@test.com"), ("pad", new string('x', 70 * 1024)));
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, form.Http);
    }

    [Theory]
    [InlineData("GET", "user/signup")]
    [InlineData("DELETE", "en/scenario/new")]
    [InlineData("PUT", "ko/ppe/result/save")]
    [InlineData("POST", "user/notifications")]
    [InlineData("POST", "policy/privacy.html")]
    [InlineData("DELETE", "assets/ppe_video/a.mp4")]
    [InlineData("PUT", "dev/outbox")]
    public async Task AKnownPathWithAnotherMethodIs405(string method, string path)
    {
        // No token is sent, so the method is rejected without asking who is calling.
        var reply = await server.SendAsync(new HttpMethod(method), path);
        Assert.Equal((HttpStatusCode.MethodNotAllowed, "405", "Method Not Allowed"), (reply.Http, reply.Status, reply.ErrMsg));
        // The same method on an unknown path below must give 404, which shows that 405 is kept for
        // paths the server knows.
        var unknown = await server.SendAsync(new HttpMethod(method), path + "/nothing/here.txt");
        Assert.Equal((HttpStatusCode.NotFound, "404"), (unknown.Http, unknown.Status));
    }

    // A page in a browser reaching the port under another name (DNS rebinding) is not served.
    [Theory]
    [InlineData("GET /user/signin HTTP/1.1")]
    [InlineData("GET /policy/privacy.html HTTP/1.1")]
    [InlineData("GET /assets/1.0.0/Android/quorel_assets_version_check.json HTTP/1.1")]
    [InlineData("GET /dev/outbox?email=a@test.com HTTP/1.1")]
    [InlineData("GET /nothing HTTP/1.1")]
    public async Task OnlyLoopbackHostNamesAreServed(string line)
    {
        // The second name begins with the loopback address, so a mere prefix comparison would let
        // it through. An empty host may be refused as malformed, hence 400 beside 403.
        foreach (var host in new[] { "evil.example", "127.0.0.1.evil.example", "10.0.0.1", "" })
        {
            var reply = await RawAsync($"{line}\nHost: {host}\nConnection: close\n", []);
            Assert.True(reply.Status is 403 or 400, $"{host}: {reply.Status}");
            Assert.DoesNotContain("statusCode\":\"200", reply.Body, StringComparison.Ordinal);
        }
        // Loopback names count with or without a port, and in IPv6 form. The request lines lead to
        // different results, one to no route at all, so only the absence of the host refusal is
        // checked.
        foreach (var host in new[] { "127.0.0.1", $"127.0.0.1:{server.Base.Port}", $"localhost:{server.Base.Port}", "[::1]" })
        {
            var reply = await RawAsync($"{line}\nHost: {host}\nConnection: close\n", []);
            Assert.DoesNotContain("Loopback only", reply.Body, StringComparison.Ordinal);
        }
    }
}
