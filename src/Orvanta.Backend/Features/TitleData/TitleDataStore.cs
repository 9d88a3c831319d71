using System.Data.Common;
using System.Text.Json;
using Orvanta.Backend.Data;
using Orvanta.Backend.Infrastructure;

namespace Orvanta.Backend.Features.TitleData;

/// <summary>The title's key/value documents (the remote "Config" among them).</summary>
internal static class TitleDataStore
{
    public const string ConfigKey = "Config";
    public const int MaxValueLength = 32 * 1024;

    /// <summary>Entries with the given keys, or every entry when <paramref name="keys"/> is empty.</summary>
    public static Dictionary<string, string> Get(DbConnection connection, IReadOnlyCollection<string>? keys)
    {
        var data = new Dictionary<string, string>(StringComparer.Ordinal);
        using var command = connection.Command(null, "SELECT key, value FROM title_data ORDER BY key");
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            if (keys is null || keys.Count == 0 || keys.Contains(key))
                data[key] = reader.GetString(1);
        }
        return data;
    }

    /// <summary>Sets an entry, or removes it when <paramref name="value"/> is null.</summary>
    public static void Set(DbConnection connection, DbTransaction transaction, string key, string? value, long now)
    {
        if (value is null)
        {
            connection.Execute(transaction, "DELETE FROM title_data WHERE key = @key", ("@key", key));
            return;
        }
        connection.Execute(transaction,
            "INSERT INTO title_data(key, value, updated_at) VALUES (@key, @value, @now) " +
            "ON CONFLICT(key) DO UPDATE SET value = excluded.value, updated_at = excluded.updated_at",
            ("@key", key), ("@value", value), ("@now", now));
    }

    /// <summary>Checks an entry before it is stored; "Config" must be a JSON object, since every client parses it.</summary>
    public static (string Key, string? Value) Validate(string? key, string? value)
    {
        var acceptedKey = FieldRules.Key(key, "Key");
        if (value is null)
            return (acceptedKey, null);
        FieldRules.OptionalText(value, "Value", MaxValueLength, multiline: true);
        if (acceptedKey == ConfigKey && !IsJsonObject(value))
            throw ApiException.InvalidParams("Value", "The \"Config\" entry must be a JSON object.");
        return (acceptedKey, value);
    }

    private static bool IsJsonObject(string text)
    {
        try
        {
            using var document = JsonDocument.Parse(text);
            return document.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
