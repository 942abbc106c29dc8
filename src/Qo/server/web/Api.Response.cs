using System.Text.Json.Nodes;

namespace Qo.Web;

public static partial class Api
{
    // What every reply handler receives.
    public class Response
    {
        public HttpRequest? request;
        public HttpResponse? response;
        // The reply's "data" when it is a JSON object; an array or any other value leaves it null.
        public JsonObject? data;
        public string errMsg = "";
        public int statusCode;

        public override string ToString() => response != null ? response.DataAsText : base.ToString() ?? "";
    }
}
