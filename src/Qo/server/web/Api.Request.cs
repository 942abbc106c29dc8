/*
 * Lets a caller build a request step by step, changing the default fields before picking a verb,
 * with replies going through HandleHttpResponse but no loading circle.
 */
namespace Qo.Web;

public static partial class Api
{
    // A form request to HOST + path with the default fields.
    public class Request
    {
        public string url;
        public Dictionary<string, string> fields;

        public Request(string path)
        {
            // HOST is read now, so a later change of it does not reach this object; the path is
            // appended unescaped.
            url = HOST + path;
            fields = GetDefaultFields();
        }

        public HttpRequest Get(Action<Response>? callback) => Http.Get(url, fields, Finished(callback));
        public HttpRequest Post(Action<Response>? callback) => Http.Post(url, fields, Finished(callback));
        public HttpRequest Put(Action<Response>? callback) => Http.Put(url, fields, Finished(callback));
        public HttpRequest Delete(Action<Response>? callback) => Http.Delete(url, fields, Finished(callback));

        private static OnRequestFinishedDelegate Finished(Action<Response>? callback) =>
            (request, response) => HandleHttpResponse(request, response, callback);
    }
}
