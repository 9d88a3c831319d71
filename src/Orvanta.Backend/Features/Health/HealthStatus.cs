namespace Orvanta.Backend.Features.Health;

internal sealed record HealthStatus(string Status);
