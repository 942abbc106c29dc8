using System.Buffers.Binary;
using System.Text;
using System.Text.Json;
using Qo.Engine.Audio;
using Qo.Engine.Storage;

namespace Qo.Engine.Bundles;

/// <summary>Builds a bundle file from named entries; the same entries always give the same bytes.</summary>
/// <remarks>Entries are written sorted by name (ordinal), with no time stamps or machine details. Typed entries are checked as they are added.</remarks>
public sealed class BundleWriter
{
    private readonly SortedDictionary<string, (BundleEntryKind kind, byte[] bytes)> m_Entries = new(StringComparer.Ordinal);

    /// <summary>Starts a bundle with its name and version.</summary>
    public BundleWriter(string bundleName, int bundleVersion)
    {
        if (string.IsNullOrWhiteSpace(bundleName)) throw new ArgumentException("a bundle needs a name", nameof(bundleName));
        BundleName = bundleName;
        BundleVersion = bundleVersion;
    }

    /// <summary>Name of the bundle.</summary>
    public string BundleName { get; }
    /// <summary>Version of the bundle.</summary>
    public int BundleVersion { get; }
    /// <summary>Number of entries added.</summary>
    public int Count => m_Entries.Count;

    /// <summary>Whether an entry of that name has been added.</summary>
    public bool Contains(string name) => m_Entries.ContainsKey(name);

    /// <summary>Adds an entry; fails on a repeated or empty name and on bytes that are not of the kind (PNG, WAV, JSON, mesh).</summary>
    public BundleWriter Add(string name, BundleEntryKind kind, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (string.IsNullOrEmpty(name) || name.Any(char.IsControl)) throw new ArgumentException($"bundle entry name '{name}' is empty or holds control characters", nameof(name));
        if (m_Entries.ContainsKey(name)) throw new ArgumentException($"bundle '{BundleName}' already has an entry '{name}'", nameof(name));
        Check(name, kind, bytes);
        m_Entries[name] = (kind, bytes.ToArray());
        return this;
    }

    /// <summary>Adds UTF-8 text of a kind (JSON, scene or template descriptions).</summary>
    public BundleWriter AddText(string name, BundleEntryKind kind, string text) => Add(name, kind, Encoding.UTF8.GetBytes(text));

    private static void Check(string name, BundleEntryKind kind, byte[] bytes)
    {
        try
        {
            switch (kind)
            {
                case BundleEntryKind.Png:
                    _ = new Rendering.Texture(name, bytes);
                    break;
                case BundleEntryKind.Wav:
                    WavFile.Read(bytes);
                    break;
                case BundleEntryKind.Json:
                    using (JsonDocument.Parse(bytes)) { }
                    break;
                case BundleEntryKind.Mesh:
                    MeshCodec.Decode(bytes);
                    break;
            }
        }
        catch (Exception e) when (e is ArgumentException or InvalidDataException or JsonException)
        {
            throw new ArgumentException($"bundle entry '{name}' is not valid {BundleFormat.KindName(kind)}: {e.Message}", nameof(bytes), e);
        }
    }

    /// <summary>The bundle file's bytes.</summary>
    public byte[] ToArray()
    {
        var manifest = Manifest();
        long dataLength = m_Entries.Values.Sum(e => (long)e.bytes.Length);
        long total = BundleFormat.HEADER_LENGTH + manifest.Length + dataLength;
        if (total > Array.MaxLength) throw new InvalidOperationException($"bundle '{BundleName}' would be {total} bytes, too large for one file");
        var file = new byte[total];
        BundleFormat.Magic.CopyTo(file);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(8), BundleFormat.VERSION);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(12), (uint)manifest.Length);
        manifest.CopyTo(file, BundleFormat.HEADER_LENGTH);
        long at = BundleFormat.HEADER_LENGTH + manifest.Length;
        foreach (var (_, bytes) in m_Entries.Values)
        {
            bytes.CopyTo(file, at);
            at += bytes.Length;
        }
        return file;
    }

    /// <summary>Writes the bundle file atomically (a half-written bundle never replaces a good one).</summary>
    public void WriteTo(string path) => AtomicFile.WriteAllBytes(path, ToArray());

    private byte[] Manifest()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = false }))
        {
            json.WriteStartObject();
            json.WriteString("bundle", BundleName);
            json.WriteNumber("version", BundleVersion);
            json.WriteStartArray("entries");
            long offset = 0;
            foreach (var (name, (kind, bytes)) in m_Entries)
            {
                json.WriteStartObject();
                json.WriteString("name", name);
                json.WriteString("kind", BundleFormat.KindName(kind));
                json.WriteNumber("offset", offset);
                json.WriteNumber("length", bytes.Length);
                json.WriteString("sha256", BundleFormat.Sha256Hex(bytes));
                json.WriteEndObject();
                offset += bytes.Length;
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }
}
