using System;
using System.Collections;
using System.Reflection;
using System.Text.Json;
using Qo.Model;

namespace Qo.DevServer.Web;

// Uploaded records are checked before anything reads them: no null inside a list, lists and texts within
// bounds, numbers finite and of a sane size. The records are plain classes of public fields, so one walk
// over them covers every record the client sends.
public static class RecordCheck
{
    private const int MAX_TEXT = 8 * 1024;
    private const double MAX_NUMBER = 1e12;
    private const int MAX_DEPTH = 12;

    // The record, or null when the text is not one or the record breaks a bound.
    public static T? Read<T>(string body, int maxList) where T : class
    {
        T? record;
        try
        {
            record = QoJson.Deserialize<T>(body);
        }
        catch (Exception e) when (e is FormatException or OverflowException or JsonException or ArgumentException)
        {
            // A number outside its type (a float above 3.4e38) is refused by the reader with these.
            return null;
        }
        return record != null && Problem(record, maxList) == null ? record : null;
    }

    public static string? Problem(object record, int maxList) => Walk(record, maxList, 0);

    private static string? Walk(object value, int maxList, int depth)
    {
        if (depth > MAX_DEPTH) return "nested too deep";
        switch (value)
        {
            case string text:
                return text.Length > MAX_TEXT ? "text too long" : null;
            case float f:
                return float.IsFinite(f) && Math.Abs(f) <= MAX_NUMBER ? null : "number out of range";
            case double d:
                return double.IsFinite(d) && Math.Abs(d) <= MAX_NUMBER ? null : "number out of range";
            case IList list:
                if (list.Count > maxList) return "list too long";
                foreach (var item in list)
                {
                    if (item == null) return "null in a list";
                    if (Walk(item, maxList, depth + 1) is { } problem) return problem;
                }
                return null;
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || type.Namespace != typeof(ScenarioData).Namespace) return null;
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (field.GetValue(value) is { } member && Walk(member, maxList, depth + 1) is { } problem) return field.Name + ": " + problem;
        }
        return null;
    }
}
