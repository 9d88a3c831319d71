using System.Text.Json;

namespace Orvanta.Engine.Storage;

/// <summary>The envelope both stores write: { "format": N, "entries": { key: value, ... } }.</summary>
internal static class StoreDocument
{
    /// <exception cref="InvalidDataException">The root is not an envelope of this format.</exception>
    public static JsonElement.ObjectEnumerator Entries(JsonElement root, int formatVersion)
    {
        if (root.ValueKind != JsonValueKind.Object
            || !root.TryGetProperty("format", out var format)
            || format.ValueKind != JsonValueKind.Number
            || !format.TryGetInt32(out var version)
            || version != formatVersion
            || !root.TryGetProperty("entries", out var entries)
            || entries.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException("The document is not a store envelope of the expected format.");
        }

        return entries.EnumerateObject();
    }
}
