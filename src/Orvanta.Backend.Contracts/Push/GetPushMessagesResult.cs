/*
 * Returns the fetched push messages; the list defaults to empty, not null.
 */
namespace Orvanta.Backend.Contracts.Push;

public sealed record GetPushMessagesResult
{
    public List<PushMessage> Messages { get; init; } = [];
}
