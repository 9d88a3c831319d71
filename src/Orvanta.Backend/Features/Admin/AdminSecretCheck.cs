using Orvanta.Backend.Auth;
using Orvanta.Backend.Contracts.Wire;
using Orvanta.Backend.Hosting;
using Orvanta.Backend.Infrastructure;

namespace Orvanta.Backend.Features.Admin;

/// <summary>
/// The one check of the admin secret: off without a configured secret, and wrong secrets throttled
/// like passwords of one account, so an address that gave the right secret before keeps its way in
/// while others guess.
/// </summary>
internal sealed class AdminSecretCheck(BackendOptions options, LoginThrottle throttle)
{
    // Counted as one account beside the e-mail addresses; a blank cannot occur in an address.
    private const string Account = "admin secret";

    /// <summary>Throws the refusal unless <paramref name="offered"/> is the configured secret.</summary>
    public async Task EnsureAsync(HttpContext http, string offered, string offMessage, string wrongMessage)
    {
        if (options.AdminSecret is not { } secret)
            throw ApiException.Forbidden(ErrorCodes.NotAuthenticated, offMessage);

        var address = LoginThrottle.AddressOf(http);
        await throttle.EnsureMayTryAsync(Account, address);
        if (offered.Length == 0 || !SecretHash.SameSecret(offered, secret))
        {
            await throttle.RecordFailureAsync(Account, address);
            throw ApiException.Unauthorized(ErrorCodes.NotAuthenticated, wrongMessage);
        }
        await throttle.RecordSuccessAsync(Account, address);
    }
}
