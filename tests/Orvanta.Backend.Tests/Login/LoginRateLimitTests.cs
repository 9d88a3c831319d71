/*
 * Spends one address's login allowance on successful logins, then checks that further logins of
 * two kinds are refused and that a ticket issued earlier still works. The player count in the
 * database, read before and after, shows that a refused login leaves no account behind.
 */
using System.Net;
using Orvanta.Backend.Contracts.Login;
using Orvanta.Backend.Contracts.Statistics;
using Orvanta.Backend.Contracts.Wire;
using Orvanta.Backend.Hosting;
using Orvanta.Backend.Tests.Support;

namespace Orvanta.Backend.Tests.Login;

/// <summary>Login calls of one address are limited whatever their outcome; other calls are not.</summary>
public sealed class LoginRateLimitTests(LoginRateLimitTests.Fixture backend) : IClassFixture<LoginRateLimitTests.Fixture>
{
    public sealed class Fixture : TestBackend
    {
        protected override void Configure(BackendOptions options)
        {
            // The test makes exactly this many logins before the refused one, and the window of
            // five minutes gives the upper bound of 300 seconds for Retry-After.
            options.LoginAttemptsPerAddress = 5;
            options.LoginAttemptWindow = TimeSpan.FromMinutes(5);
        }
    }

    [Fact]
    public async Task The_call_after_the_allowance_is_429_with_Retry_After_and_nothing_is_created()
    {
        var client = backend.Client;
        // This login and the four in the loop use up the allowance of five, although they all
        // succeed.
        var ticket = await client.NewPlayerAsync();
        for (var i = 0; i < 4; i++)
            await client.NewPlayerAsync();
        // Counted after the fifth login, so the refused call, which asks for an account to be
        // created, must leave the number unchanged.
        var players = backend.Scalar("SELECT COUNT(*) FROM players");

        var refused = (await client.CallAsync(ClientOperations.LoginWithAndroidDeviceID, new LoginWithAndroidDeviceIDRequest
        {
            TitleId = BackendClient.TitleId,
            AndroidDeviceId = "device-" + Guid.NewGuid(),
            CreateAccount = true,
        })).AssertError(HttpStatusCode.TooManyRequests, ErrorCodes.APIClientRequestRateLimitExceeded);
        Assert.InRange(int.Parse(Assert.Single(refused.Headers.GetValues("Retry-After")), System.Globalization.CultureInfo.InvariantCulture), 1, 300);
        (await client.CallAsync(ClientOperations.LoginWithEmailAddress,
            new LoginWithEmailAddressRequest { TitleId = BackendClient.TitleId, Email = "a@example.org", Password = "password" }))
            .AssertError(HttpStatusCode.TooManyRequests, ErrorCodes.APIClientRequestRateLimitExceeded);
        Assert.Equal(players, backend.Scalar("SELECT COUNT(*) FROM players"));

        // A player already logged in plays on.
        await client.Post(ticket, (StatisticNames.Distance, 10));
    }
}
