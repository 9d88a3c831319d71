namespace Orvanta.Backend.Features.Health;

/// <summary>"ok" when every dependency answers, else "unavailable"; and each dependency by name.</summary>
internal sealed record HealthStatus(string Status, Dictionary<string, DependencyHealth> Dependencies);
