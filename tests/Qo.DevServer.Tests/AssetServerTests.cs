/*
 * Exercises the development server's file routes: version record, bundles, policy pages, videos,
 * subtitles and worksheets. Tests that need a signed-in learner get a token from the shared
 * fixture and append it to the query, since these downloads carry it in the address and not in a
 * header. Plain requests go through the fixture's HTTP client, path traversal goes out over a bare
 * socket, and worksheets are read by the application's own reader inside a test application. Some
 * tests also look at or write to the server's folders on disk, so they depend on what is there
 * before the request.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using Qo.Content;
using Qo.Engine.Bundles;
using Qo.Model;
using Qo.TestKit;

namespace Qo.DevServer.Tests;

// The asset server over real loopback HTTP: what the version check, the bundle download, the sheet reader
// and the video player ask for.
public sealed class AssetServerTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Relative, with no leading slash, so that it resolves against the client's base address; the
    /// closing slash lets a file name be appended directly.
    /// </summary>
    private static readonly string Assets = "assets/" + ContentIds.TARGET_VERSION + "/Android/";

    [Fact]
    public async Task TheVersionFileNeedsNoTokenAndListsTheBundlesAsServed()
    {
        using var reply = await server.Http.GetAsync(Assets + ContentIds.VERSION_FILE);
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        var record = QoJson.Deserialize<AssetsVersionRecord>(await reply.Content.ReadAsStringAsync())!;

        Assert.Equal(ContentIds.TARGET_VERSION, record.target_version);
        Assert.Equal(CommonBundle.Courses, record.course_list);
        Assert.Equal(["Korean", "English"], record.language_list);
        Assert.Equal(ContentIds.TEXT_SPREADSHEET_ID, record.localization_url);
        Assert.Contains("common", record.localization_sheets);
        Assert.True(record.tip_count.start > 0 && record.tip_count.global_start > 0);

        // The record above was fetched without a token; the bundles it lists need one.
        var (_, token) = await server.NewLearnerAsync();
        foreach (var entry in record.list)
        {
            // The token is escaped because characters such as "+" or "&" would change the meaning
            // of the query.
            var bytes = await server.Http.GetByteArrayAsync($"{Assets}{entry.name}?token={Uri.EscapeDataString(token)}");
            // The recorded size must equal the length of the bytes sent, and the bundle must open
            // under the name it is listed by, so a record out of step with its files fails here.
            Assert.Equal(entry.size, bytes.Length);
            using var bundle = BundleReader.FromBytes(bytes, entry.name);
            Assert.Equal(entry.name, bundle.BundleName);
        }
    }

    [Fact]
    public async Task ABundleIsServedOnlyWithTheTokenOfASignedInLearner()
    {
        var (_, token) = await server.NewLearnerAsync();
        string common = Assets + CommonBundle.NAME;

        // An absent, an empty and a malformed token must give the same 401. The last request below
        // carries a good token, so its 404 is about the file alone.
        Assert.Equal(HttpStatusCode.Unauthorized, await StatusOf(common));
        Assert.Equal(HttpStatusCode.Unauthorized, await StatusOf(common + "?token="));
        Assert.Equal(HttpStatusCode.Unauthorized, await StatusOf(common + "?token=not-a-token"));
        Assert.Equal(HttpStatusCode.OK, await StatusOf(common + "?token=" + Uri.EscapeDataString(token)));
        // Another client version reads the same record, whose target version then decides.
        Assert.Equal(HttpStatusCode.OK, await StatusOf("assets/1.2.30/Android/" + ContentIds.VERSION_FILE));
        Assert.Equal(HttpStatusCode.NotFound, await StatusOf(Assets + "missing?token=" + Uri.EscapeDataString(token)));
    }

    // Sent as raw request lines, so that no client library tidies the path before the server sees it.
    [Theory]
    [InlineData("/assets/1.0.0/Android/../../../content-manifest.json")]
    [InlineData("/assets/1.0.0/Android/%2e%2e%2f%2e%2e%2fcontent-manifest.json")]
    [InlineData("/assets/1.0.0/Android/..%2F..%2F..%2Ftest.db")]
    [InlineData("/assets/%2e%2e/Android/quorel_assets_version_check.json")]
    [InlineData("/sheets/..%2F..%2Fpolicy/privacy.html")]
    [InlineData("/sheets/x/%2e%2e%2f%2e%2e%2fcontent-manifest.json")]
    [InlineData("/policy/%2e%2e%2fcontent-manifest.json")]
    [InlineData("/policy/..%5Ccontent-manifest.json")]
    [InlineData("/ppe_video/..%2F..%2Ftest.db")]
    [InlineData("/ppe_video/%2e%2e%2ftest.db")]
    public async Task PathsLeavingTheirFolderAreRefused(string path)
    {
        // With a valid token the refusal has to come from the path check; without one, a 401 could
        // hide a traversal that works.
        var (_, token) = await server.NewLearnerAsync();
        string target = path + (path.Contains('?') ? "&" : "?") + "token=" + Uri.EscapeDataString(token);
        var (status, body) = await RawGetAsync(target);
        // Either code will do: a target may be rejected as malformed or simply match nothing.
        Assert.True(status is 400 or 404, $"{path} answered {status}");
        // The status alone would not show a leak, so the reply is also searched for text of the
        // files aimed at. A SQLite database, for one, starts with "SQLite format 3".
        Assert.DoesNotContain("content_hash", body, StringComparison.Ordinal);
        Assert.DoesNotContain("SQLite", body, StringComparison.Ordinal);
    }

    [Fact]
    public async Task PolicyPagesAreServedInBothLanguages()
    {
        foreach (var page in ContentIds.PolicyPages)
        {
            using var reply = await server.Http.GetAsync("policy/" + page);
            Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
            // MediaType leaves out parameters such as the charset, so only the type itself is
            // compared.
            Assert.Equal("text/html", reply.Content.Headers.ContentType?.MediaType);
            var html = await reply.Content.ReadAsStringAsync();
            Assert.Contains("lang=\"ko\"", html, StringComparison.Ordinal);
            Assert.Contains("lang=\"en\"", html, StringComparison.Ordinal);
        }
    }

    [Fact]
    public async Task VideosNeedATokenAndAnswerRangeRequests()
    {
        // The server looks for these videos beside its database, so the test can place one there
        // itself.
        var folder = Path.Combine(Path.GetDirectoryName(server.DatabasePath)!, "ppe_video");
        Directory.CreateDirectory(folder);
        // The values count up and wrap after 255 (index 256 holds 0 again), so a range that starts
        // one byte off gives different content.
        var bytes = Enumerable.Range(0, 1000).Select(i => (byte)i).ToArray();
        await File.WriteAllBytesAsync(Path.Combine(folder, "wearing_1.mp4"), bytes);
        var (_, token) = await server.NewLearnerAsync();

        Assert.Equal(HttpStatusCode.Unauthorized, await StatusOf("ppe_video/wearing_1.mp4"));
        using var request = new HttpRequestMessage(HttpMethod.Get, "ppe_video/wearing_1.mp4?token=" + Uri.EscapeDataString(token));
        // Both ends of an HTTP range are inclusive, so 100-199 is 100 bytes; the C# slice 100..200
        // below excludes its end and names the same bytes.
        request.Headers.Range = new RangeHeaderValue(100, 199);
        using var reply = await server.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.PartialContent, reply.StatusCode);
        Assert.Equal(bytes[100..200], await reply.Content.ReadAsByteArrayAsync());
        Assert.Equal(HttpStatusCode.NotFound, await StatusOf("ppe_video/absent.mp4?token=" + Uri.EscapeDataString(token)));
    }

    [Fact]
    public async Task AGeneratedOrderVideoIsMadeOnItsFirstRequestWithItsSubtitles()
    {
        // CI installs ffmpeg; elsewhere the video cannot be made without it.
        if (!Qo.Engine.Video.FfmpegVideoDecoder.IsInstalled("ffmpeg") && Environment.GetEnvironmentVariable("QO_REQUIRE_DISPLAY") != "1") return;
        var (_, token) = await server.NewLearnerAsync();
        string query = "?token=" + Uri.EscapeDataString(token);
        // At the address the application asks for: under its asset address, "{server}/assets".
        string video = "assets/" + server.Content.VideoPaths.First(p => p.Contains("PPE_LevelD_wearing_01", StringComparison.Ordinal));

        // Nothing is made for a caller without a token.
        Assert.Equal(HttpStatusCode.Unauthorized, await StatusOf(video));
        // Cutting off "assets/" leaves the path relative to the content folder. The file must
        // still be absent after the 401, which also means that nothing else may have produced this
        // video in that folder earlier.
        Assert.False(File.Exists(Path.Combine(server.Content.Folder, video["assets/".Length..])));

        using var reply = await server.Http.GetAsync(video + query);
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        Assert.Equal("video/mp4", reply.Content.Headers.ContentType?.MediaType);
        var bytes = await reply.Content.ReadAsByteArrayAsync();
        // An MP4 file opens with a four-byte box size followed by the box type, so "ftyp" stands
        // at bytes 4 to 7.
        Assert.Equal("ftyp", Encoding.ASCII.GetString(bytes, 4, 4));

        foreach (var flag in new[] { "ko", "en" })
        {
            // The subtitle address is the video's with its ending replaced, "x.mp4" becoming
            // "x_ko.srt". The query is added after the replacement so that the token stays
            // untouched.
            var srt = await server.Http.GetStringAsync(video.Replace(".mp4", "_" + flag + ".srt", StringComparison.Ordinal) + query);
            // The title, then the one step of this stage.
            Assert.Equal(2, Qo.Engine.Video.SubtitleTrack.Parse(srt).Cues.Count);
        }
    }

    [Fact]
    public void TextAndQuizSheetsReadBackThroughTheApplicationsReader()
    {
        var texts = Qo.TestKit.TestContent.Built.Texts;
        using var app = new QoTestApp();
        // The reader fills the host, spreadsheet id and sheet name into this template, which
        // points it at the test server instead of its usual source.
        var reader = new PublicSheetReader(app.App.MainThread, server.Base.ToString(), "{host}/sheets/{spreadsheetId}/{sheet}.csv");

        foreach (var (sheet, _) in texts.Sheets)
        {
            var table = Read(app, reader, ContentIds.TEXT_SPREADSHEET_ID, sheet);
            Assert.True(table.RowCount > 0, $"worksheet {sheet} is empty");
            for (int row = 0; row < table.RowCount; row++)
            {
                string key = table[row, "Key"]!;
                // Each language cell goes through the application's ChangeText before the
                // comparison, because the sheet holds the text in its transport form and not as
                // the game shows it.
                foreach (var lang in TextTables.Languages)
                    Assert.Equal(texts.Text(lang, key), global::Assets.Parlowen.LocalizationManager.ChangeText(table[row, lang]));
            }
        }
        foreach (var sheet in ContentIds.QuizSheets)
        {
            var quiz = Read(app, reader, ContentIds.QUIZ_SPREADSHEET_ID, sheet);
            Assert.True(quiz.RowCount > 0);
            Assert.All(Enumerable.Range(0, quiz.RowCount), row => Assert.False(string.IsNullOrEmpty(quiz[row, "quiz.en"])));
        }
        // A sheet name that climbs out of its folder must come back as a failed reply. ReadReply
        // is used directly because Read would assert success.
        var missing = ReadReply(app, reader, ContentIds.TEXT_SPREADSHEET_ID, "../content-manifest");
        Assert.False(missing.Succeeded);
    }

    /// <summary>
    /// Asserts success before parsing, so that a failed download reports the reader's own error and
    /// not a confusing CSV mismatch.
    /// </summary>
    private static CsvTable Read(QoTestApp app, PublicSheetReader reader, string id, string sheet)
    {
        var reply = ReadReply(app, reader, id, sheet);
        Assert.True(reply.Succeeded, $"worksheet {sheet}: {reply.Error}");
        return CsvTable.Parse(reply.Csv);
    }

    /// <summary>
    /// Turns the reader's callback into a plain return value: the callback fills the local, and
    /// WaitUntil holds the test until it is set. Success is left for the caller to judge.
    /// </summary>
    private static SheetReply ReadReply(QoTestApp app, PublicSheetReader reader, string id, string sheet)
    {
        SheetReply? reply = null;
        reader.ReadWorksheet(id, sheet, r => reply = r);
        app.WaitUntil(() => reply != null, $"worksheet {sheet}");
        return reply!.Value;
    }

    /// <summary>
    /// Disposes the reply and keeps only its code, for checks where the body does not matter.
    /// </summary>
    private async Task<HttpStatusCode> StatusOf(string path)
    {
        using var reply = await server.Http.GetAsync(path);
        return reply.StatusCode;
    }

    private async Task<(int status, string body)> RawGetAsync(string target)
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(IPAddress.Loopback, server.Base.Port);
        await using var stream = tcp.GetStream();
        // "Connection: close" makes the server end the stream after its reply; without it
        // ReadToEndAsync would wait on a connection kept open.
        var request = Encoding.ASCII.GetBytes($"GET {target} HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n");
        await stream.WriteAsync(request);
        using var reader = new StreamReader(stream, Encoding.UTF8);
        var text = await reader.ReadToEndAsync();
        // The code is the second word of the status line: "HTTP/1.1 404 Not Found" gives 404. The
        // text returned with it still includes the headers, so callers search those too.
        var status = int.Parse(text.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
        return (status, text);
    }
}
