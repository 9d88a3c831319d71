namespace Orvanta.Backend.Features.Health;

/// <summary>One dependency: what it is, "ok" or "unavailable", how long it took, and why it failed.</summary>
internal sealed record DependencyHealth(string Kind, string Status, double Milliseconds, string? Error);
