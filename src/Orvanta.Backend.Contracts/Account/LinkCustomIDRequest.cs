namespace Orvanta.Backend.Contracts.Account;

/// <summary>Links a custom id to the logged-in account; <see cref="ForceLink"/> takes it over from another account or replaces this account's own.</summary>
public sealed record LinkCustomIDRequest
{
    public string? CustomId { get; init; }
    public bool? ForceLink { get; init; }
}
