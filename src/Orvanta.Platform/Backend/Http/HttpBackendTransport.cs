using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using Orvanta.Backend.Contracts.Wire;

namespace Orvanta.Platform.Backend.Http;

/// <summary>
/// Sends each operation as <c>POST {base}/Client/{operation}</c> with a JSON body and the session
/// ticket in <c>X-Authorization</c>. Network failures, timeouts and oversized answers come back as
/// failed <see cref="TransportResponse"/>s with a readable message; nothing is thrown.
/// </summary>
public sealed class HttpBackendTransport : IBackendTransport, IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    /// <summary>
    /// The limit of a cloud function call when none is given. A "GameEnd" carries the run's replay,
    /// which the server flies again before it answers: about 0.1 s per minute of play on a quiet
    /// machine, after other players' checks in its queue and the first check's load of the game,
    /// and many times that on a slow or busy one, for runs of up to twenty minutes. Cut off at the
    /// quick calls' limit, a long run's check is abandoned half-way and the run is lost.
    /// </summary>
    public static readonly TimeSpan DefaultCloudScriptTimeout = TimeSpan.FromSeconds(60);

    /// <summary>Largest answer accepted; the biggest real one (a full board page) is far smaller.</summary>
    public const int MaxAnswerBytes = 4 * 1024 * 1024;

    private readonly HttpClient _http;
    private readonly bool _ownsClient;

    /// <param name="baseAddress">Where the backend serves, e.g. <c>http://127.0.0.1:5080/</c>; http or https only.</param>
    /// <param name="timeout">How long one request may take; 10 s when absent.</param>
    /// <param name="cloudScriptTimeout">How long a cloud function call may take; 60 s when absent.</param>
    /// <param name="handler">The message handler to send through; a plain socket handler when absent. Not owned.</param>
    /// <param name="allowPlainHttpToRemoteHosts">
    /// Passwords and session tickets travel in these requests, so plain http is accepted only to
    /// this machine (the embedded backend) unless this is set; other hosts need https.
    /// </param>
    public HttpBackendTransport(Uri baseAddress, TimeSpan? timeout = null, HttpMessageHandler? handler = null,
        bool allowPlainHttpToRemoteHosts = false, TimeSpan? cloudScriptTimeout = null)
    {
        ArgumentNullException.ThrowIfNull(baseAddress);
        if (!baseAddress.IsAbsoluteUri || (baseAddress.Scheme != Uri.UriSchemeHttp && baseAddress.Scheme != Uri.UriSchemeHttps))
        {
            throw new ArgumentException($"The backend address must be an absolute http or https URL, not \"{baseAddress}\".",
                nameof(baseAddress));
        }
        if (baseAddress.Scheme == Uri.UriSchemeHttp && !baseAddress.IsLoopback && !allowPlainHttpToRemoteHosts)
        {
            throw new ArgumentException(
                $"The backend at \"{baseAddress}\" is not on this machine: use https, or allow plain http explicitly.",
                nameof(baseAddress));
        }
        Timeout = timeout ?? DefaultTimeout;
        if (Timeout <= TimeSpan.Zero)
        {
            throw new ArgumentOutOfRangeException(nameof(timeout), timeout, "The timeout must be positive.");
        }
        CloudScriptTimeout = cloudScriptTimeout ?? DefaultCloudScriptTimeout;
        if (CloudScriptTimeout <= TimeSpan.Zero)
        {
            throw new ArgumentOutOfRangeException(nameof(cloudScriptTimeout), cloudScriptTimeout, "The timeout must be positive.");
        }
        var text = baseAddress.AbsoluteUri;
        BaseAddress = new Uri(text.EndsWith('/') ? text : text + "/");
        _ownsClient = handler is null;
        _http = handler is null
            ? new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false, UseCookies = false })
            : new HttpClient(handler, disposeHandler: false);
        _http.Timeout = System.Threading.Timeout.InfiniteTimeSpan;
    }

    public Uri BaseAddress { get; }

    public TimeSpan Timeout { get; }

    public TimeSpan CloudScriptTimeout { get; }

    public async Task<TransportResponse> SendAsync(string operation, string jsonBody, string? sessionTicket,
        CancellationToken cancellationToken)
    {
        if (!IsOperationName(operation))
        {
            return TransportResponse.Failed(TransportOutcome.ConnectionFailed,
                $"\"{operation}\" is not an operation name; nothing was sent.");
        }
        var address = new Uri(BaseAddress, ClientOperations.RoutePrefix.TrimStart('/') + operation);
        var limit = operation == ClientOperations.ExecuteCloudScript ? CloudScriptTimeout : Timeout;
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        timeout.CancelAfter(limit);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, address)
            {
                Content = new StringContent(jsonBody ?? "", Encoding.UTF8),
            };
            // Exactly "application/json": UTF-8 is JSON's own encoding, so no charset parameter is needed.
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
            if (!string.IsNullOrEmpty(sessionTicket))
            {
                request.Headers.TryAddWithoutValidation(ClientOperations.AuthorizationHeader, sessionTicket);
            }
            using var response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token)
                .ConfigureAwait(false);
            var body = await ReadBoundedAsync(response.Content, timeout.Token).ConfigureAwait(false);
            if (body is null)
            {
                return TransportResponse.Failed(TransportOutcome.ConnectionFailed,
                    $"The backend's answer to {operation} is larger than {MaxAnswerBytes} bytes; it was not read.");
            }
            return TransportResponse.Answered((int)response.StatusCode, body, RetryAfterOf(response.Headers.RetryAfter));
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
        {
            return TransportResponse.Failed(TransportOutcome.Cancelled, $"The {operation} request was cancelled.");
        }
        catch (OperationCanceledException)
        {
            return TransportResponse.Failed(TransportOutcome.TimedOut,
                $"The backend at {BaseAddress} did not answer {operation} within {Seconds(limit)} seconds.");
        }
        catch (HttpRequestException e)
        {
            return TransportResponse.Failed(TransportOutcome.ConnectionFailed,
                $"Could not reach the backend at {BaseAddress} for {operation}: {e.Message}");
        }
        catch (Exception e) when (e is IOException or InvalidOperationException)
        {
            return TransportResponse.Failed(TransportOutcome.ConnectionFailed,
                $"The connection to the backend at {BaseAddress} failed during {operation}: {e.Message}");
        }
    }

    public void Dispose()
    {
        if (_ownsClient)
        {
            _http.Dispose();
        }
    }

    /// <summary>The body as UTF-8 text, or null when it is larger than <see cref="MaxAnswerBytes"/>.</summary>
    private static async Task<string?> ReadBoundedAsync(HttpContent content, CancellationToken cancellationToken)
    {
        if (content.Headers.ContentLength > MaxAnswerBytes)
        {
            return null;
        }
        await using var stream = await content.ReadAsStreamAsync(cancellationToken).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, cancellationToken).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > MaxAnswerBytes)
            {
                return null;
            }
            buffer.Write(chunk, 0, read);
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private static bool IsOperationName(string? operation)
    {
        if (string.IsNullOrEmpty(operation) || operation.Length > 64)
        {
            return false;
        }
        foreach (var c in operation)
        {
            if (!char.IsAsciiLetter(c))
            {
                return false;
            }
        }
        return true;
    }

    private static TimeSpan? RetryAfterOf(RetryConditionHeaderValue? header)
    {
        if (header?.Delta is { } delta)
        {
            return delta < TimeSpan.Zero ? TimeSpan.Zero : delta;
        }
        if (header?.Date is { } date)
        {
            var wait = date - DateTimeOffset.UtcNow;
            return wait < TimeSpan.Zero ? TimeSpan.Zero : wait;
        }
        return null;
    }

    private static string Seconds(TimeSpan span) => span.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture);
}
