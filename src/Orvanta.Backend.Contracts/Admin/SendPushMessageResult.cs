/*
 * Returns the number of the queued push message, 0 when left unset.
 */
namespace Orvanta.Backend.Contracts.Admin;

public sealed record SendPushMessageResult
{
    public long MessageId { get; init; }
}
