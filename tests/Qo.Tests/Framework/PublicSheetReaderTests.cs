using System.Net;
using System.Text;
using Assets.Parlowen;
using Qo.TestKit;

namespace Qo.Tests.Framework;

// The reader against a real HTTP listener on the loopback address.
[Collection(StaticStateCollection.Name)]
public sealed class PublicSheetReaderTests : IDisposable
{
    private readonly QoTestApp m_App = new();
    private readonly HttpListener m_Listener = new();
    private readonly Dictionary<string, string> m_Sheets = [];
    private readonly List<string> m_Paths = [];
    private readonly string m_Host;

    public PublicSheetReaderTests()
    {
        int port = FreePort();
        m_Host = $"http://127.0.0.1:{port}";
        m_Listener.Prefixes.Add(m_Host + "/");
        m_Listener.Start();
        _ = ServeAsync();
    }

    public void Dispose()
    {
        m_Listener.Close();
        LocalizationManager.Reset();
        m_App.Dispose();
    }

    [Fact]
    public void WorksheetsComeOverHttpWithQuotedCommasAndLineBreaks()
    {
        m_Sheets["/sheets/doc-1/common.csv"] = "Key,Korean,English\r\nHello,\"안녕, 반가워\",\"Hi,\r\nthere \"\"friend\"\"\"\r\nMarkers,,a[comma]b[newline]c \r\n";
        m_Sheets["/sheets/doc-1/play.csv"] = "Key,Korean,English\nStart,시작,Start";
        LocalizationManager.SheetSource = Reader();
        int calls = 0;

        LocalizationManager.LocalizationSetting("doc-1", ["common", "play"], () => calls++);
        m_App.WaitUntil(() => calls > 0, "the texts to be read");

        Assert.Equal(["/sheets/doc-1/common.csv", "/sheets/doc-1/play.csv"], m_Paths);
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
        m_Sheets["/sheets/doc-1/play.csv"] = "Key,English\nStart,Start";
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
        LocalizationManager.SheetSource = new PublicSheetReader(m_App.App.MainThread, "", "{host}/sheets/{spreadsheetId}/{sheet}.csv");
        LocalizationManager.LocalizationSetting("doc-1", ["common"], () => calls++);
        m_App.WaitUntil(() => calls == 1, "the callback without a host");

        m_Listener.Stop();
        LocalizationManager.SheetSource = Reader();
        LocalizationManager.LocalizationSetting("doc-1", ["common"], () => calls++);
        m_App.WaitUntil(() => calls == 2, "the callback with nobody listening");
    }

    [Theory]
    [InlineData("doc", "../secret", "/sheets/doc/..%2Fsecret.csv")]
    [InlineData("a b", "x?y#z", "/sheets/a%20b/x%3Fy%23z.csv")]
    [InlineData("doc", "설정", "/sheets/doc/%EC%84%A4%EC%A0%95.csv")]
    public void IdentifierAndNameStayOnePathSegmentEach(string id, string sheet, string path)
    {
        var reader = new PublicSheetReader(m_App.App.MainThread, "http://h:1/", "{host}/sheets/{spreadsheetId}/{sheet}.csv");
        Assert.Equal("http://h:1" + path, reader.AddressOf(id, sheet));
    }

    private PublicSheetReader Reader() => new(m_App.App.MainThread, m_Host + "/", "{host}/sheets/{spreadsheetId}/{sheet}.csv");

    private async Task ServeAsync()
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
                return;
            }
            string path = context.Request.Url!.AbsolutePath;
            lock (m_Paths) m_Paths.Add(path);
            if (m_Sheets.TryGetValue(path, out string? csv))
            {
                byte[] body = Encoding.UTF8.GetBytes(csv);
                context.Response.ContentType = "text/csv; charset=utf-8";
                await context.Response.OutputStream.WriteAsync(body);
            }
            else
                context.Response.StatusCode = 404;
            context.Response.Close();
        }
    }

    private static int FreePort()
    {
        using var socket = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        socket.Start();
        return ((IPEndPoint)socket.LocalEndpoint).Port;
    }
}
