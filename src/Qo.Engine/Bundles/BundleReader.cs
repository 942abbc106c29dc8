/*
 * Turns a seekable stream into a checked table of entries and then serves entry bytes by name.
 * Open and FromBytes only pick the stream and the wording that names it in errors; the private
 * constructor checks the header and passes the manifest to ParseManifest, which fills both the
 * name lookup and the ordered list. ReadEntry later goes back to the same stream and adds the
 * entry's offset to m_DataStart. Header, manifest and entry reads all go through ReadAt, which
 * moves the one shared stream position, so two reads must not overlap.
 */
using System.Buffers.Binary;
using System.Text.Json;

namespace Qo.Engine.Bundles;

/// <summary>Reads a bundle file: the manifest at once (no window or device needed), each entry's bytes on demand.</summary>
/// <remarks>
/// Opening checks the magic, the format version, the manifest and that every entry lies inside the file; reading an
/// entry checks its SHA-256. Every failure is a <see cref="BundleFormatException"/> naming the file and the entry.
/// A reader over a file keeps it open until disposed. Not thread-safe.
/// </remarks>
public sealed class BundleReader : IDisposable
{
    // A manifest lists names and numbers only; a larger claim is damage, not a bundle to allocate for.
    private const uint MAX_MANIFEST = 64 * 1024 * 1024;

    /// <summary>
    /// Owned by the reader: the constructor closes it on failure, Dispose afterwards.
    /// </summary>
    private readonly Stream m_Stream;
    /// <summary>
    /// Subject of each error sentence, so the texts given to Fail start with a verb.
    /// </summary>
    private readonly string m_Source;
    /// <summary>
    /// Absolute position of the first data byte, to which the manifest's relative offsets are
    /// added.
    /// </summary>
    private readonly long m_DataStart;
    /// <summary>
    /// Ordinal comparison makes names that differ only in case separate entries.
    /// </summary>
    private readonly Dictionary<string, BundleEntry> m_ByName = new(StringComparer.Ordinal);

    private BundleReader(Stream stream, string source)
    {
        // Both fields are set before the checks because ReadAt and Fail depend on them.
        m_Stream = stream;
        m_Source = source;
        try
        {
            long length = stream.Length;
            if (length < BundleFormat.HEADER_LENGTH) throw Fail($"is truncated: {length} bytes, shorter than the {BundleFormat.HEADER_LENGTH}-byte header");
            var header = ReadAt(0, BundleFormat.HEADER_LENGTH);
            if (!header.AsSpan(0, 8).SequenceEqual(BundleFormat.Magic)) throw Fail("is not a bundle (it does not start with \"QOBUNDLE\")");
            uint version = BinaryPrimitives.ReadUInt32LittleEndian(header.AsSpan(8));
            if (version != BundleFormat.VERSION) throw Fail($"has bundle format version {version}; this program reads version {BundleFormat.VERSION}");
            uint manifestLength = BinaryPrimitives.ReadUInt32LittleEndian(header.AsSpan(12));
            if (manifestLength > MAX_MANIFEST) throw Fail($"claims a manifest of {manifestLength} bytes, more than any bundle needs");
            // Checked before ReadAt allocates the buffer. The length is at least 16 by now, so the
            // remainder cannot be negative.
            if (manifestLength > length - BundleFormat.HEADER_LENGTH) throw Fail($"is truncated: its manifest needs {manifestLength} bytes, {length - BundleFormat.HEADER_LENGTH} remain");
            // A 100-byte manifest puts the data at 116; an entry with offset 20 then starts at
            // byte 136.
            m_DataStart = BundleFormat.HEADER_LENGTH + manifestLength;
            ParseManifest(ReadAt(BundleFormat.HEADER_LENGTH, (int)manifestLength), length - m_DataStart);
        }
        catch
        {
            // A throwing constructor gives the caller nothing to dispose, so the stream has to be
            // closed here or the file would stay open.
            stream.Dispose();
            throw;
        }
    }

    /// <summary>Opens a bundle file.</summary>
    public static BundleReader Open(string path)
    {
        // While the reader is open, others may read, rename or delete the file, but sharing does
        // not admit writers.
        var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
        return new BundleReader(stream, $"bundle file '{path}'");
    }

    /// <summary>Reads a bundle held in memory.</summary>
    public static BundleReader FromBytes(byte[] bytes, string source = "bundle in memory") => new(new MemoryStream(bytes, false), source);

    /// <summary>Name of the bundle, from the manifest.</summary>
    public string BundleName { get; private set; } = "";
    /// <summary>Version of the bundle, from the manifest.</summary>
    public int BundleVersion { get; private set; }
    /// <summary>The entries in manifest order.</summary>
    public IReadOnlyList<BundleEntry> Entries { get; private set; } = [];

    /// <summary>Whether an entry of that name exists.</summary>
    public bool Contains(string name) => m_ByName.ContainsKey(name);

    /// <summary>The entry of a name, or null.</summary>
    public BundleEntry? Find(string name) => m_ByName.GetValueOrDefault(name);

    /// <summary>The bytes of an entry, checked against its SHA-256.</summary>
    public byte[] ReadEntry(string name)
    {
        // Both stream types used here report CanRead as false once disposed, so no separate flag
        // is kept.
        ObjectDisposedException.ThrowIf(!m_Stream.CanRead, this);
        var entry = Find(name) ?? throw new KeyNotFoundException($"bundle '{BundleName}' has no entry '{name}'");
        byte[] bytes;
        try
        {
            // The cast cannot overflow because ParseManifest refuses lengths above int.MaxValue.
            bytes = ReadAt(m_DataStart + entry.Offset, (int)entry.Length);
        }
        catch (EndOfStreamException)
        {
            // Bounds were checked on opening, so this is reached only when the stream has become
            // shorter since then.
            throw Fail($"is truncated: entry '{name}' ends past the end of the file");
        }
        // Plain string comparison works because ParseManifest admits only lower-case digests, the
        // form Sha256Hex produces.
        if (BundleFormat.Sha256Hex(bytes) != entry.Sha256) throw Fail($"is corrupt: entry '{name}' does not match its SHA-256");
        return bytes;
    }

    /// <summary>Closes the file.</summary>
    public void Dispose() => m_Stream.Dispose();

    private void ParseManifest(byte[] manifest, long dataLength)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(manifest);
        }
        catch (JsonException e)
        {
            throw Fail($"has an unreadable manifest ({e.Message})", e);
        }
        // The document can be disposed here because the entries keep only strings and numbers, not
        // JsonElement values.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw Fail("has a manifest that is not a JSON object");
            BundleName = RequireString(root, "bundle", "the manifest");
            BundleVersion = RequireInt(root, "version", "the manifest");
            if (!root.TryGetProperty("entries", out var list) || list.ValueKind != JsonValueKind.Array) throw Fail("has a manifest without an \"entries\" array");
            var entries = new List<BundleEntry>();
            foreach (var e in list.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Object) throw Fail("has a manifest entry that is not an object");
                string name = RequireString(e, "name", "an entry");
                string where = $"entry '{name}'";
                if (name.Length == 0) throw Fail("has an entry without a name");
                var kindText = RequireString(e, "kind", where);
                var kind = BundleFormat.ParseKind(kindText) ?? throw Fail($"has {where} of unknown kind \"{kindText}\"");
                long offset = RequireLong(e, "offset", where), length = RequireLong(e, "length", where);
                string sha = RequireString(e, "sha256", where);
                if (offset < 0 || length < 0 || length > int.MaxValue) throw Fail($"has {where} with a negative or oversized offset or length");
                // Subtracting avoids overflow from adding a huge offset to the length. With 100
                // data bytes and a length of 30, offset 70 passes and 71 fails; a length of 101
                // makes the right side -1, so even offset 0 fails.
                if (offset > dataLength - length) throw Fail($"is truncated or damaged: {where} (bytes {offset} to {offset + length}) lies beyond the {dataLength} data bytes");
                if (sha.Length != 64 || !sha.All(char.IsAsciiHexDigitLower)) throw Fail($"has {where} whose sha256 is not 64 lower-case hex digits");
                var entry = new BundleEntry(name, kind, offset, length, sha);
                if (!m_ByName.TryAdd(name, entry)) throw Fail($"lists the entry '{name}' twice");
                entries.Add(entry);
            }
            // Published only after the whole list has passed.
            Entries = entries;
        }
    }

    private string RequireString(JsonElement e, string field, string where) =>
        e.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Fail($"has {where} without a text \"{field}\"");

    /// <summary>
    /// The kind is tested first because TryGetInt64 throws on a non-number; for 1.5 or a value out
    /// of range it returns false, which ends in the same error.
    /// </summary>
    private long RequireLong(JsonElement e, string field, string where) =>
        e.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long n) ? n : throw Fail($"has {where} without a whole-number \"{field}\"");

    private int RequireInt(JsonElement e, string field, string where) =>
        e.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) ? n : throw Fail($"has {where} without a whole-number \"{field}\"");

    /// <summary>
    /// ReadExactly fills the whole buffer or throws EndOfStreamException, so a short read never
    /// returns partial data. A count of zero gives an empty array.
    /// </summary>
    private byte[] ReadAt(long offset, int count)
    {
        var buffer = new byte[count];
        m_Stream.Position = offset;
        m_Stream.ReadExactly(buffer);
        return buffer;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Fail(...)" inside
    /// ?? and ?: expressions.
    /// </summary>
    private BundleFormatException Fail(string what, Exception? inner = null) => new($"{m_Source} {what}", inner);
}
