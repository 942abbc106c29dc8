using System.Globalization;

namespace Qo.Web;

public static class QoStatusCodeText
{
    // The envelope carries a code as three digits ("017"), the way the training server writes it.
    public static string WireText(this QoStatusCode code) => ((int)code).ToString("D3", CultureInfo.InvariantCulture);
}
