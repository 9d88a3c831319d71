using Microsoft.AspNetCore.Http.HttpResults;
using Orvanta.Backend.Contracts.Login;
using Orvanta.Backend.Contracts.Wire;

namespace Orvanta.Backend.Infrastructure.RequestLog;

/// <summary>A login names its player only in its answer; this notes it for the request log.</summary>
internal sealed class LoginPlayerTag : IEndpointFilter
{
    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var result = await next(context);
        if (result is JsonHttpResult<ApiResponse<LoginResult>> { Value.Data: { } login })
            RequestFacts.Of(context.HttpContext).PlayFabId = login.PlayFabId;
        return result;
    }
}
