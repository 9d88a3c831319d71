using Orvanta.Backend.Contracts.Admin;
using Orvanta.Backend.Hosting;

namespace Orvanta.Backend.Features.Admin;

/// <summary>Admin calls need the configured secret in <c>X-SecretKey</c>; without a configured secret they are off.</summary>
internal sealed class AdminSecretFilter(AdminSecretCheck check) : IEndpointFilter
{
    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var http = context.HttpContext;
        await check.EnsureAsync(http, http.Request.Headers[AdminOperations.SecretHeader].ToString(),
            $"Admin operations are off: no admin secret is configured (set {BackendOptions.AdminSecretVariable}).",
            "The admin secret in X-SecretKey is missing or wrong.");
        return await next(context);
    }
}
