using Orvanta.Backend.Auth;

namespace Orvanta.Backend.Infrastructure.RequestLog;

/// <summary>Runs after the session filter: notes the ticket's player for the request log.</summary>
internal sealed class SessionPlayerTag : IEndpointFilter
{
    public ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        RequestFacts.Of(context.HttpContext).PlayFabId = SessionFilter.PlayerOf(context.HttpContext).PlayFabId;
        return next(context);
    }
}
