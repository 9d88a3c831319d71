namespace Orvanta.Backend.Auth;

/// <summary>A stored player, as far as profiles and logins need it.</summary>
internal sealed record PlayerRow(long Id, string PlayFabId, string? DisplayName, string? CountryCode, long CreatedAt, long? LastLoginAt);
