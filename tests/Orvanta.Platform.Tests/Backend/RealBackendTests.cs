/*
 * Drives the platform client over HTTP into a live server and checks what comes back through its
 * callbacks. InitializeAsync builds the server, then the transport aimed at its address, then the
 * fixture that holds the client; DisposeAsync takes them down in reverse. A test issues one or
 * more client calls, awaits the fixture's DeliverAsync, and only then reads the locals that the
 * callbacks filled. xUnit makes a new instance for each test, so no account or score carries over
 * between them.
 */
using Orvanta.Backend.Contracts.Leaderboards;
using Orvanta.Backend.Contracts.Login;
using Orvanta.Backend.Contracts.Profiles;
using Orvanta.Backend.Contracts.Statistics;
using Orvanta.Backend.Contracts.UserData;
using Orvanta.Backend.Contracts.Wire;
using Orvanta.Backend.Hosting;
using Orvanta.Platform.Backend;
using Orvanta.Platform.Backend.Http;

namespace Orvanta.Platform.Tests.Backend;

/// <summary>The client against the real backend, started in this process on a free loopback port with a fresh database.</summary>
public sealed class RealBackendTests : IAsyncLifetime
{
    /// <summary>
    /// The GUID gives each instance its own folder, so tests cannot meet each other's database
    /// file.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "orvanta-client-" + Guid.NewGuid().ToString("N"));
    private BackendServer _server = null!;
    private HttpBackendTransport _transport = null!;
    private ClientFixture _fixture = null!;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(_folder);
        // Port 0 lets the system pick a free port, so the real address is known only once the
        // server has started. That is why the transport below takes BaseAddress from the running
        // server and cannot be built earlier.
        _server = await BackendHost.StartAsync(new BackendOptions
        {
            DatabasePath = Path.Combine(_folder, "backend.db"),
            Urls = "http://127.0.0.1:0",
            PasswordIterations = 1_000,
        });
        _transport = new HttpBackendTransport(_server.BaseAddress);
        _fixture = new ClientFixture(_transport);
    }

    public async Task DisposeAsync()
    {
        _fixture.Dispose();
        _transport.Dispose();
        await _server.DisposeAsync();
        // Microsoft.Data.Sqlite keeps pooled connections open after they are disposed, and on
        // Windows an open handle blocks deletion of the file. Clearing the pools has to come after
        // the server stops and before the folder is deleted.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public async Task Device_login_then_statistics_then_the_board_shows_the_player()
    {
        var client = _fixture.Client;
        LoginResult? login = null;
        client.LoginWithAndroidDeviceID(new LoginWithAndroidDeviceIDRequest
        {
            AndroidDeviceId = "device-0001",
            AndroidDevice = "Desktop",
            OS = "Linux",
            CreateAccount = true,
            InfoRequestParameters = new GetPlayerCombinedInfoRequestParams { GetPlayerProfile = true, GetTitleData = true },
        }, r => login = r, e => Assert.Fail(e.GenerateErrorReport()));
        await _fixture.DeliverAsync();

        Assert.NotNull(login);
        Assert.True(login.NewlyCreated);
        Assert.True(client.IsClientLoggedIn());
        Assert.Equal(login.PlayFabId, client.PlayFabId);

        // Stays false if neither callback runs, so the assertion after delivery also catches an
        // answer that never arrives.
        var uploaded = false;
        client.UpdatePlayerStatistics(new UpdatePlayerStatisticsRequest
        {
            Statistics =
            [
                new StatisticUpdate { StatisticName = StatisticNames.Distance, Value = 321 },
                new StatisticUpdate { StatisticName = StatisticNames.DistanceDaily, Value = 321 },
            ],
        }, _ => uploaded = true, e => Assert.Fail(e.GenerateErrorReport()));
        await _fixture.DeliverAsync();
        Assert.True(uploaded);

        // The upload has already been delivered, so both reads can see it. They do not depend on
        // each other and share one delivery.
        GetLeaderboardResult? board = null;
        GetLeaderboardAroundPlayerResult? own = null;
        var constraints = new PlayerProfileViewConstraints { ShowDisplayName = true, ShowLocations = true };
        client.GetLeaderboard(new GetLeaderboardRequest
        {
            StatisticName = StatisticNames.Distance,
            StartPosition = 0,
            MaxResultsCount = 10,
            ProfileConstraints = constraints,
        }, r => board = r, e => Assert.Fail(e.GenerateErrorReport()));
        client.GetLeaderboardAroundPlayer(new GetLeaderboardAroundPlayerRequest
        {
            StatisticName = StatisticNames.DistanceDaily,
            MaxResultsCount = 1,
            ProfileConstraints = constraints,
        }, r => own = r, e => Assert.Fail(e.GenerateErrorReport()));
        await _fixture.DeliverAsync();

        // The database holds one player, so the board has exactly one row. Positions count from
        // zero: the sole score of 321 stands at 0.
        var entry = Assert.Single(board!.Leaderboard);
        Assert.Equal((login.PlayFabId, 321, 0), (entry.PlayFabId, entry.StatValue, entry.Position));
        Assert.NotNull(entry.Profile);
        var mine = Assert.Single(own!.Leaderboard);
        Assert.Equal((login.PlayFabId, 321), (mine.PlayFabId, mine.StatValue));
    }

    [Fact]
    public async Task The_servers_refusals_arrive_as_errors_with_their_codes()
    {
        var client = _fixture.Client;
        // The request leaves CreateAccount unset and the id was never linked, so the server must
        // refuse. If no error arrives this stays null, and the null-conditional comparison below
        // fails as an assertion, not as a null dereference.
        BackendError? unknownAccount = null;
        client.LoginWithCustomID(new LoginWithCustomIDRequest { CustomId = "never-linked" }, _ => Assert.Fail("logged in"),
            e => unknownAccount = e);
        await _fixture.DeliverAsync();
        Assert.Equal((ErrorCodes.AccountNotFound, "AccountNotFound"), (unknownAccount?.ErrorCode, unknownAccount?.Error));
        Assert.False(client.IsClientLoggedIn());

        // Signs a player in first, so that the refusal tested next concerns the statistic's name
        // and not a missing login.
        client.LoginWithAndroidDeviceID(new LoginWithAndroidDeviceIDRequest { AndroidDeviceId = "device-0002", CreateAccount = true },
            null, e => Assert.Fail(e.GenerateErrorReport()));
        await _fixture.DeliverAsync();
        BackendError? badStatistic = null;
        // A valid write and an invalid one go out before the same delivery. Each has its own
        // callbacks, so the refusal must reach only the statistics call.
        client.UpdateUserData(new UpdateUserDataRequest { Data = new() { ["skip_username"] = "true" } }, null,
            e => Assert.Fail(e.GenerateErrorReport()));
        client.UpdatePlayerStatistics(new UpdatePlayerStatisticsRequest
        {
            Statistics = [new StatisticUpdate { StatisticName = "no_such_statistic", Value = 1 }],
        }, _ => Assert.Fail("accepted"), e => badStatistic = e);
        await _fixture.DeliverAsync();

        Assert.NotNull(badStatistic);
        Assert.Equal((ErrorCodes.InvalidParams, 400), (badStatistic.ErrorCode, badStatistic.HttpCode));
        Assert.NotEmpty(badStatistic.ErrorDetails);
    }
}
