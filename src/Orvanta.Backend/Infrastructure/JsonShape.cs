/*
 * Bounds free-form JSON before it is passed on as text, throwing a 400 refusal when a limit is
 * exceeded. FlatObject inspects a parsed element member by member and allows no nesting; Body
 * allows nesting and limits the total size instead. Both hold member names to CheckName and return
 * null for an absent value.
 */
using System.Text.Json;

namespace Orvanta.Backend.Infrastructure;

/// <summary>Checks of free-form JSON fields (cloud function parameters, event bodies).</summary>
internal static class JsonShape
{
    /// <summary>A flat JSON object of at most <paramref name="maxMembers"/> plain values, as compact text; null when absent.</summary>
    public static string? FlatObject(object? value, string field, int maxMembers, int maxStringLength)
    {
        if (value is null)
            return null;
        // An explicit JSON null counts as absent, not as a wrong type.
        if (value is not JsonElement element || element.ValueKind == JsonValueKind.Null)
            return null;
        if (element.ValueKind != JsonValueKind.Object)
            throw ApiException.InvalidParams(field, $"{field} must be a JSON object.");
        var count = 0;
        foreach (var member in element.EnumerateObject())
        {
            // Counted while walking, so a surplus member stops the loop at once. A repeated name
            // counts each time it appears.
            if (++count > maxMembers)
                throw ApiException.InvalidParams(field, $"{field} may hold at most {maxMembers} members.");
            CheckName(member.Name, field);
            switch (member.Value.ValueKind)
            {
                case JsonValueKind.String when member.Value.GetString()!.Length > maxStringLength:
                    throw ApiException.InvalidParams(field, $"{field}.{member.Name} must be at most {maxStringLength} characters.");
                case JsonValueKind.Object or JsonValueKind.Array:
                    throw ApiException.InvalidParams(field, $"{field}.{member.Name} must be a string, number, boolean or null.");
            }
        }
        return element.GetRawText();
    }

    /// <summary>An event body: at most <paramref name="maxMembers"/> members of any JSON value, within <paramref name="maxBytes"/> as text.</summary>
    public static string? Body(Dictionary<string, object?>? body, string field, int maxMembers, int maxBytes)
    {
        if (body is null)
            return null;
        if (body.Count > maxMembers)
            throw ApiException.InvalidParams(field, $"{field} may hold at most {maxMembers} members.");
        foreach (var name in body.Keys)
            CheckName(name, field);
        // The size is measured in UTF-8 bytes on the very text that is returned, so blanks in the
        // client's own layout do not count.
        var text = JsonSerializer.Serialize(body, Contracts.Wire.WireJson.Options);
        if (System.Text.Encoding.UTF8.GetByteCount(text) > maxBytes)
            throw ApiException.InvalidParams(field, $"{field} must be at most {maxBytes} bytes of JSON.");
        return text;
    }

    /// <summary>
    /// Looser than FieldRules.Key: blanks and non-ASCII letters pass, and only empty, overlong or
    /// control-bearing names are refused.
    /// </summary>
    private static void CheckName(string name, string field)
    {
        if (name.Length is 0 or > 64)
            throw ApiException.InvalidParams(field, $"{field} member names must be 1 to 64 characters.");
        foreach (var c in name)
        {
            if (char.IsControl(c))
                throw ApiException.InvalidParams(field, $"{field} member names must not hold control characters.");
        }
    }
}
