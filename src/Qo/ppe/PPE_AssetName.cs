/*
 * Converts between picture names in JSON and Texture or Sprite objects in memory. The four
 * converters, one for each kind and one for a list of each, share ReadName and WriteName, so they
 * accept the same tokens and treat null alike. Reading makes placeholders and loads no picture;
 * writing stores only the name, so pixels never reach the JSON.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Qo.Engine.Rendering;
using Qo.Engine.Ui;

namespace Qo.PPE;

// Content records name their pictures by the bundle entry. Reading gives a stand-in of that name (one blank
// pixel) until the loader puts the bundle's picture in its place; writing gives the name back.
public static class PPE_AssetName
{
    /// <summary>
    /// The four bytes are the single pixel's data; the name is what the later lookup needs.
    /// </summary>
    public static Texture Placeholder(string name) => new(name, 1, 1, new byte[4]);

    /// <summary>
    /// Judges by size and missing Png, not by name, so any 1x1 texture without Png counts. Null
    /// gives false.
    /// </summary>
    public static bool IsPlaceholder(Texture? texture) =>
        texture != null && texture.Png == null && texture.Width == 1 && texture.Height == 1;

    /// <summary>
    /// Null is a valid value, meaning no picture; a number, object or other token throws a
    /// JsonException instead of being skipped.
    /// </summary>
    private static string? ReadName(ref Utf8JsonReader reader)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        if (reader.TokenType != JsonTokenType.String) throw new JsonException($"Expected an asset name, got {reader.TokenType}.");
        return reader.GetString();
    }

    private static void WriteName(Utf8JsonWriter writer, string? name)
    {
        if (name == null) writer.WriteNullValue();
        else writer.WriteStringValue(name);
    }

    public sealed class TextureConverter : JsonConverter<Texture>
    {
        /// <summary>
        /// Sends null through Read and Write too, where the name helpers deal with it.
        /// </summary>
        public override bool HandleNull => true;

        public override Texture? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            string? name = ReadName(ref reader);
            // An empty name becomes null, so "" read from a record is written back as null.
            return string.IsNullOrEmpty(name) ? null : Placeholder(name);
        }

        public override void Write(Utf8JsonWriter writer, Texture? value, JsonSerializerOptions options) => WriteName(writer, value?.Name);
    }

    public sealed class SpriteConverter : JsonConverter<Sprite>
    {
        public override bool HandleNull => true;

        /// <summary>
        /// Works as for textures, with the placeholder wrapped in a Sprite.
        /// </summary>
        public override Sprite? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            string? name = ReadName(ref reader);
            return string.IsNullOrEmpty(name) ? null : new Sprite(Placeholder(name));
        }

        public override void Write(Utf8JsonWriter writer, Sprite? value, JsonSerializerOptions options) => WriteName(writer, value?.name);
    }

    public sealed class TextureArrayConverter : JsonConverter<Texture?[]>
    {
        /// <summary>
        /// Unnamed entries stay in the array as null, because content refers to pictures by
        /// position.
        /// </summary>
        public override Texture?[] Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            [.. ReadNames(ref reader).Select(n => string.IsNullOrEmpty(n) ? null : Placeholder(n))];

        public override void Write(Utf8JsonWriter writer, Texture?[] value, JsonSerializerOptions options) =>
            WriteNames(writer, value.Select(t => t?.Name));
    }

    public sealed class SpriteArrayConverter : JsonConverter<Sprite?[]>
    {
        public override Sprite?[] Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            [.. ReadNames(ref reader).Select(n => string.IsNullOrEmpty(n) ? null : new Sprite(Placeholder(n)))];

        public override void Write(Utf8JsonWriter writer, Sprite?[] value, JsonSerializerOptions options) =>
            WriteNames(writer, value.Select(s => s?.name));
    }

    /// <summary>
    /// Keeps null items, so ["a", null, "b"] gives three names and "b" stays at index 2. On return
    /// the reader stands on the closing bracket, where the serializer expects a converter to stop.
    /// </summary>
    private static List<string?> ReadNames(ref Utf8JsonReader reader)
    {
        var names = new List<string?>();
        if (reader.TokenType == JsonTokenType.Null) return names;
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException($"Expected a list of asset names, got {reader.TokenType}.");
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray) names.Add(ReadName(ref reader));
        return names;
    }

    /// <summary>
    /// Writes one element per entry, null included, so positions survive a round trip.
    /// </summary>
    private static void WriteNames(Utf8JsonWriter writer, IEnumerable<string?> names)
    {
        writer.WriteStartArray();
        foreach (string? name in names) WriteName(writer, name);
        writer.WriteEndArray();
    }
}
