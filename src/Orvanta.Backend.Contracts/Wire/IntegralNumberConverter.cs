using System.Text.Json;
using System.Text.Json.Serialization;

namespace Orvanta.Backend.Contracts.Wire;

/// <summary>
/// Whole numbers as JSON writers of other languages send them: 100 and 100.0 alike (JavaScript
/// and many serializers keep no difference). A fraction or a value beyond 32 bits is still refused.
/// </summary>
public sealed class IntegralNumberConverter : JsonConverter<int>
{
    public override int Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.Number)
            throw new JsonException();
        if (reader.TryGetInt32(out var value))
            return value;
        if (reader.TryGetDecimal(out var number) && number == decimal.Truncate(number) && number is >= int.MinValue and <= int.MaxValue)
            return (int)number;
        throw new JsonException();
    }

    public override void Write(Utf8JsonWriter writer, int value, JsonSerializerOptions options)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteNumberValue(value);
    }
}
