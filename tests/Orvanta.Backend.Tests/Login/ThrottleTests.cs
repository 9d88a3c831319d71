using System.Net;
using Orvanta.Backend.Contracts.Account;
using Orvanta.Backend.Contracts.Admin;
using Orvanta.Backend.Contracts.Login;
using Orvanta.Backend.Contracts.Statistics;
using Orvanta.Backend.Contracts.Wire;
using Orvanta.Backend.Hosting;
using Orvanta.Backend.Tests.Support;

namespace Orvanta.Backend.Tests.Login;

/// <summary>Failed logins are throttled per account and per address; tickets expire.</summary>
public sealed class ThrottleTests(ThrottleTests.Fixture backend) : IClassFixture<ThrottleTests.Fixture>
{
    private readonly BackendClient _client = backend.Client;

    public sealed class Fixture : TestBackend
    {
        protected override void Configure(BackendOptions options)
        {
            options.LoginFailuresPerAccount = 3;
            options.LoginFailureWindow = TimeSpan.FromMinutes(10);
            options.SessionLifetime = TimeSpan.FromHours(2);
        }
    }

    [Fact]
    public async Task An_account_with_too_many_failures_is_refused_with_429_until_the_window_has_passed()
    {
        var device = await _client.LoginDeviceAsync("device-" + Guid.NewGuid());
        var email = $"t{Guid.NewGuid():N}@example.org";
        await _client.CallOkAsync<AddUsernamePasswordResult>(ClientOperations.AddUsernamePassword,
            new AddUsernamePasswordRequest { Username = "t" + device.PlayFabId[..12], Email = email, Password = "right-one" }, device.SessionTicket);
        LoginWithEmailAddressRequest Attempt(string password) => new() { TitleId = BackendClient.TitleId, Email = email, Password = password };

        for (var i = 0; i < 3; i++)
        {
            (await _client.CallAsync(ClientOperations.LoginWithEmailAddress, Attempt("wrong")))
                .AssertError(HttpStatusCode.BadRequest, ErrorCodes.InvalidEmailOrPassword);
        }
        // Now even the right password waits, so guessing cannot go on.
        var throttled = (await _client.CallAsync(ClientOperations.LoginWithEmailAddress, Attempt("right-one")))
            .AssertError(HttpStatusCode.TooManyRequests, ErrorCodes.APIClientRequestRateLimitExceeded);
        var retryAfter = int.Parse(Assert.Single(throttled.Headers.GetValues("Retry-After")), System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(retryAfter, 1, 600);

        // An unknown address is throttled the same way, so throttling reveals nothing either.
        var unknown = $"u{Guid.NewGuid():N}@example.org";
        for (var i = 0; i < 3; i++)
            await _client.CallAsync(ClientOperations.LoginWithEmailAddress, Attempt("wrong") with { Email = unknown });
        (await _client.CallAsync(ClientOperations.LoginWithEmailAddress, Attempt("wrong") with { Email = unknown }))
            .AssertError(HttpStatusCode.TooManyRequests, ErrorCodes.APIClientRequestRateLimitExceeded);

        backend.Clock.Advance(TimeSpan.FromMinutes(10));
        Assert.Equal(device.PlayFabId, (await _client.CallOkAsync<LoginResult>(ClientOperations.LoginWithEmailAddress, Attempt("right-one"))).PlayFabId);
    }

    [Fact]
    public async Task Wrong_admin_secrets_lock_the_address_out_of_the_admin_operations_for_the_window()
    {
        var wrong = new Dictionary<string, string> { [AdminOperations.SecretHeader] = "guess-guess-guess-guess" };
        var right = new Dictionary<string, string> { [AdminOperations.SecretHeader] = TestBackend.AdminSecret };
        const string path = AdminOperations.RoutePrefix + AdminOperations.GetTitleData;
        for (var i = 0; i < 5; i++)
            (await _client.PostAsync(path, "{}", headers: wrong)).AssertError(HttpStatusCode.Unauthorized, ErrorCodes.NotAuthenticated);
        (await _client.PostAsync(path, "{}", headers: right)).AssertError(HttpStatusCode.TooManyRequests, ErrorCodes.APIClientRequestRateLimitExceeded);

        backend.Clock.Advance(TimeSpan.FromMinutes(10));
        (await _client.PostAsync(path, "{}", headers: right)).DataAs<GetTitleDataResult>();
    }

    [Fact]
    public async Task A_ticket_works_until_its_lifetime_ends_and_then_is_InvalidSessionTicket()
    {
        var ticket = await _client.NewPlayerAsync();
        var update = new UpdatePlayerStatisticsRequest { Statistics = [new() { StatisticName = StatisticNames.Gem, Value = 1 }] };

        backend.Clock.Advance(TimeSpan.FromHours(2) - TimeSpan.FromSeconds(1));
        await _client.CallOkAsync<UpdatePlayerStatisticsResult>(ClientOperations.UpdatePlayerStatistics, update, ticket);
        backend.Clock.Advance(TimeSpan.FromSeconds(1));
        (await _client.CallAsync(ClientOperations.UpdatePlayerStatistics, update, ticket))
            .AssertError(HttpStatusCode.Unauthorized, ErrorCodes.InvalidSessionTicket);
    }
}
