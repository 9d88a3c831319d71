/*
 * Registers a sliding-window policy with the framework's rate limiter, which keeps one window per
 * remote address. Endpoints that name the policy draw on their caller's window. A call beyond the
 * allowance goes to the rejection handler, which works out a wait and answers 429 with it.
 */
using System.Globalization;
using System.Threading.RateLimiting;
using Orvanta.Backend.Contracts.Wire;
using Orvanta.Backend.Hosting;
using Orvanta.Backend.Infrastructure;

namespace Orvanta.Backend.Auth;

/// <summary>
/// A sliding window of login calls per network address, whatever their outcome. Failed logins are
/// limited more tightly by <see cref="LoginThrottle"/>; this one stops scripted account creation.
/// </summary>
internal static class LoginRateLimit
{
    public const string Policy = "logins";

    public static void Add(IServiceCollection services, BackendOptions options) =>
        services.AddRateLimiter(limiter =>
        {
            // Connections without a remote address share the one "unknown" window. The window
            // moves in sixths, so with 60 seconds used permits come back in steps of 10. With no
            // queue, an excess call is refused at once.
            limiter.AddPolicy(Policy, context => RateLimitPartition.GetSlidingWindowLimiter(
                context.Connection.RemoteIpAddress?.ToString() ?? "unknown",
                _ => new SlidingWindowRateLimiterOptions
                {
                    PermitLimit = options.LoginAttemptsPerAddress,
                    Window = options.LoginAttemptWindow,
                    SegmentsPerWindow = 6,
                    QueueLimit = 0,
                }));
            limiter.OnRejected = async (rejected, cancellationToken) =>
            {
                var wait = rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var retryAfter) ? retryAfter : options.LoginAttemptWindow;
                // Rounds up so that a client does not return too early: 2.1 seconds become 3, and
                // 0 becomes 1.
                var seconds = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds));
                rejected.HttpContext.Response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
                await ErrorEnvelope.WriteAsync(rejected.HttpContext, StatusCodes.Status429TooManyRequests, ErrorCodes.APIClientRequestRateLimitExceeded,
                    $"Too many logins from this address; try again in {seconds} seconds.");
            };
        });
}
