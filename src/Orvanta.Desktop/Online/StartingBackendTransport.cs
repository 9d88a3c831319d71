using Orvanta.Platform.Backend;
using Orvanta.Platform.Backend.Http;

namespace Orvanta.Desktop.Online;

/// <summary>
/// The transport of a game whose backend is still starting: a request waits until the start is
/// done, then goes to the backend, or fails as unreachable when there is none (offline, or a
/// built-in service that could not start). So a login sent in the first frames, however quickly
/// the scene loads, is not lost to the backend's start-up.
/// </summary>
public sealed class StartingBackendTransport(Task<BackendLink?> starting) : IBackendTransport, IDisposable
{
    private readonly OfflineBackendTransport _offline = new();
    private readonly Lock _gate = new();
    private HttpBackendTransport? _http;
    private bool _disposed;

    public async Task<TransportResponse> SendAsync(string operation, string jsonBody, string? sessionTicket, CancellationToken cancellationToken)
    {
        BackendLink? link;
        try
        {
            link = await starting.WaitAsync(cancellationToken).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
        {
            return TransportResponse.Failed(TransportOutcome.Cancelled, $"The {operation} request was cancelled.");
        }
        IBackendTransport transport = _offline;
        if (link is not null)
        {
            lock (_gate)
            {
                if (!_disposed)
                {
                    transport = _http ??= new HttpBackendTransport(link.Address);
                }
            }
        }
        return await transport.SendAsync(operation, jsonBody, sessionTicket, cancellationToken).ConfigureAwait(false);
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            _http?.Dispose();
        }
    }
}
