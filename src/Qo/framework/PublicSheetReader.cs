using System.Net;
using Assets.Parlowen;
using Qo.Engine;

namespace Qo;

// Reads one worksheet of a public spreadsheet as CSV over HTTP; the reply is handed to the main thread.
public sealed class PublicSheetReader : ISheetSource
{
    // One client for the run: sockets are pooled across worksheets and quiz sheets.
    private static readonly HttpClient s_Http = new() { Timeout = Timeout.InfiniteTimeSpan };

    private readonly HttpClient m_Http;
    private readonly MainThreadQueue m_MainThread;

    public PublicSheetReader(MainThreadQueue mainThread, string host, string addressTemplate, HttpClient? http = null)
    {
        m_MainThread = mainThread;
        Host = host ?? "";
        AddressTemplate = addressTemplate ?? "";
        m_Http = http ?? s_Http;
    }

    public string Host { get; }

    public string AddressTemplate { get; }

    public TimeSpan FetchTimeout { get; init; } = TimeSpan.FromSeconds(20);

    // Every run reads its texts through the configured host.
    public static void Register(App app) =>
        LocalizationManager.SheetSource = new PublicSheetReader(app.MainThread, QoConfig.WWW_SHEET_HOST, QoConfig.WWW_SHEET_ADDRESS);

    // The identifier and name are escaped, so a worksheet called "../x" or "a?b" stays one path segment.
    public string AddressOf(string spreadsheetId, string worksheetName) =>
        AddressTemplate
            .Replace("{host}", Host.TrimEnd('/'), StringComparison.Ordinal)
            .Replace("{spreadsheetId}", Uri.EscapeDataString(spreadsheetId ?? ""), StringComparison.Ordinal)
            .Replace("{sheet}", Uri.EscapeDataString(worksheetName ?? ""), StringComparison.Ordinal);

    public void ReadWorksheet(string spreadsheetId, string worksheetName, Action<SheetReply> onDone)
    {
        string address = AddressOf(spreadsheetId, worksheetName);
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            m_MainThread.Post(() => onDone(SheetReply.Fail($"worksheet address is not a web address: {address}")));
            return;
        }
        m_MainThread.BeginWork();
        _ = FetchAsync(uri, onDone);
    }

    private async Task FetchAsync(Uri uri, Action<SheetReply> onDone)
    {
        SheetReply reply;
        try
        {
            using var timeout = new CancellationTokenSource(FetchTimeout);
            using var response = await m_Http.GetAsync(uri, timeout.Token).ConfigureAwait(false);
            reply = response.StatusCode == HttpStatusCode.OK
                ? SheetReply.Ok(await response.Content.ReadAsStringAsync(timeout.Token).ConfigureAwait(false))
                : SheetReply.Fail($"HTTP {(int)response.StatusCode} from {uri}");
        }
        catch (OperationCanceledException)
        {
            reply = SheetReply.Fail($"no answer within {FetchTimeout.TotalSeconds:0} s from {uri}");
        }
        catch (Exception e)
        {
            reply = SheetReply.Fail($"{e.Message} ({uri})");
        }
        m_MainThread.Post(() => onDone(reply));
        m_MainThread.EndWork();
    }
}
