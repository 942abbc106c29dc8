using System.Text.Json;
using System.Text.Json.Nodes;
using Qo.Model;

namespace Qo;

// Reads the lists the shell needs from the asset-version record kept under "VersionCheck". The record is read
// by its JSON field names, so the home page works with the record whichever form the version check stored
// it in (the record object or its text).
public static class ShellAssets
{
    public static JsonObject? Record(SharedData shared)
    {
        object? value = shared.GetData(QoConfig.VERSION_CHECK);
        try
        {
            return value switch
            {
                null => null,
                JsonObject o => o,
                string text => JsonNode.Parse(text) as JsonObject,
                _ => JsonNode.Parse(QoJson.Serialize(value)) as JsonObject,
            };
        }
        catch (JsonException)
        {
            return null;
        }
    }

    public static IReadOnlyList<string> Strings(JsonObject? record, string field)
    {
        if (record?[field] is not JsonArray array) return [];
        var list = new List<string>();
        foreach (var node in array)
            if (node is JsonValue v && v.TryGetValue(out string? s) && !string.IsNullOrEmpty(s)) list.Add(s);
        return list;
    }

    public static IReadOnlyList<string> CourseList(SharedData shared) => Strings(Record(shared), "course_list");

    public static IReadOnlyList<string> JobList(SharedData shared) => Strings(Record(shared), "job_list");

    // The number of loading tips of a family ("start", "global_start", "ppe"); 0 when unknown.
    public static int TipCount(SharedData shared, string family)
    {
        if (Record(shared)?["tip_count"]?[family] is JsonValue v && v.TryGetValue(out int n)) return Math.Max(0, n);
        return 0;
    }
}
