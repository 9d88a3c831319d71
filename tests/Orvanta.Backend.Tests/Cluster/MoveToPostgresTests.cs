/*
 * Fills a SQLite-backed server with five players, scores, an email login, title data and a pending
 * push message, then moves its file into a new PostgreSQL database and checks a second server
 * running over the result. Ids, tickets and boards are captured through the HTTP client before the
 * move and compared with what the second server answers. The move itself runs in this process
 * through Run, which hands back exit code, output and errors. InitializeAsync creates the target
 * database and DisposeAsync drops it, and the test body is skipped when the shared services give a
 * reason to skip.
 */
using Orvanta.Backend.Contracts.Account;
using Orvanta.Backend.Contracts.Admin;
using Orvanta.Backend.Contracts.Login;
using Orvanta.Backend.Contracts.Push;
using Orvanta.Backend.Contracts.Statistics;
using Orvanta.Backend.Contracts.Wire;
using Orvanta.Backend.Hosting;
using Orvanta.Backend.Tests.Support;

namespace Orvanta.Backend.Tests.Cluster;

/// <summary>
/// An existing SQLite database moved into PostgreSQL with the migrate-from-sqlite command: the
/// same players log in the same ways, boards, versions, title data and pending messages carry on.
/// </summary>
public sealed class MoveToPostgresTests(TestBackend sqlite) : IClassFixture<TestBackend>, IAsyncLifetime
{
    /// <summary>
    /// Stays null when the shared services are not there, which tells DisposeAsync that there is
    /// nothing to drop.
    /// </summary>
    private string? _database;
    private string _connectionString = "";

    public Task InitializeAsync()
    {
        if (SharedServices.SkipReason() is null)
        {
            // A fresh Guid in the name keeps each run in a database of its own, and the "N" format
            // leaves out the dashes.
            _database = "orvanta_move_" + Guid.NewGuid().ToString("N");
            _connectionString = SharedServices.CreateDatabase(_database);
        }
        return Task.CompletedTask;
    }

    public Task DisposeAsync()
    {
        if (_database is not null)
            SharedServices.DropDatabase(_database);
        return Task.CompletedTask;
    }

    [SkippableFact]
    public async Task Players_boards_title_data_and_pending_messages_carry_on_in_PostgreSQL()
    {
        var reason = SharedServices.SkipReason();
        Skip.If(reason is not null, reason);
        var client = sqlite.Client;
        // Kept in an array because the same device ids must log in again after the move and lead
        // to the same players.
        var devices = Enumerable.Range(0, 5).Select(i => $"move-device-{i}-{Guid.NewGuid():N}").ToArray();
        var ids = new List<string>();
        foreach (var (device, i) in devices.Select((d, i) => (d, i)))
        {
            var login = await client.LoginDeviceAsync(device, "fr-FR");
            ids.Add(login.PlayFabId);
            // The distances come out as 0, 100, 200, 0, 100, so the global board holds ties whose
            // order must survive the move. The weekly values 50 to 54 are all different.
            await client.Post(login.SessionTicket, (StatisticNames.Distance, 100 * (i % 3)), (StatisticNames.DistanceWeekly, 50 + i));
        }
        // Logs the first device in again for a ticket that is issued before the move and used
        // after it.
        var owner = await client.LoginDeviceAsync(devices[0]);
        var email = $"move.{Guid.NewGuid():N}@example.org";
        await client.CallOkAsync<AddUsernamePasswordResult>(ClientOperations.AddUsernamePassword,
            new AddUsernamePasswordRequest { Username = "m" + owner.PlayFabId[..12], Email = email, Password = "moved-password" }, owner.SessionTicket);
        var admin = new Dictionary<string, string> { [AdminOperations.SecretHeader] = TestBackend.AdminSecret };
        await client.PostAsync(AdminOperations.RoutePrefix + AdminOperations.SetTitleData, new SetTitleDataRequest { Key = "Config", Value = """{"moved":true}""" }, headers: admin);
        await client.PostAsync(AdminOperations.RoutePrefix + AdminOperations.SendPushMessage, new SendPushMessageRequest { PlayFabId = ids[1], Title = "Still here" }, headers: admin);
        // Both boards are read before the move, as the SQLite server's answers are the expected
        // values further down.
        var globalBefore = await client.Top(owner.SessionTicket, StatisticNames.Distance);
        var weeklyBefore = await client.Top(owner.SessionTicket, StatisticNames.DistanceWeekly);

        var (code, output, errors) = await Run("migrate-from-sqlite", sqlite.DatabasePath, "--postgres", _connectionString);
        // The captured error text is the assertion message, so a failed move explains itself in
        // the test result.
        Assert.True(code == CommandLine.Ok, errors);
        Assert.Contains("players: 5 rows", output, StringComparison.Ordinal);
        // The move has already brought the schema to its current state, so a separate migrate
        // finds nothing left to do.
        Assert.Contains("up to date", (await Run("migrate", "--postgres", _connectionString)).Output, StringComparison.Ordinal);
        // Moving into a database that holds players is refused and changes nothing.
        (code, _, errors) = await Run("migrate-from-sqlite", sqlite.DatabasePath, "--postgres", _connectionString);
        Assert.Equal(CommandLine.Failed, code);
        Assert.Contains("already holds players", errors, StringComparison.Ordinal);

        // The new server shares the SQLite server's clock, so no time passes between the two: a
        // jump could end the old ticket or start a new week and spoil the comparison. The database
        // name as Redis prefix keeps its keys apart from other runs.
        await using var moved = await BackendHost.StartAsync(new BackendOptions
        {
            PostgresConnectionString = _connectionString,
            Redis = SharedServices.Redis,
            RedisPrefix = _database + ":",
            Clock = sqlite.Clock,
            PasswordIterations = 1_000,
        });
        using var http = new HttpClient { BaseAddress = moved.BaseAddress };
        var after = new BackendClient(http);
        var byEmail = await after.CallOkAsync<LoginResult>(ClientOperations.LoginWithEmailAddress,
            new LoginWithEmailAddressRequest { TitleId = BackendClient.TitleId, Email = email, Password = "moved-password" });
        Assert.Equal(owner.PlayFabId, byEmail.PlayFabId);
        // Task.WhenAll returns results in the order of its tasks, not of their completion, so the
        // ids can be compared with the list position by position.
        Assert.Equal(ids, await Task.WhenAll(devices.Select(async d => (await after.LoginDeviceAsync(d)).PlayFabId)));
        // An old ticket still works, and the boards come out as they were, past version and all.
        var globalAfter = await after.Top(owner.SessionTicket, StatisticNames.Distance);
        // Comparing position as well as value catches tied players who swapped places, for example
        // the two with 100.
        Assert.Equal(globalBefore.Leaderboard.Select(e => (e.PlayFabId, e.Position, e.StatValue)), globalAfter.Leaderboard.Select(e => (e.PlayFabId, e.Position, e.StatValue)));
        var weeklyAfter = await after.Top(owner.SessionTicket, StatisticNames.DistanceWeekly);
        Assert.Equal(weeklyBefore.Version, weeklyAfter.Version);
        Assert.Equal(weeklyBefore.Leaderboard.Select(e => e.PlayFabId), weeklyAfter.Leaderboard.Select(e => e.PlayFabId));
        // New entries rank after the moved ones they tie with.
        var late = await after.LoginDeviceAsync("move-late-" + Guid.NewGuid().ToString("N"));
        Assert.True(late.NewlyCreated);
        await after.Post(late.SessionTicket, (StatisticNames.Distance, 200));
        // Positions count from zero, so a newcomer's position equals the number of entries at or
        // above its value. Only the third player has 200, which puts the late one at position 1,
        // behind that player and ahead of both with 100.
        Assert.Equal(globalBefore.Leaderboard.Count(e => e.StatValue >= 200), Assert.Single((await after.Around(late.SessionTicket, StatisticNames.Distance, 1)).Leaderboard).Position);
        Assert.Equal("""{"moved":true}""", (await after.LoginDeviceAsync(devices[2], profileAndTitleData: true)).InfoResultPayload!.TitleData!["Config"]);
        // The message was sent to ids[1], so it has to be fetched with the second device's
        // session.
        var pushed = await after.CallOkAsync<GetPushMessagesResult>(ClientOperations.GetPushMessages, new GetPushMessagesRequest(),
            (await after.LoginDeviceAsync(devices[1])).SessionTicket);
        Assert.Equal("Still here", Assert.Single(pushed.Messages).Title);
    }

    /// <summary>
    /// Runs the command line inside the test process with string writers in place of the console,
    /// so the exit code and both texts can be asserted.
    /// </summary>
    private static async Task<(int Code, string Output, string Errors)> Run(params string[] args)
    {
        using var output = new StringWriter();
        using var errors = new StringWriter();
        var code = await CommandLine.RunAsync(args, output, errors);
        return (code, output.ToString(), errors.ToString());
    }
}
