/*
 * Checks three limits: registration attempts per player and per address, new accounts per address,
 * and the work a HashingQueue admits. The first two tests run against one backend whose fixture
 * sets the limits low enough to be used up in a few calls, and each picks its own loopback
 * addresses so that neither spends the other's allowance. Time moves only where a test advances
 * the backend's clock. The queue test builds its own queue and needs no server.
 */
using System.Net;
using Orvanta.Backend.Auth;
using Orvanta.Backend.Contracts.Account;
using Orvanta.Backend.Contracts.Login;
using Orvanta.Backend.Contracts.Wire;
using Orvanta.Backend.Hosting;
using Orvanta.Backend.Infrastructure;
using Orvanta.Backend.Tests.Support;

namespace Orvanta.Backend.Tests.Account;

/// <summary>Registrations are limited per player and per address before anything is revealed or hashed; new accounts per address.</summary>
public class RegistrationLimitTests(RegistrationLimitTests.Fixture backend) : IClassFixture<RegistrationLimitTests.Fixture>
{
    /// <summary>
    /// The test bodies count on these numbers: changing one means changing the loops that use up
    /// the allowance. The address limit lies above the player limit but below twice it, so a second
    /// player meets the address limit first.
    /// </summary>
    public class Fixture : TestBackend
    {
        protected override void Configure(BackendOptions options)
        {
            options.RegistrationsPerPlayer = 3;
            options.RegistrationsPerAddress = 5;
            options.NewAccountsPerAddress = 4;
        }
    }

    [SkippableFact]
    public async Task Probing_for_registered_addresses_stops_at_the_players_and_then_the_addresss_allowance()
    {
        var owner = backend.ClientFrom("127.0.5.1");
        var taken = $"taken.{Guid.NewGuid():N}@example.org";
        var ownerTicket = (await owner.LoginDeviceAsync("device-" + Guid.NewGuid())).SessionTicket;
        await owner.CallOkAsync<AddUsernamePasswordResult>(ClientOperations.AddUsernamePassword,
            new AddUsernamePasswordRequest { Username = "owner" + Guid.NewGuid().ToString("N")[..8], Email = taken, Password = "password" }, ownerTicket);

        var prober = backend.ClientFrom("127.0.5.2");
        var first = (await prober.LoginDeviceAsync("device-" + Guid.NewGuid())).SessionTicket;
        // Uses up the first player's 3 attempts, which are also 3 of the address's 5. The answer
        // still names the taken address until the allowance is gone.
        for (var i = 0; i < 3; i++)
            (await Register(prober, first, taken)).AssertError(HttpStatusCode.BadRequest, ErrorCodes.EmailAddressNotAvailable);
        // Past the allowance even a free address gets the same refusal, so the answer tells nothing.
        (await Register(prober, first, $"free.{Guid.NewGuid():N}@example.org"))
            .AssertError(HttpStatusCode.TooManyRequests, ErrorCodes.APIClientRequestRateLimitExceeded);

        var second = (await prober.LoginDeviceAsync("device-" + Guid.NewGuid())).SessionTicket;
        // Two more attempts bring the address to 3 + 2 = 5, so the next is refused although this
        // player has made only 2 of 3. It also shows that the first player's refused fourth
        // attempt did not count against the address.
        for (var i = 0; i < 2; i++)
            (await Register(prober, second, taken)).AssertError(HttpStatusCode.BadRequest, ErrorCodes.EmailAddressNotAvailable);
        (await Register(prober, second, taken)).AssertError(HttpStatusCode.TooManyRequests, ErrorCodes.APIClientRequestRateLimitExceeded);

        // A refusal that needs no look-up at others' accounts is not counted.
        (await Register(owner, ownerTicket, taken)).AssertError(HttpStatusCode.BadRequest, ErrorCodes.DuplicateUsername);
        // After an hour the same player and address are admitted again, and the session ticket
        // must still be valid by then.
        backend.Clock.Advance(TimeSpan.FromHours(1));
        (await Register(prober, second, $"free.{Guid.NewGuid():N}@example.org")).DataAs<AddUsernamePasswordResult>();
    }

    [SkippableFact]
    public async Task One_address_creates_a_bounded_number_of_accounts_and_its_players_still_log_in()
    {
        var client = backend.ClientFrom("127.0.5.3");
        var existing = "device-" + Guid.NewGuid();
        await client.LoginDeviceAsync(existing);
        // With the login above these make 1 + 3 = 4 new accounts, the whole allowance of this
        // address.
        for (var i = 0; i < 3; i++)
            await client.LoginDeviceAsync("device-" + Guid.NewGuid());
        var players = backend.Scalar("SELECT COUNT(*) FROM players");

        (await client.CallAsync(ClientOperations.LoginWithAndroidDeviceID, new LoginWithAndroidDeviceIDRequest
        {
            TitleId = BackendClient.TitleId,
            AndroidDeviceId = "device-" + Guid.NewGuid(),
            CreateAccount = true,
        })).AssertError(HttpStatusCode.TooManyRequests, ErrorCodes.APIClientRequestRateLimitExceeded);
        (await client.CallAsync(ClientOperations.RegisterPlayFabUser, new RegisterPlayFabUserRequest
        {
            TitleId = BackendClient.TitleId,
            Username = "n" + Guid.NewGuid().ToString("N")[..10],
            Email = $"n.{Guid.NewGuid():N}@example.org",
            Password = "password",
        })).AssertError(HttpStatusCode.TooManyRequests, ErrorCodes.APIClientRequestRateLimitExceeded);
        // Neither refused call may leave a row behind. Counting the whole table works because
        // xUnit runs the tests of one class one after another.
        Assert.Equal(players, backend.Scalar("SELECT COUNT(*) FROM players"));

        // A known device creates nothing, so its login must pass even with the allowance used up.
        Assert.False((await client.LoginDeviceAsync(existing)).NewlyCreated);
    }

    [SkippableFact]
    public async Task A_full_hashing_queue_refuses_at_once_and_takes_work_again_when_a_slot_frees()
    {
        // One slot and one waiting place admit two calls at a time; a third must be refused.
        var queue = new HashingQueue(slots: 1, queueLimit: 1);
        using var release = new ManualResetEventSlim();
        // The wait returns true only when release is set and false after 30 seconds, so a broken
        // test ends instead of hanging, and the result tells which happened. Task.Run keeps the
        // blocking work off the test's own thread.
        var running = Task.Run(() => queue.RunAsync(() => release.Wait(TimeSpan.FromSeconds(30)), CancellationToken.None));
        // The blocking call holds the slot before the second arrives, so the second must wait.
        Assert.True(SpinWait.SpinUntil(() => queue.Admitted == 1, TimeSpan.FromSeconds(30)));
        var waiting = Task.Run(() => queue.RunAsync(() => true, CancellationToken.None));
        // Admitted counts running and waiting calls together. Without this wait the third call
        // could arrive before the second and take its place.
        Assert.True(SpinWait.SpinUntil(() => queue.Admitted == 2, TimeSpan.FromSeconds(30)));

        var refused = await Assert.ThrowsAsync<ApiException>(() => queue.RunAsync(() => true, CancellationToken.None));
        Assert.Equal((429, ErrorCodes.APIClientRequestRateLimitExceeded), (refused.HttpStatus, refused.ErrorCode));

        release.Set();
        Assert.True(await running);
        Assert.True(await waiting);
        Assert.True(await queue.RunAsync(() => true, CancellationToken.None));
    }

    /// <summary>
    /// Makes a fresh user name for each call, so a refusal can only concern the e-mail address, the
    /// account or a limit.
    /// </summary>
    private static Task<Reply> Register(BackendClient client, string ticket, string email) =>
        client.CallAsync(ClientOperations.AddUsernamePassword,
            new AddUsernamePasswordRequest { Username = "p" + Guid.NewGuid().ToString("N")[..10], Email = email, Password = "password" }, ticket);
}
