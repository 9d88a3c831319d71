namespace Orvanta.Platform.Backend;

/// <summary>
/// The transport of a game without a backend (<c>--offline</c>, or a built-in service that could not
/// start): every request fails at once as unreachable, so callers take their ordinary failure path.
/// </summary>
public sealed class OfflineBackendTransport : IBackendTransport
{
    public const string OfflineMessage = "The game runs offline: no backend is connected.";

    public Task<TransportResponse> SendAsync(string operation, string jsonBody, string? sessionTicket,
        CancellationToken cancellationToken) =>
        Task.FromResult(TransportResponse.Failed(TransportOutcome.ConnectionFailed, OfflineMessage));
}
