using Orvanta.Backend.Contracts.Profiles;
using Orvanta.Backend.Infrastructure;

namespace Orvanta.Backend.Features.Profiles;

/// <summary>Turns stored player fields into the profile a request's constraints ask for.</summary>
internal static class ProfileBuilder
{
    /// <summary>What a login shows when it asks for the profile without constraints.</summary>
    public static readonly PlayerProfileViewConstraints DisplayNameOnly = new() { ShowDisplayName = true };

    public static PlayerProfileModel Build(string playFabId, string? displayName, string? countryCode, long createdAt,
        long? lastLoginAt, PlayerProfileViewConstraints constraints) => new()
        {
            PlayerId = playFabId,
            DisplayName = constraints.ShowDisplayName ? displayName : null,
            // No known country means no Locations at all, as the hosted service answers it.
            Locations = constraints.ShowLocations && countryCode is not null ? [new LocationModel { CountryCode = countryCode }] : null,
            Created = constraints.ShowCreated ? UnixTime.FromMilliseconds(createdAt) : null,
            LastLogin = constraints.ShowLastLogin && lastLoginAt is { } last ? UnixTime.FromMilliseconds(last) : null,
        };
}
