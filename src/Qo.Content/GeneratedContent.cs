using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Qo.Content;

// The generated tree in memory: relative path ('/' separators) to bytes, and one hash over all of it.
public sealed class GeneratedContent
{
    private readonly SortedDictionary<string, byte[]> m_Files = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, byte[]> Files => m_Files;

    // Order videos are made on demand (ffmpeg's output differs between its builds), so the tree names each
    // one by the recipe of its frames instead of its bytes.
    private readonly SortedDictionary<string, Ppe.PpeVideo> m_Videos = new(StringComparer.Ordinal);

    public IReadOnlyCollection<string> VideoPaths => m_Videos.Keys;

    internal IReadOnlyDictionary<string, Ppe.PpeVideo> Videos => m_Videos;

    internal void AddVideo(string path, Ppe.PpeVideo video)
    {
        if (m_Files.ContainsKey(path) || !m_Videos.TryAdd(path, video)) throw new ContentException($"{path}: generated twice");
    }

    // The start of the problem MakeVideo returns when no encoder is installed (nothing will ever be made).
    public const string NO_ENCODER = "ffmpeg cannot be started";

    // Makes the video of a generated path into a file; null when done, otherwise why it could not be made.
    // An encoder still running after the time limit is stopped.
    public string? MakeVideo(string path, string file, TimeSpan? timeLimit = null, CancellationToken cancel = default) =>
        m_Videos.TryGetValue(path, out var video) ? video.Encode(file, timeLimit: timeLimit, cancel: cancel) : $"{path}: no such generated video";

    public TextTables Texts { get; internal set; } = null!;

    public AssetsVersionRecord Record { get; internal set; } = null!;

    internal void Add(string path, byte[] bytes)
    {
        if (m_Videos.ContainsKey(path) || !m_Files.TryAdd(path, bytes)) throw new ContentException($"{path}: generated twice");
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
            j.WriteStartArray("videos");
            foreach (var (path, video) in m_Videos)
            {
                j.WriteStartObject();
                j.WriteString("path", path);
                j.WriteString("recipe", video.Recipe);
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
        foreach (var (path, video) in m_Videos) lines.Append(path).Append(" recipe:").Append(video.Recipe).Append('\n');
        return Encoding.UTF8.GetBytes(lines.ToString());
    }

    internal static string Hex(byte[] hash) => Convert.ToHexStringLower(hash);
}
