using System.Text.Json;

namespace Orvanta.Backend.Contracts.Wire;

/// <summary>The JSON settings both ends of the wire use: field names as declared, unknown fields skipped.</summary>
public static class WireJson
{
    public static JsonSerializerOptions Options { get; } = Create();

    private static JsonSerializerOptions Create()
    {
        var options = new JsonSerializerOptions(JsonSerializerDefaults.General)
        {
            PropertyNameCaseInsensitive = false,
            AllowDuplicateProperties = false,
            DefaultIgnoreCondition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull,
            // Answers are JSON documents, never embedded in HTML, so quotes and '<' need no escaping.
            Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        };
        options.Converters.Add(new IntegralNumberConverter());
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }
}
