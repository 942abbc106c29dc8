using Qo.Engine;

namespace Qo;

public sealed partial class QoVideoPlayer
{
    // An asset host that is not a web address (an unset or mistyped setting) is replaced by the test host for
    // the rest of the run. Only a real scheme prefix counts: "myhttp-mirror" or "files/http/" does not.
    public static string AssetHost()
    {
        if (!IsWebAddress(QoConfig.WWW_ASSET_SERVER))
        {
            Log.Warning("asset host is not a web address; the test asset host is used for this run");
            QoConfig.WWW_ASSET_SERVER = QoConfig.WWW_TEST_ASSET_SERVER;
        }
        return QoConfig.WWW_ASSET_SERVER.TrimEnd('/');
    }

    public static bool IsWebAddress(string? address) => WebAddress.Is(address);

    // Every path segment of the base name is escaped, so a name cannot end the path or add to the query.
    private static string EscapePath(string? name) =>
        string.Join('/', (name ?? "").Split('/').Select(Uri.EscapeDataString));
}
