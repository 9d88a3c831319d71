namespace Orvanta.Backend.Contracts.Account;

/// <summary>Sets the address the title may write to; it is not a way to log in.</summary>
public sealed record AddOrUpdateContactEmailRequest
{
    public string? EmailAddress { get; init; }
}
