using Orvanta.Backend.Auth;
using Orvanta.Backend.Contracts.Admin;
using Orvanta.Backend.Contracts.Wire;
using Orvanta.Backend.Hosting;
using Orvanta.Backend.Infrastructure;

namespace Orvanta.Backend.Features.Admin;

/// <summary>Admin calls need the configured secret in <c>X-SecretKey</c>; without a configured secret they are off.</summary>
internal sealed class AdminSecretFilter(BackendOptions options, LoginThrottle throttle) : IEndpointFilter
{
    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        if (options.AdminSecret is not { } secret)
            throw ApiException.Forbidden(ErrorCodes.NotAuthenticated,
                $"Admin operations are off: no admin secret is configured (set {BackendOptions.AdminSecretVariable}).");

        var http = context.HttpContext;
        var address = "admin-" + LoginThrottle.AddressKey(http);
        throttle.EnsureAllowed(address, options.AdminFailuresPerAddress);
        var offered = http.Request.Headers[AdminOperations.SecretHeader].ToString();
        if (offered.Length == 0 || !SecretHash.SameSecret(offered, secret))
        {
            throttle.RecordFailure(address);
            throw ApiException.Unauthorized(ErrorCodes.NotAuthenticated, "The admin secret in X-SecretKey is missing or wrong.");
        }
        return await next(context);
    }
}
