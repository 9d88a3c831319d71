namespace Orvanta.Backend.Auth;

/// <summary>Account and address pairs that have logged in successfully, for a while.</summary>
internal interface ITrustedPairs
{
    Task<bool> IsTrustedAsync(string pair);

    Task TrustAsync(string pair);
}
