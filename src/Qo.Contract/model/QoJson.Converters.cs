using System.Text.Json;
using System.Text.Json.Serialization;

namespace Qo.Model;

public static partial class QoJson
{
    private delegate T ReadValue<T>(ref Utf8JsonReader reader);

    // A value field can never hold null, yet the server sends null for values it has not set; one such
    // null must not lose the whole reply, so it reads as the field's zero value.
    private sealed class NullAsDefaultConverter<T>(ReadValue<T> read, Action<Utf8JsonWriter, T> write) : JsonConverter<T>
        where T : struct
    {
        public override bool HandleNull => true;

        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Null) return default;
            return read(ref reader);
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) => write(writer, value);
    }

    // The value records (Injury, Triage, ...) are structs: null reads as an empty record, anything else
    // goes to the ordinary field-by-field reader.
    private sealed class ValueRecordConverterFactory : JsonConverterFactory
    {
        private JsonSerializerOptions? m_Inner;

        public override bool CanConvert(Type typeToConvert) =>
            typeToConvert.IsValueType && !typeToConvert.IsPrimitive && !typeToConvert.IsEnum
            && typeToConvert.Namespace == typeof(QoJson).Namespace;

        public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options)
        {
            if (m_Inner == null)
            {
                var inner = new JsonSerializerOptions(options);
                inner.Converters.Remove(this);
                m_Inner = inner;
            }
            var type = typeof(ValueRecordConverter<>).MakeGenericType(typeToConvert);
            return (JsonConverter)Activator.CreateInstance(type, m_Inner)!;
        }
    }

    private sealed class ValueRecordConverter<T>(JsonSerializerOptions inner) : JsonConverter<T>
        where T : struct
    {
        public override bool HandleNull => true;

        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Null) return default;
            return JsonSerializer.Deserialize<T>(ref reader, inner);
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) =>
            JsonSerializer.Serialize(writer, value, inner);
    }

    // Unix milliseconds that older clients wrote as a float: accepts any JSON number, rounds it to whole
    // milliseconds and always writes an integer.
    internal sealed class WholeNumberConverter : JsonConverter<long>
    {
        public override bool HandleNull => true;

        public override long Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Null) return 0;
            if (reader.TokenType != JsonTokenType.Number) throw new JsonException($"Expected a number, got {reader.TokenType}.");
            if (reader.TryGetInt64(out var whole)) return whole;
            var d = Math.Round(reader.GetDouble());
            if (double.IsNaN(d) || d >= 9.2233720368547758E18 || d < -9.2233720368547758E18)
                throw new JsonException("Number out of range for a time.");
            return (long)d;
        }

        public override void Write(Utf8JsonWriter writer, long value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
    }
}
