/*
 * Returns the written event's id, which defaults to an empty string.
 */
namespace Orvanta.Backend.Contracts.Events;

public sealed record WriteEventResponse
{
    public string EventId { get; init; } = "";
}
