using System.Text;
using System.Text.Json;
using Orvanta.Backend.Infrastructure;

namespace Orvanta.Backend.Features.Verification;

/// <summary>
/// The replay a "GameEnd" carries as the member "replay" of its parameter: taken out before the
/// other members are checked and kept, so those stay a flat object as before.
/// </summary>
internal static class GameEndReplay
{
    public const string Member = "replay";
    public const string Field = "FunctionParameter." + Member;

    /// <summary>The parameter without the replay, and the replay's JSON (null when none was sent).</summary>
    public static (object? Parameter, byte[]? Replay) Take(object? parameter, int maxBytes)
    {
        if (parameter is not JsonElement { ValueKind: JsonValueKind.Object } element || !element.TryGetProperty(Member, out var replay))
            return (parameter, null);
        if (replay.ValueKind != JsonValueKind.Object)
            throw ApiException.InvalidParams(Field, $"{Field} must be the run's replay, a JSON object.");
        var bytes = Encoding.UTF8.GetBytes(replay.GetRawText());
        if (bytes.Length > maxBytes)
            throw ApiException.InvalidParams(Field, $"{Field} must be at most {maxBytes} bytes of JSON; this one is {bytes.Length}.");
        var rest = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var member in element.EnumerateObject())
        {
            if (member.Name != Member)
                rest[member.Name] = member.Value;
        }
        return (JsonSerializer.SerializeToElement(rest), bytes);
    }

    /// <summary>The distance the run's report ("d") gives, when it gives one as a whole number.</summary>
    public static int? ReportedDistance(object? parameter) =>
        parameter is JsonElement { ValueKind: JsonValueKind.Object } element && element.TryGetProperty("d", out var d) && d.TryGetInt32(out var distance)
            ? distance
            : null;
}
