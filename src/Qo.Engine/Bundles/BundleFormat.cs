using System.Security.Cryptography;
using System.Text;

namespace Qo.Engine.Bundles;

/// <summary>What an entry of a bundle holds, which decides how it is loaded.</summary>
public enum BundleEntryKind
{
    /// <summary>UTF-8 JSON text.</summary>
    Json,
    /// <summary>A PNG image, loaded as a texture.</summary>
    Png,
    /// <summary>A mesh in the engine's mesh encoding.</summary>
    Mesh,
    /// <summary>Animation data.</summary>
    Anim,
    /// <summary>The description of a scene.</summary>
    Scene,
    /// <summary>The description of an object template.</summary>
    Template,
    /// <summary>A PCM WAV sound, loaded as an audio clip.</summary>
    Wav,
    /// <summary>Opaque bytes.</summary>
    Bytes,
}

/// <summary>One entry of a bundle as its manifest lists it; the offset counts from the start of the data section.</summary>
public sealed record BundleEntry(string Name, BundleEntryKind Kind, long Offset, long Length, string Sha256);

/// <summary>A bundle file that cannot be read: wrong magic, unsupported version, bad manifest, out-of-bounds or corrupt entry.</summary>
public sealed class BundleFormatException(string message, Exception? inner = null) : IOException(message, inner);

/// <summary>The layout of a bundle file: magic, format version, manifest length, the JSON manifest, then the entry bytes.</summary>
/// <remarks>
/// Bytes 0-7 are "QOBUNDLE", 8-11 the format version and 12-15 the manifest length (both unsigned little-endian), then
/// the UTF-8 manifest {"bundle", "version", "entries": [{"name", "kind", "offset", "length", "sha256"}]} and the entries
/// back to back in manifest order. Bundles carry data only, never code.
/// </remarks>
public static class BundleFormat
{
    /// <summary>The first eight bytes of every bundle file.</summary>
    public static ReadOnlySpan<byte> Magic => "QOBUNDLE"u8;

    /// <summary>The format version this engine writes and reads.</summary>
    public const uint VERSION = 1;

    /// <summary>Length of the fixed header before the manifest.</summary>
    public const int HEADER_LENGTH = 16;

    /// <summary>The manifest text of a kind.</summary>
    public static string KindName(BundleEntryKind kind) => kind switch
    {
        BundleEntryKind.Json => "json",
        BundleEntryKind.Png => "png",
        BundleEntryKind.Mesh => "mesh",
        BundleEntryKind.Anim => "anim",
        BundleEntryKind.Scene => "scene",
        BundleEntryKind.Template => "template",
        BundleEntryKind.Wav => "wav",
        BundleEntryKind.Bytes => "bytes",
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "unknown bundle entry kind"),
    };

    /// <summary>The kind of a manifest text, or null when unknown.</summary>
    public static BundleEntryKind? ParseKind(string? text) => text switch
    {
        "json" => BundleEntryKind.Json,
        "png" => BundleEntryKind.Png,
        "mesh" => BundleEntryKind.Mesh,
        "anim" => BundleEntryKind.Anim,
        "scene" => BundleEntryKind.Scene,
        "template" => BundleEntryKind.Template,
        "wav" => BundleEntryKind.Wav,
        "bytes" => BundleEntryKind.Bytes,
        _ => null,
    };

    /// <summary>Lower-case hex SHA-256 of bytes.</summary>
    public static string Sha256Hex(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    internal static readonly UTF8Encoding StrictUtf8 = new(false, true);
}
