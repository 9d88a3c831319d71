/*
 * Describes one push message; a null Body is omitted from the JSON.
 */
namespace Orvanta.Backend.Contracts.Push;

public sealed record PushMessage
{
    public long MessageId { get; init; }
    public string Title { get; init; } = "";
    public string? Body { get; init; }
    public DateTime Created { get; init; }
}
