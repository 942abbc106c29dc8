using System.Text.Json;
using Qo.Web;

namespace Qo.Desktop;

/// <summary>Where the application finds its training server and asset server.</summary>
/// <remarks>The command line wins over the settings file; with neither, the host starts the local stand-in server.</remarks>
internal sealed record ServerSettings(string? Server, string? Assets)
{
    public const string FILE_ENV = "QO_DESKTOP_SETTINGS";
    public const string ASSET_FOLDER = "assets";
    public const string POLICY_FOLDER = "policy/";

    public bool NeedsLocalServer => Server is null;

    public static bool IsWebAddress(string? text) =>
        Qo.Engine.WebAddress.TryParse(text, out var uri) && uri.Query.Length == 0;

    /// <summary>The settings file: $QO_DESKTOP_SETTINGS, else qo/settings.json under the user's configuration folder.</summary>
    public static string DefaultFile()
    {
        var set = Environment.GetEnvironmentVariable(FILE_ENV);
        if (!string.IsNullOrEmpty(set)) return set;
        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(config)) config = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(config, "qo", "settings.json");
    }

    /// <summary>The command line's addresses, each missing one taken from the file {"server": URL, "assets": URL}; null and a message when the file is unusable.</summary>
    public static ServerSettings? Resolve(Options options, string file, out string error)
    {
        error = "";
        string? server = options.Server, assets = options.Assets;
        if (File.Exists(file) && (server is null || assets is null))
        {
            try
            {
                using var json = JsonDocument.Parse(File.ReadAllText(file));
                server ??= Read(json.RootElement, "server");
                assets ??= Read(json.RootElement, "assets");
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or FormatException)
            {
                error = $"settings file '{file}' is unusable: {e.Message}";
                return null;
            }
        }
        return new ServerSettings(server, assets);
    }

    private static string? Read(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null) return null;
        var text = value.GetString();
        if (!IsWebAddress(text)) throw new FormatException($"\"{name}\" must be an http:// or https:// address, not '{text}'");
        return text;
    }

    /// <summary>Points the application at the servers; runs before the composition root reads the addresses.</summary>
    public static void Apply(Uri server, Uri? assets)
    {
        string host = server.ToString().TrimEnd('/') + "/";
        string assetServer = assets?.ToString().TrimEnd('/') ?? host + ASSET_FOLDER;
        QoConfig.WWW_HOST = host;
        QoConfig.WWW_ASSET_SERVER = assetServer;
        QoConfig.WWW_TEST_ASSET_SERVER = assetServer;
        QoConfig.WWW_SHEET_HOST = host.TrimEnd('/');
        QoConfig.WWW_POLICY_HOST = host + POLICY_FOLDER;
        Api.HOST = QoConfig.WWW_HOST + QoConfig.WWW_LANG;
    }

    /// <summary>Sends both analytics streams to the local stand-in's recorder.</summary>
    public static void ApplyLocalAnalytics(Uri server)
    {
        string host = server.ToString().TrimEnd('/');
        AnalyticsManager.EVENT_SERVICE_ADDRESS = host + "/dev/analytics/events";
        AnalyticsManager.ENGINE_ANALYTICS_ADDRESS = host + "/dev/analytics/engine";
    }
}
