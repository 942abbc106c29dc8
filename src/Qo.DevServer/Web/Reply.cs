using System;
using System.Threading.Tasks;
using System.IO;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Qo.Web;

namespace Qo.DevServer.Web;

// The reply envelope: "statusCode" as text whose last three characters are the code's digits, "errMsg",
// and "data" only when there is something to hand back. Application results travel as HTTP 200 so the
// client reads the code from the envelope; only a missing or bad sign-in is HTTP 401.
public static class Reply
{
    public const string JSON_TYPE = "application/json; charset=utf-8";

    public static IResult Ok(string lang, string? dataJson = null) => Build(200, (int)QoStatusCode.Sucess, Messages.Get(lang, QoStatusCode.Sucess), dataJson);

    public static IResult Fail(string lang, QoStatusCode code) => Build(200, (int)code, Messages.Get(lang, code), null);

    public static IResult Unauthorized(string lang) => Build(401, (int)QoStatusCode.TokkenError, Messages.Get(lang, QoStatusCode.TokkenError), null);

    public static IResult Http(int httpStatus, string errMsg) => Build(httpStatus, httpStatus, errMsg, null);

    // A lambda that takes only the HttpContext would otherwise bind as a RequestDelegate and its
    // result would be dropped.
    public static Delegate Handler(Func<HttpContext, Task<IResult>> handle) => handle;

    public static Delegate Handler(Func<HttpContext, IResult> handle) => handle;

    public static string StatusText(int code) => code.ToString("D3", System.Globalization.CultureInfo.InvariantCulture);

    public static string Envelope(int code, string errMsg, string? dataJson)
    {
        using var buffer = new MemoryStream();
        // Korean messages stay readable in the body; nothing here is ever placed inside HTML.
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            writer.WriteStartObject();
            writer.WriteString("statusCode", StatusText(code));
            writer.WriteString("errMsg", errMsg);
            if (dataJson != null)
            {
                writer.WritePropertyName("data");
                writer.WriteRawValue(dataJson);
            }
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static IResult Build(int httpStatus, int code, string errMsg, string? dataJson) =>
        Results.Text(Envelope(code, errMsg, dataJson), JSON_TYPE, Encoding.UTF8, httpStatus);
}
