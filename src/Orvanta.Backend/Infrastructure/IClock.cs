namespace Orvanta.Backend.Infrastructure;

/// <summary>The backend's only source of "now", so tests can cross the daily and weekly boundaries.</summary>
public interface IClock
{
    /// <summary>The current moment, with <see cref="DateTimeKind.Utc"/>.</summary>
    DateTime UtcNow { get; }
}
