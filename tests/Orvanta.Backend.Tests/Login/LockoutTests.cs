/*
 * Checks how wrong passwords and wrong admin secrets are slowed, by telling apart a guess that was
 * examined (BadRequest or Unauthorized) from one turned away by a limit (TooManyRequests). The
 * Fixture lowers the three limits so that a few calls reach them, and ClientFrom gives each caller
 * its address. Waiting is done by advancing the backend's clock. That clock and the failure counts
 * live in the shared backend, so tests keep to their own addresses and freshly registered
 * accounts.
 */
using System.Globalization;
using System.Net;
using Orvanta.Backend.Contracts.Account;
using Orvanta.Backend.Contracts.Admin;
using Orvanta.Backend.Contracts.Login;
using Orvanta.Backend.Contracts.TitleData;
using Orvanta.Backend.Contracts.Wire;
using Orvanta.Backend.Hosting;
using Orvanta.Backend.Tests.Support;

namespace Orvanta.Backend.Tests.Login;

/// <summary>
/// Guessing is slowed per account and address pair, per account and per address, while the owner
/// and the players who share the guesser's address keep getting in. Each test uses addresses of its
/// own in 127.0.0.0/8.
/// </summary>
public class LockoutTests(LockoutTests.Fixture backend) : IClassFixture<LockoutTests.Fixture>
{
    /// <summary>
    /// RegisteredAsync gives this password to the accounts it creates, so it is the correct one for
    /// any of them.
    /// </summary>
    private const string Right = "right-password";

    public class Fixture : TestBackend
    {
        protected override void Configure(BackendOptions options)
        {
            // The loops in the tests are built on these numbers: three failures for one pair, six
            // for one account, five for one address. Changing one means changing the matching loop
            // counts.
            options.LoginFailuresBeforeBackoff = 3;
            options.LoginFailuresPerAccount = 6;
            options.LoginFailuresPerAddress = 5;
        }
    }

    [SkippableFact]
    public async Task Guessing_from_one_address_waits_twice_as_long_after_each_failure_and_a_success_clears_it()
    {
        // The owner registers from a different address than the guesser, so the guesser's pair
        // starts with no login of its own.
        var email = await RegisteredAsync("127.0.1.1");
        var guesser = backend.ClientFrom("127.0.1.2");
        for (var i = 0; i < 3; i++)
            (await LoginAsync(guesser, email, "wrong")).AssertError(HttpStatusCode.BadRequest, ErrorCodes.InvalidEmailOrPassword);

        // Three failures are used up, so the fourth call is turned away with a wait of 1 second.
        // The refused call does not lengthen the wait: after one second the next guess is examined
        // again, and its failure doubles the wait to 2.
        Assert.Equal(1, RetryAfter((await LoginAsync(guesser, email, "wrong")).AssertError(HttpStatusCode.TooManyRequests, ErrorCodes.APIClientRequestRateLimitExceeded)));
        backend.Clock.Advance(TimeSpan.FromSeconds(1));
        (await LoginAsync(guesser, email, "wrong")).AssertError(HttpStatusCode.BadRequest, ErrorCodes.InvalidEmailOrPassword);
        // During the wait even the right password is refused, so the reply does not reveal whether
        // it was right.
        Assert.Equal(2, RetryAfter((await LoginAsync(guesser, email, Right)).AssertError(HttpStatusCode.TooManyRequests, ErrorCodes.APIClientRequestRateLimitExceeded)));

        // The owner elsewhere is not slowed by the guesser's pair.
        (await LoginAsync(backend.ClientFrom("127.0.1.3"), email, Right)).DataAs<LoginResult>();

        backend.Clock.Advance(TimeSpan.FromSeconds(2));
        (await LoginAsync(guesser, email, Right)).DataAs<LoginResult>();
        // Three wrong guesses in a row are examined again, which shows that the success cleared
        // the pair's count. Had it stayed, the second of them would already meet a longer wait.
        for (var i = 0; i < 3; i++)
            (await LoginAsync(guesser, email, "wrong")).AssertError(HttpStatusCode.BadRequest, ErrorCodes.InvalidEmailOrPassword);
    }

    [SkippableFact]
    public async Task The_owner_logs_in_while_the_account_is_attacked_from_many_addresses()
    {
        const string home = "127.0.2.1";
        // The account is registered and logged into from home, which later sets this address
        // apart. Six addresses then fail once each, which stays under the limits per pair and per
        // address but reaches the six per account. After that the right password is refused from a
        // new address and accepted from home.
        var email = await RegisteredAsync(home);
        (await LoginAsync(backend.ClientFrom(home), email, Right)).DataAs<LoginResult>();

        // One wrong guess from each of many addresses: no pair waits, but the account's allowance runs out.
        for (var i = 0; i < 6; i++)
            (await LoginAsync(backend.ClientFrom($"127.0.2.{10 + i}"), email, "wrong")).AssertError(HttpStatusCode.BadRequest, ErrorCodes.InvalidEmailOrPassword);
        (await LoginAsync(backend.ClientFrom("127.0.2.30"), email, Right))
            .AssertError(HttpStatusCode.TooManyRequests, ErrorCodes.APIClientRequestRateLimitExceeded);

        (await LoginAsync(backend.ClientFrom(home), email, Right)).DataAs<LoginResult>();

        // The window of an hour passes and a new address may try again.
        backend.Clock.Advance(TimeSpan.FromHours(1));
        (await LoginAsync(backend.ClientFrom("127.0.2.30"), email, Right)).DataAs<LoginResult>();
    }

    [SkippableFact]
    public async Task Players_behind_the_address_of_a_guesser_keep_logging_in()
    {
        const string nat = "127.0.3.1";
        // This account and the device below both log in from the shared address before the
        // guessing starts, so they are known there when its allowance runs out.
        var regular = await RegisteredAsync(nat);
        (await LoginAsync(backend.ClientFrom(nat), regular, Right)).DataAs<LoginResult>();
        var device = "device-" + Guid.NewGuid();
        await backend.ClientFrom(nat).LoginDeviceAsync(device);
        // The guesser tries a different e-mail address each time, so no pair or account collects
        // more than one failure and only the limit of five per address can be reached.
        // Unregistered addresses get the same error as a wrong password.
        var guesser = backend.ClientFrom(nat);

        // One guess at each of many accounts: the address's allowance for untrusted accounts runs out.
        for (var i = 0; i < 5; i++)
            (await LoginAsync(guesser, $"victim{i}.{Guid.NewGuid():N}@example.org", "wrong")).AssertError(HttpStatusCode.BadRequest, ErrorCodes.InvalidEmailOrPassword);
        (await LoginAsync(guesser, $"victim.{Guid.NewGuid():N}@example.org", "wrong"))
            .AssertError(HttpStatusCode.TooManyRequests, ErrorCodes.APIClientRequestRateLimitExceeded);

        var neighbour = backend.ClientFrom(nat);
        (await LoginAsync(neighbour, regular, Right)).DataAs<LoginResult>();
        // False shows that the device reached its earlier account. New devices and custom ids can
        // still create accounts from this address, so the used-up allowance does not block those
        // kinds of login.
        Assert.False((await neighbour.LoginDeviceAsync(device)).NewlyCreated);
        Assert.True((await neighbour.LoginDeviceAsync("device-" + Guid.NewGuid())).NewlyCreated);
        (await neighbour.CallAsync(ClientOperations.LoginWithCustomID,
            new LoginWithCustomIDRequest { TitleId = BackendClient.TitleId, CustomId = Guid.NewGuid().ToString(), CreateAccount = true })).DataAs<LoginResult>();
    }

    [SkippableFact]
    public async Task Wrong_admin_secrets_slow_the_guesser_but_never_lock_the_operator_out()
    {
        const string operatorAddress = "127.0.4.1";
        var right = new Dictionary<string, string> { [AdminOperations.SecretHeader] = TestBackend.AdminSecret };
        var wrong = new Dictionary<string, string> { [AdminOperations.SecretHeader] = "guess-guess-guess-guess" };
        const string path = AdminOperations.RoutePrefix + AdminOperations.GetTitleData;
        (await backend.ClientFrom(operatorAddress).PostAsync(path, "{}", headers: right)).DataAs<GetTitleDataResult>();

        var guesser = backend.ClientFrom("127.0.4.2");
        // The limit of three per pair holds for the admin secret too: three guesses are examined
        // and the fourth must wait.
        for (var i = 0; i < 3; i++)
            (await guesser.PostAsync(path, "{}", headers: wrong)).AssertError(HttpStatusCode.Unauthorized, ErrorCodes.NotAuthenticated);
        (await guesser.PostAsync(path, "{}", headers: wrong)).AssertError(HttpStatusCode.TooManyRequests, ErrorCodes.APIClientRequestRateLimitExceeded);
        // With the three failures above, these guesses from fresh addresses exceed the six allowed
        // for one target. Their replies are not checked, because the allowance runs out partway
        // through the loop.
        for (var i = 0; i < 6; i++)
            await backend.ClientFrom($"127.0.4.{10 + i}").PostAsync(path, "{}", headers: wrong);
        (await backend.ClientFrom("127.0.4.30").PostAsync(path, "{}", headers: right))
            .AssertError(HttpStatusCode.TooManyRequests, ErrorCodes.APIClientRequestRateLimitExceeded);

        (await backend.ClientFrom(operatorAddress).PostAsync(path, "{}", headers: right)).DataAs<GetTitleDataResult>();
    }

    /// <summary>A registered account from <paramref name="address"/>; returns its e-mail address.</summary>
    private async Task<string> RegisteredAsync(string address)
    {
        // Signs up by device and then attaches e-mail address and password using that login's
        // ticket. The address matters to callers, as it becomes one the account has logged in
        // from. The random e-mail address keeps failure counts of different tests apart.
        var client = backend.ClientFrom(address);
        var login = await client.LoginDeviceAsync("device-" + Guid.NewGuid());
        var email = $"owner.{Guid.NewGuid():N}@example.org";
        await client.CallOkAsync<AddUsernamePasswordResult>(ClientOperations.AddUsernamePassword,
            new AddUsernamePasswordRequest { Username = "o" + login.PlayFabId[..12], Email = email, Password = Right }, login.SessionTicket);
        return email;
    }

    /// <summary>
    /// Returns the raw reply, so the caller decides whether a refusal or a login is the expected
    /// outcome.
    /// </summary>
    private static Task<Reply> LoginAsync(BackendClient client, string email, string password) =>
        client.CallAsync(ClientOperations.LoginWithEmailAddress,
            new LoginWithEmailAddressRequest { TitleId = BackendClient.TitleId, Email = email, Password = password });

    /// <summary>
    /// Reads the wait in whole seconds. A missing or repeated header fails the test instead of
    /// passing as zero.
    /// </summary>
    private static int RetryAfter(Reply reply) =>
        int.Parse(Assert.Single(reply.Headers.GetValues("Retry-After")), CultureInfo.InvariantCulture);
}
