/*
 * Drives PublicSheetReader through LocalizationManager against a local web server, covering good
 * worksheets, missing ones, broken content and hosts that do not answer. Replies arrive
 * asynchronously, so each such test starts a setting and then waits with WaitUntil until the
 * callback has counted up. The last test only builds addresses and makes no request.
 */
using Assets.Parlowen;
using Qo.TestKit;

namespace Qo.Tests.Framework;

// The reader against a real HTTP listener on the loopback address.
[Collection(StaticStateCollection.Name)]
public sealed class PublicSheetReaderTests : IDisposable
{
    private const string Template = "{host}/sheets/{spreadsheetId}/{sheet}.csv";
    private readonly QoTestApp m_App = new();
    private readonly LoopbackWebServer m_Server = new();

    public void Dispose()
    {
        m_Server.Dispose();
        LocalizationManager.Reset();
        m_App.Dispose();
    }

    [Fact]
    public void WorksheetsComeOverHttpWithQuotedCommasAndLineBreaks()
    {
        // The quoted cells hold a comma, a CRLF and doubled quotes. The CRLF inside the cell is
        // expected back as a single \n, and "" as one quote.
        m_Server.Serve("/sheets/doc-1/common.csv", "Key,Korean,English\r\nHello,\"안녕, 반가워\",\"Hi,\r\nthere \"\"friend\"\"\"\r\nMarkers,,a[comma]b[newline]c \r\n");
        m_Server.Serve("/sheets/doc-1/play.csv", "Key,Korean,English\nStart,시작,Start");
        LocalizationManager.SheetSource = Reader();
        int calls = 0;

        LocalizationManager.LocalizationSetting("doc-1", ["common", "play"], () => calls++);
        m_App.WaitUntil(() => calls > 0, "the texts to be read");

        Assert.Equal(["/sheets/doc-1/common.csv", "/sheets/doc-1/play.csv"], m_Server.Requests);
        Assert.Equal(1, calls);
        LocalizationManager.Language = "English";
        Assert.Equal("Hi,\nthere \"friend\"", LocalizationManager.Localize("Hello"));
        Assert.Equal("a,b\nc", LocalizationManager.Localize("Markers"));
        Assert.Equal("Start", LocalizationManager.Localize("Start"));
        LocalizationManager.Language = "Korean";
        Assert.Equal("안녕, 반가워", LocalizationManager.Localize("Hello"));
        Assert.Equal("", LocalizationManager.Localize("Markers"));
    }

    [Fact]
    public void AMissingWorksheetStillEndsWithTheCallback()
    {
        // Only the second worksheet is served, so the first request fails and the reader has to go
        // on to the next.
        m_Server.Serve("/sheets/doc-1/play.csv", "Key,English\nStart,Start");
        LocalizationManager.SheetSource = Reader();
        int calls = 0;

        LocalizationManager.LocalizationSetting("doc-1", ["absent", "play"], () => calls++);
        m_App.WaitUntil(() => calls > 0, "the callback after a 404");

        Assert.Equal(1, calls);
        Assert.Equal("Start", LocalizationManager.Localize("Start"));
    }

    [Fact]
    public void AnUnreachableOrUnsetHostStillEndsWithTheCallback()
    {
        int calls = 0;
        // An empty host leaves no address to ask, yet the callback must come.
        LocalizationManager.SheetSource = new PublicSheetReader(m_App.App.MainThread, "", Template);
        LocalizationManager.LocalizationSetting("doc-1", ["common"], () => calls++);
        m_App.WaitUntil(() => calls == 1, "the callback without a host");

        // The same worksheet can be named again because the failed first attempt did not mark it
        // as read. The stopped server now makes the connection itself fail.
        m_Server.Stop();
        LocalizationManager.SheetSource = Reader();
        LocalizationManager.LocalizationSetting("doc-1", ["common"], () => calls++);
        m_App.WaitUntil(() => calls == 2, "the callback with nobody listening");
    }

    /// <summary>
    /// With null the worksheet is not served at all; the HTML page is the other case, a successful
    /// reply whose body is no text table.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("<html><body>Service unavailable</body></html>")]
    public void WorksheetsThatCannotBeReadLeaveTheBuiltInTextsSoEveryScreenHasWords(string? brokenSheet)
    {
        if (brokenSheet != null) m_Server.Serve("/sheets/doc-1/absent.csv", brokenSheet);
        // Confirm is overridden by this worksheet while Login.Title is in neither, so the latter
        // can only come from the built-in texts.
        m_Server.Serve("/sheets/doc-1/play.csv", "Key,Korean,English\nConfirm,확인!,Sure");
        LocalizationManager.SheetSource = Reader();
        int calls = 0;
        LocalizationManager.LocalizationSetting("doc-1", ["absent", "play"], () => calls++);
        m_App.WaitUntil(() => calls > 0, "the callback after the broken worksheet");

        LocalizationManager.Language = "English";
        Assert.Equal("Sign in", LocalizationManager.Localize("Login.Title"));
        // What the worksheets did say is kept.
        Assert.Equal("Sure", LocalizationManager.Localize("Confirm"));
        LocalizationManager.Language = "Korean";
        Assert.Equal("확인!", LocalizationManager.Localize("Confirm"));
        Assert.Equal("로그인", LocalizationManager.Localize("Login.Title"));
    }

    /// <summary>
    /// Both values are percent-encoded as UTF-8, so a slash, question mark or hash cannot start a
    /// new path segment, query or fragment. "../secret" becomes "..%2Fsecret" and stays below the
    /// document's folder.
    /// </summary>
    [Theory]
    [InlineData("doc", "../secret", "/sheets/doc/..%2Fsecret.csv")]
    [InlineData("a b", "x?y#z", "/sheets/a%20b/x%3Fy%23z.csv")]
    [InlineData("doc", "설정", "/sheets/doc/%EC%84%A4%EC%A0%95.csv")]
    public void IdentifierAndNameStayOnePathSegmentEach(string id, string sheet, string path)
    {
        // The host ends in a slash and the template adds another; the expected address has just
        // one.
        var reader = new PublicSheetReader(m_App.App.MainThread, "http://h:1/", Template);
        Assert.Equal("http://h:1" + path, reader.AddressOf(id, sheet));
    }

    /// <summary>
    /// Adds a trailing slash to the host, so the request paths seen by the server also show that it
    /// is not doubled.
    /// </summary>
    private PublicSheetReader Reader() => new(m_App.App.MainThread, m_Server.Host + "/", Template);
}
