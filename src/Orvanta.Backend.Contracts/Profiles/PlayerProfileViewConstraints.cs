/*
 * Selects profile fields by flags that default to false, so an empty object selects none, whereas
 * absent constraints at login mean the display name.
 */
namespace Orvanta.Backend.Contracts.Profiles;

/// <summary>Which profile fields an answer carries.</summary>
public sealed record PlayerProfileViewConstraints
{
    public bool ShowDisplayName { get; init; }
    public bool ShowLocations { get; init; }
    public bool ShowCreated { get; init; }
    public bool ShowLastLogin { get; init; }
}
