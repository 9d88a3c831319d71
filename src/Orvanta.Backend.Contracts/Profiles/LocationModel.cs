namespace Orvanta.Backend.Contracts.Profiles;

/// <summary>Where a player is, as far as the backend knows: the region of the locale reported at login.</summary>
public sealed record LocationModel
{
    /// <summary>ISO 3166-1 alpha-2 code, upper case (e.g. "DE").</summary>
    public string? CountryCode { get; init; }
}
