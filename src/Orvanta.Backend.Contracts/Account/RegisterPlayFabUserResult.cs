/*
 * Hands a newly registered player the id, session ticket and user name.
 */
namespace Orvanta.Backend.Contracts.Account;

public sealed record RegisterPlayFabUserResult
{
    public string PlayFabId { get; init; } = "";
    public string SessionTicket { get; init; } = "";
    public string Username { get; init; } = "";
}
