using Qo.Web;

namespace Qo.Desktop.Tests;

// The server addresses are run-wide: a test that points them at its own server gives the others theirs back.
internal sealed class SavedAddresses : IDisposable
{
    private readonly string[] m_Saved = [QoConfig.WWW_HOST, QoConfig.WWW_ASSET_SERVER, QoConfig.WWW_TEST_ASSET_SERVER, QoConfig.WWW_SHEET_HOST, QoConfig.WWW_POLICY_HOST, Api.HOST];

    public void Dispose() =>
        (QoConfig.WWW_HOST, QoConfig.WWW_ASSET_SERVER, QoConfig.WWW_TEST_ASSET_SERVER, QoConfig.WWW_SHEET_HOST, QoConfig.WWW_POLICY_HOST, Api.HOST) =
            (m_Saved[0], m_Saved[1], m_Saved[2], m_Saved[3], m_Saved[4], m_Saved[5]);
}
