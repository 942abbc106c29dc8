using Assets.Parlowen;
using System.Text.Json;
using System.Text.Json.Nodes;
using Qo.Engine;

namespace Qo.Web;

public static partial class Api
{
    public const string TOKEN_ERROR_ALERT = "다른환경에서 로그인이 감지되었습니다. 로그인화면으로 돌아갑니다.";
    public const string SERVER_ERROR_ALERT = "Server Error\nPlease Retry";

    // Base of every request address; the client keeps it equal to WWW_HOST + WWW_LANG.
    public static string HOST = QoConfig.WWW_HOST + QoConfig.WWW_LANG;

    public static Dictionary<string, string> GetDefaultFields()
    {
        var device = App.Current.Device;
        return new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["clientver"] = device.AppVersion,
            ["platform"] = device.Platform.ToString(),
            ["devicetype"] = device.DeviceType.ToString(),
            ["devicemodel"] = device.DeviceModel,
            ["deviceos"] = device.OperatingSystem,
            ["deviceuuid"] = device.DeviceUniqueIdentifier,
            ["devicename"] = device.DeviceName,
        };
    }

    public static void HandleHttpResponse(HttpRequest request, HttpResponse? response, Action<Response>? callback) =>
        HandleHttpResponse(request, response, callback, null);

    // With noReply set, an exchange that ends without a callback (no connection, unreadable reply) tells the
    // learner and then runs noReply once the alert is confirmed, so that a caller waiting on it can move on.
    internal static void HandleHttpResponse(HttpRequest request, HttpResponse? response, Action<Response>? callback, Action? noReply)
    {
        if (request.State != HTTPRequestStates.Finished || response == null)
        {
            HttpUi.ShowYesAlert(LocalizationManager.Localize("NetworkErrorMent"), _ => noReply?.Invoke());
            return;
        }

        Response? result;
        if (response.IsSuccess)
        {
            result = ReadEnvelope(request, response, withData: true);
        }
        else if (response.StatusCode == 401)
        {
            QoUtil.GetSharedData().DeleteClientToken();
            result = new Response { request = request, response = response, statusCode = 401, errMsg = "Token Error" };
            HttpUi.ShowYesAlert(TOKEN_ERROR_ALERT, _ => HttpUi.OpenScene(QoConfig.SCENE_LOGIN));
        }
        else if (response.StatusCode == 500)
        {
            HttpUi.ShowYesAlert(SERVER_ERROR_ALERT, null);
            result = new Response { request = request, response = response, statusCode = 500, errMsg = "Server Error" };
        }
        else
        {
            result = ReadEnvelope(request, response, withData: false);
        }

        if (result == null)
        {
            // The server answered, but with nothing the client can read: the learner is told, never left waiting.
            Log.Warning($"{request}: HTTP {response.StatusCode} reply is not a result envelope; no reply handler runs");
            HttpUi.ShowYesAlert(SERVER_ERROR_ALERT, _ => noReply?.Invoke());
            return;
        }
        callback?.Invoke(result);
    }

    // The envelope {"statusCode", "errMsg", "data"}; null when the body is not one.
    internal static Response? ReadEnvelope(HttpRequest? request, HttpResponse? response, bool withData)
    {
        try
        {
            if (JsonNode.Parse(response?.DataAsText ?? "") is not JsonObject body) return null;
            if (body["statusCode"] is not JsonValue code || body["errMsg"] is not JsonValue message) return null;
            string codeText = TextOf(code);
            if (codeText.Length < 3) return null;
            return new Response
            {
                request = request,
                response = response,
                data = withData ? body["data"] as JsonObject : null,
                errMsg = TextOf(message),
                // Only the last three characters count: the server pads application codes ("00036" is 36).
                statusCode = QoUtil.StrToInt(codeText[^3..]),
            };
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            return null;
        }
    }

    private static string TextOf(JsonValue value) =>
        value.GetValueKind() == JsonValueKind.String ? value.GetValue<string>() : value.ToJsonString();
}
