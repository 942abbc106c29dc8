/*
 * Fills the address template for a worksheet, fetches the result and turns each outcome into a
 * SheetReply: the body on success, a reason otherwise. Register installs an instance as
 * LocalizationManager's source, which has to happen before the texts are read. ReadWorksheet
 * checks the address, then hands FetchAsync to the main-thread queue, with FailureText wording
 * what it throws.
 */
using System.Net;
using Assets.Parlowen;
using Qo.Engine;

namespace Qo;

// Reads one worksheet of a public spreadsheet as CSV over HTTP; the reply is handed to the main thread.
public sealed class PublicSheetReader : ISheetSource
{
    private readonly HttpClient m_Http;
    private readonly MainThreadQueue m_MainThread;

    public PublicSheetReader(MainThreadQueue mainThread, string host, string addressTemplate, HttpClient? http = null)
    {
        m_MainThread = mainThread;
        Host = host ?? "";
        AddressTemplate = addressTemplate ?? "";
        m_Http = http ?? QoComposition.Http.Sheets;
        FetchTimeout = QoComposition.Http.Settings.SheetTimeout;
    }

    public string Host { get; }

    public string AddressTemplate { get; }

    /// <summary>
    /// An object initializer runs after the constructor and so replaces its default; Register
    /// applies the app's own setting this way.
    /// </summary>
    public TimeSpan FetchTimeout { get; init; }

    // Every run reads its texts through the configured host.
    public static void Register(App app)
    {
        var http = Web.QoHttpClients.Of(app);
        LocalizationManager.SheetSource = new PublicSheetReader(app.MainThread, QoConfig.WWW_SHEET_HOST, QoConfig.WWW_SHEET_ADDRESS, http.Sheets)
        {
            FetchTimeout = http.Settings.SheetTimeout,
        };
    }

    // The identifier and name are escaped, so a worksheet called "../x" or "a?b" stays one path segment.
    public string AddressOf(string spreadsheetId, string worksheetName) =>
        AddressTemplate
            .Replace("{host}", Host.TrimEnd('/'), StringComparison.Ordinal)
            .Replace("{spreadsheetId}", Uri.EscapeDataString(spreadsheetId ?? ""), StringComparison.Ordinal)
            .Replace("{sheet}", Uri.EscapeDataString(worksheetName ?? ""), StringComparison.Ordinal);

    public void ReadWorksheet(string spreadsheetId, string worksheetName, Action<SheetReply> onDone)
    {
        string address = AddressOf(spreadsheetId, worksheetName);
        if (!WebAddress.TryParse(address, out var uri))
        {
            // Posted rather than called here, so a bad address is answered through the queue like
            // a fetched reply.
            m_MainThread.Post(() => onDone(SheetReply.Fail($"worksheet address is not a web address: {address}")));
            return;
        }
        m_MainThread.Run(token => FetchAsync(uri, token), onDone, e => onDone(SheetReply.Fail(FailureText(e, uri))));
    }

    private async Task<SheetReply> FetchAsync(Uri uri, CancellationToken cancel)
    {
        // Linked, so the request ends at the queue's cancellation or at FetchTimeout, whichever
        // comes first; the one limit spans headers and body together.
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(FetchTimeout);
        using var response = await m_Http.GetAsync(uri, timeout.Token).ConfigureAwait(false);
        // Only 200 counts: a 204 gives a failure, not an empty worksheet.
        return response.StatusCode == HttpStatusCode.OK
            ? SheetReply.Ok(await response.Content.ReadAsStringAsync(timeout.Token).ConfigureAwait(false))
            : SheetReply.Fail($"HTTP {(int)response.StatusCode} from {uri}");
    }

    /// <summary>
    /// A timeout surfaces as a cancellation, so the limit is named here: 90 seconds reads "no
    /// answer within 90 s".
    /// </summary>
    private string FailureText(Exception e, Uri uri) => e is OperationCanceledException
        ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"no answer within {FetchTimeout.TotalSeconds:0} s from {uri}")
        : $"{Log.Describe(e)} ({uri})";
}
