using System.Net;
using System.Text;

namespace Orvanta.Platform.Tests.Backend;

/// <summary>An HTTP handler that answers from a function and records what it was sent.</summary>
public sealed class StubHandler(Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>> answer) : HttpMessageHandler
{
    public List<(HttpRequestMessage Request, string Body)> Received { get; } = [];

    public static StubHandler Answering(HttpStatusCode status, string body, string mediaType = "application/json",
        Action<HttpResponseMessage>? shape = null) =>
        new((_, _) =>
        {
            var response = new HttpResponseMessage(status) { Content = new StringContent(body, Encoding.UTF8, mediaType) };
            shape?.Invoke(response);
            return Task.FromResult(response);
        });

    /// <summary>The answer this stub gives, without recording; for stubs that route to others.</summary>
    public Task<HttpResponseMessage> AnswerAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
        answer(request, cancellationToken);

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var body = request.Content is null ? "" : await request.Content.ReadAsStringAsync(cancellationToken);
        Received.Add((request, body));
        return await answer(request, cancellationToken);
    }
}
