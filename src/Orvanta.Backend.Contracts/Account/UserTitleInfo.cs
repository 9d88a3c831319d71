/*
 * Carries a player's title-level facts; a null DisplayName or LastLogin is omitted from the JSON.
 */
namespace Orvanta.Backend.Contracts.Account;

public sealed record UserTitleInfo
{
    public string? DisplayName { get; init; }
    public DateTime Created { get; init; }
    public DateTime? LastLogin { get; init; }
}
