namespace Qo.Web;

public static partial class Api
{
    // Base of every request address; the client keeps it equal to WWW_HOST + WWW_LANG.
    public static string HOST = "";
}
