using System.Globalization;
using Qo.Web;

namespace Qo.TestKit;

/// <summary>Reply envelopes of the training server ({"statusCode", "errMsg", "data"}) for loopback servers to send.</summary>
public static class Envelope
{
    /// <summary>The code as the server writes it: three digits in a JSON string.</summary>
    public static string Of(QoStatusCode code, string errMsg = "", string? dataJson = null) => Build("\"" + code.WireText() + "\"", errMsg, dataJson);

    /// <summary>The code as a JSON number, which the client reads too.</summary>
    public static string Of(int code, string errMsg = "", string? dataJson = null) => Build(code.ToString(CultureInfo.InvariantCulture), errMsg, dataJson);

    private static string Build(string code, string errMsg, string? dataJson) =>
        dataJson == null
            ? $"{{\"statusCode\":{code},\"errMsg\":\"{errMsg}\"}}"
            : $"{{\"statusCode\":{code},\"errMsg\":\"{errMsg}\",\"data\":{dataJson}}}";
}
