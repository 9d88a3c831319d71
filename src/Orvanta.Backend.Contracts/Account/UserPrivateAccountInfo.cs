namespace Orvanta.Backend.Contracts.Account;

public sealed record UserPrivateAccountInfo
{
    /// <summary>The e-mail address the account logs in with.</summary>
    public string? Email { get; init; }
}
