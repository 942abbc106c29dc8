using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Qo.Engine.Storage;

/// <summary>The key-value preference store (ints, floats, strings) kept in one JSON file written atomically.</summary>
/// <remarks>Changes are saved at the end of the frame in which they happen, on <see cref="Save"/> and on quit. Main thread only.</remarks>
public sealed class Preferences
{
    private readonly string m_Path;
    private readonly Dictionary<string, JsonValue> m_Values = new(StringComparer.Ordinal);
    private bool m_Dirty;

    /// <summary>Opens (or starts) the store at a file path.</summary>
    public Preferences(string path)
    {
        m_Path = path;
        Load();
    }

    /// <summary>The file of the store.</summary>
    public string FilePath => m_Path;

    private void Load()
    {
        if (!File.Exists(m_Path)) return;
        try
        {
            if (JsonNode.Parse(File.ReadAllText(m_Path)) is not JsonObject obj) throw new JsonException("not an object");
            foreach (var (k, v) in obj)
                if (v is JsonValue jv) m_Values[k] = jv;
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            Log.Error($"preferences file '{m_Path}' is unreadable ({e.Message}); starting with defaults");
            m_Values.Clear();
        }
    }

    /// <summary>Stores an integer.</summary>
    public void SetInt(string key, int value) => Set(key, AsStored(value));
    /// <summary>Stores a float.</summary>
    public void SetFloat(string key, float value) => Set(key, AsStored(value));
    /// <summary>Stores a text.</summary>
    public void SetString(string key, string value) => Set(key, AsStored(value ?? ""));

    // Held as the file would give it back, so a value reads the same before and after a restart
    // (a value made from a float does not read as a double, one parsed from the file does).
    private static JsonValue AsStored<T>(T value) => JsonValue.Create(JsonSerializer.SerializeToElement(value))!;

    private void Set(string key, JsonValue v)
    {
        m_Values[key] = v;
        m_Dirty = true;
    }

    /// <summary>An integer, or the default when absent or not a number.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        if (!m_Values.TryGetValue(key, out var v)) return defaultValue;
        if (v.TryGetValue<int>(out var i)) return i;
        return Number(v) is { } d ? (int)d : defaultValue;
    }

    /// <summary>A float, or the default when absent or not a number.</summary>
    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (!m_Values.TryGetValue(key, out var v)) return defaultValue;
        return Number(v) is { } d ? (float)d : defaultValue;
    }

    // A value set in this run holds the CLR type it was stored with; one read from the file holds a JSON number.
    private static double? Number(JsonValue v) =>
        v.TryGetValue<double>(out var d) ? d
        : v.TryGetValue<float>(out var f) ? f
        : v.TryGetValue<int>(out var i) ? i
        : v.TryGetValue<long>(out var l) ? l
        : null;

    /// <summary>A text, or the default when absent (numbers are given as invariant text).</summary>
    public string GetString(string key, string defaultValue = "")
    {
        if (!m_Values.TryGetValue(key, out var v)) return defaultValue;
        if (v.TryGetValue<string>(out var s)) return s;
        if (v.TryGetValue<float>(out var f)) return f.ToString(CultureInfo.InvariantCulture);
        return Number(v) is { } d ? d.ToString(CultureInfo.InvariantCulture) : defaultValue;
    }

    /// <summary>Whether a key is stored.</summary>
    public bool HasKey(string key) => m_Values.ContainsKey(key);

    /// <summary>Removes a key.</summary>
    public void DeleteKey(string key)
    {
        if (m_Values.Remove(key)) m_Dirty = true;
    }

    /// <summary>Removes every key.</summary>
    public void DeleteAll()
    {
        m_Values.Clear();
        m_Dirty = true;
    }

    /// <summary>Writes the file now.</summary>
    public void Save()
    {
        var obj = new JsonObject();
        foreach (var (k, v) in m_Values.OrderBy(p => p.Key, StringComparer.Ordinal)) obj[k] = v.DeepClone();
        AtomicFile.WriteAllBytes(m_Path, JsonSerializer.SerializeToUtf8Bytes(obj, s_Indented));
        m_Dirty = false;
    }

    internal void SaveIfDirty()
    {
        if (!m_Dirty) return;
        try
        {
            Save();
        }
        catch (IOException e)
        {
            Log.Error($"preferences not saved: {e.Message}");
        }
    }

    private static readonly JsonSerializerOptions s_Indented = new() { WriteIndented = true };
}
