namespace Orvanta.Backend.Contracts.Account;

/// <summary>Turns the logged-in account into a registered one.</summary>
public sealed record AddUsernamePasswordRequest
{
    public string? Username { get; init; }
    public string? Email { get; init; }
    public string? Password { get; init; }
}
