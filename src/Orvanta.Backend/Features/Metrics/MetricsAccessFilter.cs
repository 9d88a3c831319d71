using Orvanta.Backend.Contracts.Admin;
using Orvanta.Backend.Features.Admin;
using Orvanta.Backend.Hosting;

namespace Orvanta.Backend.Features.Metrics;

/// <summary>
/// Metrics need the admin secret, as a bearer token (what a scraper sends) or in <c>X-SecretKey</c>;
/// wrong secrets are throttled together with the admin operations'.
/// </summary>
internal sealed class MetricsAccessFilter(AdminSecretCheck check) : IEndpointFilter
{
    private const string BearerPrefix = "Bearer ";

    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var http = context.HttpContext;
        await check.EnsureAsync(http, Offered(http.Request.Headers),
            $"Metrics are off: no admin secret is configured (set {BackendOptions.AdminSecretVariable}).",
            "Metrics need the admin secret as \"Authorization: Bearer ...\" or in X-SecretKey.");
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
