namespace Orvanta.Backend.Features.Leaderboards;

/// <summary>One stored board entry with the player fields a profile may show.</summary>
internal sealed record LeaderboardRow(string PlayFabId, string? DisplayName, string? CountryCode, long CreatedAt, long? LastLoginAt, int Value);
