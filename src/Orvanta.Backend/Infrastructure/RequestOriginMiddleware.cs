using System.Net.Http.Headers;
using Orvanta.Backend.Contracts.Wire;
using Orvanta.Backend.Hosting;

namespace Orvanta.Backend.Infrastructure;

/// <summary>
/// Keeps web pages out. A page in the player's browser may post "simple" cross-origin requests to
/// the loopback port (form or text bodies, no preflight) and, with DNS rebinding, read the answers
/// under a name of its own. So every operation must come as application/json, which a page cannot
/// send across origins without the server's consent, and under a host name the server serves.
/// </summary>
internal sealed class RequestOriginMiddleware(RequestDelegate next, ServedHosts hosts)
{
    public async Task InvokeAsync(HttpContext context)
    {
        var request = context.Request;
        if (!hosts.Serves(request.Host.Host))
        {
            await ErrorEnvelope.WriteAsync(context, StatusCodes.Status421MisdirectedRequest, ErrorCodes.InvalidParams,
                "This server does not serve the host named in the request.");
            return;
        }
        if (HttpMethods.IsPost(request.Method) && !IsJson(request.ContentType))
        {
            await ErrorEnvelope.WriteAsync(context, StatusCodes.Status415UnsupportedMediaType, ErrorCodes.InvalidParams,
                "Operations take a JSON body: send Content-Type: application/json.");
            return;
        }
        await next(context);
    }

    private static bool IsJson(string? contentType)
    {
        if (!MediaTypeHeaderValue.TryParse(contentType, out var parsed)
            || !string.Equals(parsed.MediaType, "application/json", StringComparison.OrdinalIgnoreCase))
            return false;
        return parsed.CharSet is null || string.Equals(parsed.CharSet.Trim('"'), "utf-8", StringComparison.OrdinalIgnoreCase);
    }
}
