/*
 * Supplies the machine's current UTC time as an IClock, with a shared instance ready for callers.
 */
namespace Orvanta.Backend.Infrastructure;

public sealed class SystemClock : IClock
{
    public static SystemClock Instance { get; } = new();

    public DateTime UtcNow => DateTime.UtcNow;
}
