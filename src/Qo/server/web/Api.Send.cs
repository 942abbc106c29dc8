namespace Qo.Web;

public static partial class Api
{
    // When an endpoint shows the loading circle and when its completion hides it.
    private enum Circle
    {
        Untouched,
        OnHideAfter,
        OnHideBefore,
        HideAfter,
    }

    private static HttpRequest SendForm(string path, HTTPMethods method, IReadOnlyDictionary<string, string>? fields,
        Action<Response>? callback, Circle circle, Action? noReply = null)
    {
        ShowCircle(circle);
        return Http.Request(HOST + path, method, fields, Finished(callback, circle, noReply));
    }

    private static HttpRequest SendJson(string url, HTTPMethods method, string json,
        Action<Response>? callback, Circle circle, Action? noReply = null)
    {
        ShowCircle(circle);
        return Http.Request(url, method, json, Finished(callback, circle, noReply));
    }

    private static Dictionary<string, string> DefaultsWith(params (string name, string? value)[] extra)
    {
        var fields = GetDefaultFields();
        foreach (var (name, value) in extra) fields[name] = value ?? "";
        return fields;
    }

    // Any outside text placed in a path or query is escaped, so that it can neither end the segment nor
    // add a query of its own.
    private static string Segment(string? value) => QoUtil.URLEncode(value);

    private static void ShowCircle(Circle circle)
    {
        if (circle is Circle.OnHideAfter or Circle.OnHideBefore) HttpUi.LoadingOn(true);
    }

    private static OnRequestFinishedDelegate Finished(Action<Response>? callback, Circle circle, Action? noReply) =>
        (request, response) =>
        {
            if (circle == Circle.OnHideBefore) HttpUi.LoadingOn(false);
            try
            {
                HandleHttpResponse(request, response, callback, noReply);
            }
            finally
            {
                // Also when the reply handler fails: a circle left on would block the screen for good.
                if (circle is Circle.OnHideAfter or Circle.HideAfter) HttpUi.LoadingOn(false);
            }
        };
}
