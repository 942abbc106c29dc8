using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Qo.Content;

// The generated tree in memory: relative path ('/' separators) to bytes, and one hash over all of it.
public sealed class GeneratedContent
{
    private readonly SortedDictionary<string, byte[]> m_Files = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, byte[]> Files => m_Files;

    public TextTables Texts { get; internal set; } = null!;

    public AssetsVersionRecord Record { get; internal set; } = null!;

    internal void Add(string path, byte[] bytes)
    {
        if (!m_Files.TryAdd(path, bytes)) throw new ContentException($"{path}: generated twice");
    }

    internal void Add(string path, string text) => Add(path, Encoding.UTF8.GetBytes(text));

    // The manifest: every file with its size and SHA-256, and the hash of the manifest itself, which names
    // this exact content (the cache folder of the asset server is named after it).
    public string ContentHash => Hex(SHA256.HashData(ManifestBody()));

    public byte[] Manifest()
    {
        using var buffer = new MemoryStream();
        using (var j = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            j.WriteStartObject();
            j.WriteString("content_hash", ContentHash);
            j.WriteStartArray("files");
            foreach (var (path, bytes) in m_Files)
            {
                j.WriteStartObject();
                j.WriteString("path", path);
                j.WriteNumber("size", bytes.Length);
                j.WriteString("sha256", Hex(SHA256.HashData(bytes)));
                j.WriteEndObject();
            }
            j.WriteEndArray();
            j.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private byte[] ManifestBody()
    {
        var lines = new StringBuilder();
        foreach (var (path, bytes) in m_Files) lines.Append(path).Append(' ').Append(Hex(SHA256.HashData(bytes))).Append('\n');
        return Encoding.UTF8.GetBytes(lines.ToString());
    }

    internal static string Hex(byte[] hash) => Convert.ToHexStringLower(hash);
}
