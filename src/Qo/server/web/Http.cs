/*
 * Creates, fills and sends requests, each overload differing only in the body. Create sets the
 * callback and headers first, then the body is added, and Send comes last because it must find the
 * request complete. The sign-in token is read from SharedData for each request, so a new or
 * deleted token takes effect with the next one. The verb helpers are shortcuts to the form
 * overload.
 */
namespace Qo.Web;

// Builds and sends one request with the headers every exchange with the training server carries.
public static class Http
{
    /// <summary>
    /// Null text becomes an empty body. A literal null argument needs a cast, since it fits both
    /// overloads.
    /// </summary>
    public static HttpRequest Request(string url, HTTPMethods method, string? json, OnRequestFinishedDelegate callback)
    {
        var request = Create(url, method, callback);
        request.RawData = System.Text.Encoding.UTF8.GetBytes(json ?? "");
        request.Send();
        return request;
    }

    public static HttpRequest Request(string url, HTTPMethods method, IReadOnlyDictionary<string, string>? fields, OnRequestFinishedDelegate callback)
    {
        var request = Create(url, method, callback);
        // Null fields are allowed and add nothing, which DeleteUser relies on.
        if (fields != null)
            foreach (var (name, value) in fields) request.AddField(name, value);
        request.Send();
        return request;
    }

    public static HttpRequest Get(string url, IReadOnlyDictionary<string, string>? fields, OnRequestFinishedDelegate callback) =>
        Request(url, HTTPMethods.Get, fields, callback);

    public static HttpRequest Post(string url, IReadOnlyDictionary<string, string>? fields, OnRequestFinishedDelegate callback) =>
        Request(url, HTTPMethods.Post, fields, callback);

    public static HttpRequest Put(string url, IReadOnlyDictionary<string, string>? fields, OnRequestFinishedDelegate callback) =>
        Request(url, HTTPMethods.Put, fields, callback);

    public static HttpRequest Delete(string url, IReadOnlyDictionary<string, string>? fields, OnRequestFinishedDelegate callback) =>
        Request(url, HTTPMethods.Delete, fields, callback);

    private static HttpRequest Create(string url, HTTPMethods method, OnRequestFinishedDelegate callback)
    {
        var request = new HttpRequest(url, method, callback);
        request.SetHeader("Content-Type", "application/json");
        // The token itself, no scheme word; with no token stored the header is left out entirely.
        var token = QoUtil.GetSharedData().GetClientToken();
        if (!string.IsNullOrEmpty(token)) request.SetHeader("Authorization", token);
        return request;
    }
}
