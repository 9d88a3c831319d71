using System.Text.Json.Serialization;

namespace Orvanta.Backend.Contracts.Wire;

/// <summary>Failure envelope: every non-2xx answer of the backend has this shape.</summary>
public sealed record ApiErrorResponse
{
    /// <summary>The HTTP status code, repeated in the body.</summary>
    [JsonPropertyName("code")]
    public int Code { get; init; }

    /// <summary>The HTTP reason phrase without blanks, e.g. "BadRequest".</summary>
    [JsonPropertyName("status")]
    public string Status { get; init; } = "";

    /// <summary>The error's name, one of the names in <see cref="ErrorCodes"/>.</summary>
    [JsonPropertyName("error")]
    public string Error { get; init; } = "";

    /// <summary>The error's number, one of the constants in <see cref="ErrorCodes"/>.</summary>
    [JsonPropertyName("errorCode")]
    public int ErrorCode { get; init; }

    [JsonPropertyName("errorMessage")]
    public string ErrorMessage { get; init; } = "";

    /// <summary>Per-field messages for validation failures; absent otherwise.</summary>
    [JsonPropertyName("errorDetails")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public Dictionary<string, List<string>>? ErrorDetails { get; init; }
}
