namespace Orvanta.Backend.Contracts.UserData;

/// <summary>Reads the logged-in player's records, or another player's public ones when <see cref="PlayFabId"/> names someone else.</summary>
public sealed record GetUserDataRequest
{
    public List<string>? Keys { get; init; }
    public string? PlayFabId { get; init; }
}
