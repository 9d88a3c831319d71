using Orvanta.Backend.Auth;
using Orvanta.Backend.Contracts.Admin;
using Orvanta.Backend.Contracts.Wire;
using Orvanta.Backend.Features.Admin;
using Orvanta.Backend.Hosting;
using Orvanta.Backend.Infrastructure;

namespace Orvanta.Backend.Features.Metrics;

/// <summary>
/// Metrics need the admin secret, as a bearer token (what a scraper sends) or in <c>X-SecretKey</c>;
/// wrong secrets are throttled together with the admin operations'.
/// </summary>
internal sealed class MetricsAccessFilter(BackendOptions options, LoginThrottle throttle) : IEndpointFilter
{
    private const string BearerPrefix = "Bearer ";

    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        if (options.AdminSecret is not { } secret)
            throw ApiException.Forbidden(ErrorCodes.NotAuthenticated,
                $"Metrics are off: no admin secret is configured (set {BackendOptions.AdminSecretVariable}).");

        var http = context.HttpContext;
        var address = LoginThrottle.AddressOf(http);
        await throttle.EnsureMayTryAsync(AdminSecretFilter.Account, address);
        var offered = Offered(http.Request.Headers);
        if (offered.Length == 0 || !SecretHash.SameSecret(offered, secret))
        {
            await throttle.RecordFailureAsync(AdminSecretFilter.Account, address);
            throw ApiException.Unauthorized(ErrorCodes.NotAuthenticated,
                "Metrics need the admin secret as \"Authorization: Bearer ...\" or in X-SecretKey.");
        }
        await throttle.RecordSuccessAsync(AdminSecretFilter.Account, address);
        return await next(context);
    }

    private static string Offered(IHeaderDictionary headers)
    {
        var authorization = headers.Authorization.ToString();
        if (authorization.StartsWith(BearerPrefix, StringComparison.OrdinalIgnoreCase))
            return authorization[BearerPrefix.Length..].Trim();
        return headers[AdminOperations.SecretHeader].ToString();
    }
}
