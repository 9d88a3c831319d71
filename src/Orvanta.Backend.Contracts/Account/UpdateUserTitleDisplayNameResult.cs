/*
 * Returns the display name, empty rather than null when unset.
 */
namespace Orvanta.Backend.Contracts.Account;

public sealed record UpdateUserTitleDisplayNameResult
{
    public string DisplayName { get; init; } = "";
}
