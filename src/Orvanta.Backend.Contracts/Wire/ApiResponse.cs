using System.Text.Json.Serialization;

namespace Orvanta.Backend.Contracts.Wire;

/// <summary>Success envelope: every 2xx answer of the backend has this shape.</summary>
public sealed record ApiResponse<T>
{
    [JsonPropertyName("code")]
    public int Code { get; init; } = 200;

    [JsonPropertyName("status")]
    public string Status { get; init; } = "OK";

    [JsonPropertyName("data")]
    public T? Data { get; init; }
}
