/*
 * Carries the wanted display name, null when the caller leaves it out.
 */
namespace Orvanta.Backend.Contracts.Account;

public sealed record UpdateUserTitleDisplayNameRequest
{
    public string? DisplayName { get; init; }
}
