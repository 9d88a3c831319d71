/*
 * Returns the account's user name, empty rather than null when unset.
 */
namespace Orvanta.Backend.Contracts.Account;

public sealed record AddUsernamePasswordResult
{
    public string Username { get; init; } = "";
}
