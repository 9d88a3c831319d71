namespace Orvanta.Platform.Backend;

/// <summary>
/// Carries one client operation to the backend and its answer back. Implementations never throw:
/// every failure comes back as a <see cref="TransportResponse"/>. The returned task may complete
/// on any thread.
/// </summary>
public interface IBackendTransport
{
    /// <param name="operation">The operation's name, e.g. "GetLeaderboard"; letters only.</param>
    /// <param name="jsonBody">The request record as JSON.</param>
    /// <param name="sessionTicket">Sent as <c>X-Authorization</c>; null for the logins.</param>
    /// <param name="cancellationToken">Gives up on the request; the answer is then <see cref="TransportOutcome.Cancelled"/>.</param>
    Task<TransportResponse> SendAsync(string operation, string jsonBody, string? sessionTicket, CancellationToken cancellationToken);
}
