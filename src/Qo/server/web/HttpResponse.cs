using System.Text;

namespace Qo.Web;

// What came back from a finished exchange: the status and the body as the server sent it.
public sealed class HttpResponse
{
    private string? m_Text;

    public HttpResponse(int statusCode, string message, byte[] data)
    {
        StatusCode = statusCode;
        Message = message;
        Data = data;
    }

    public int StatusCode { get; }
    public string Message { get; }
    public byte[] Data { get; }
    public string DataAsText => m_Text ??= Encoding.UTF8.GetString(Data);

    public bool IsSuccess => StatusCode is >= 200 and < 300 or 304;
}
