using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Qo.Model;

// The one JSON reader and writer of the server records: public fields under their own names, letter for
// letter; missing keys keep the record's defaults, unknown keys are skipped, every field is written
// (nulls as null). Numbers are always invariant, and times stay whole numbers.
public static partial class QoJson
{
    private static readonly JsonSerializerOptions s_Options = CreateOptions();

    // Why a text could not be read goes to the log of whichever side is reading it. The application names
    // its log once; the local training server names its own for the span of each request, since the two can
    // share one process (the desktop host embeds the server).
    private static Action<string>? s_Problems;
    private static readonly AsyncLocal<Action<string>?> s_ScopedProblems = new();

    public static void ReportProblemsTo(Action<string>? report) => s_Problems = report;

    // The scope follows the awaits of the work that opened it and ends with it, so requests served at the
    // same time each report to their own server.
    public static ProblemScope ReportProblemsWithin(Action<string> report)
    {
        var scope = new ProblemScope(s_ScopedProblems.Value);
        s_ScopedProblems.Value = report;
        return scope;
    }

    public readonly struct ProblemScope : IDisposable
    {
        private readonly Action<string>? m_Outer;

        internal ProblemScope(Action<string>? outer) => m_Outer = outer;

        public void Dispose() => s_ScopedProblems.Value = m_Outer;
    }

    private static void Problem(string message) => (s_ScopedProblems.Value ?? s_Problems)?.Invoke(message);

    public static string Serialize<T>(T value)
    {
        // The runtime type, so that a subclass record stored as its base still uploads every field.
        return JsonSerializer.Serialize(value, value?.GetType() ?? typeof(T), s_Options);
    }

    public static T? Deserialize<T>(string? json) where T : class
    {
        if (string.IsNullOrWhiteSpace(json))
        {
            Problem($"JSON: empty text for {typeof(T).Name}");
            return null;
        }
        try
        {
            return JsonSerializer.Deserialize<T>(json, s_Options);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException)
        {
            // Only the reason and position: the text itself may carry a sign-in token.
            Problem($"JSON: cannot read {typeof(T).Name}: {e.Message}");
            return null;
        }
    }

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = false,
            PropertyNamingPolicy = null,
            DefaultIgnoreCondition = JsonIgnoreCondition.Never,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
            NumberHandling = JsonNumberHandling.Strict,
            ReadCommentHandling = JsonCommentHandling.Disallow,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { BaseFieldsFirst } },
        };
        options.Converters.Add(new NullAsDefaultConverter<int>((ref r) => r.GetInt32(), (w, v) => w.WriteNumberValue(v)));
        options.Converters.Add(new NullAsDefaultConverter<long>((ref r) => r.GetInt64(), (w, v) => w.WriteNumberValue(v)));
        options.Converters.Add(new NullAsDefaultConverter<float>((ref r) => r.GetSingle(), (w, v) => w.WriteNumberValue(v)));
        options.Converters.Add(new NullAsDefaultConverter<double>((ref r) => r.GetDouble(), (w, v) => w.WriteNumberValue(v)));
        options.Converters.Add(new NullAsDefaultConverter<bool>((ref r) => r.GetBoolean(), (w, v) => w.WriteBooleanValue(v)));
        options.Converters.Add(new ValueRecordConverterFactory());
        options.MakeReadOnly();
        return options;
    }

    // The reflection reader lists a subclass's own fields before the inherited ones; the records are
    // written base first, as they are declared, so that texts read the same whichever record wrote them.
    private static void BaseFieldsFirst(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object || info.Properties.Count < 2) return;
        var ordered = info.Properties.OrderBy(p => Depth((p.AttributeProvider as MemberInfo)?.DeclaringType)).ToList();
        info.Properties.Clear();
        foreach (var p in ordered) info.Properties.Add(p);
    }

    private static int Depth(Type? type)
    {
        var depth = 0;
        for (var t = type; t != null; t = t.BaseType) depth++;
        return depth;
    }
}
