namespace Orvanta.Backend.Contracts.Profiles;

/// <summary>A player's public profile; which fields are filled follows the request's <see cref="PlayerProfileViewConstraints"/>.</summary>
public sealed record PlayerProfileModel
{
    public string PlayerId { get; init; } = "";
    public string? DisplayName { get; init; }
    public List<LocationModel>? Locations { get; init; }
    public DateTime? Created { get; init; }
    public DateTime? LastLogin { get; init; }
}
