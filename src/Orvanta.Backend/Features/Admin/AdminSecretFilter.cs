using Orvanta.Backend.Auth;
using Orvanta.Backend.Contracts.Admin;
using Orvanta.Backend.Contracts.Wire;
using Orvanta.Backend.Hosting;
using Orvanta.Backend.Infrastructure;

namespace Orvanta.Backend.Features.Admin;

/// <summary>
/// Admin calls need the configured secret in <c>X-SecretKey</c>; without a configured secret they are
/// off. Wrong secrets are throttled like passwords of one account: an address that has given the
/// right secret before keeps its way in while others guess.
/// </summary>
internal sealed class AdminSecretFilter(BackendOptions options, LoginThrottle throttle) : IEndpointFilter
{
    // Counted as one account beside the e-mail addresses; a blank cannot occur in an address.
    internal const string Account = "admin secret";

    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        if (options.AdminSecret is not { } secret)
            throw ApiException.Forbidden(ErrorCodes.NotAuthenticated,
                $"Admin operations are off: no admin secret is configured (set {BackendOptions.AdminSecretVariable}).");

        var http = context.HttpContext;
        var address = LoginThrottle.AddressOf(http);
        await throttle.EnsureMayTryAsync(Account, address);
        var offered = http.Request.Headers[AdminOperations.SecretHeader].ToString();
        if (offered.Length == 0 || !SecretHash.SameSecret(offered, secret))
        {
            await throttle.RecordFailureAsync(Account, address);
            throw ApiException.Unauthorized(ErrorCodes.NotAuthenticated, "The admin secret in X-SecretKey is missing or wrong.");
        }
        await throttle.RecordSuccessAsync(Account, address);
        return await next(context);
    }
}
