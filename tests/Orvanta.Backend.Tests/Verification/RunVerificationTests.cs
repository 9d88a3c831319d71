/*
 * Drives a running backend over HTTP with replays from RecordedRuns, edited or genuine, and checks
 * the reply, the database, the log and the leaderboards. Fixture starts one server for the class
 * with small replay limits and the weekly distance board set to verified only. Tests share that
 * server and its boards, so each creates a player of its own and filters by that player. EndGame
 * sends a run and Board reads a leaderboard back; the order of posting a statistic and ending the
 * game is what several tests vary.
 */
using System.Net;
using System.Text.Json.Nodes;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Orvanta.Backend.Contracts.Statistics;
using Orvanta.Backend.Contracts.Wire;
using Orvanta.Backend.Hosting;
using Orvanta.Backend.Tests.Support;

namespace Orvanta.Backend.Tests.Verification;

/// <summary>
/// "GameEnd" with the run's replay: the backend flies it again and takes the run only when it
/// ends at the distance reported; the daily cave's board, and a board the operator made
/// "verified only", take only values a verified run backs, whichever arrives first.
/// </summary>
public class RunVerificationTests(RunVerificationTests.Fixture backend) : IClassFixture<RunVerificationTests.Fixture>
{
    /// <summary>
    /// One seed serves all tests, so RecordedRuns flies the ordinary run once and hands each test a
    /// clone that it may edit.
    /// </summary>
    private const ulong Seed = 3;
    private readonly BackendClient _client = backend.Client;

    public class Fixture : TestBackend
    {
        /// <summary>
        /// The tests build their oversized replays from these two limits, so they stay just beyond
        /// them when a limit changes.
        /// </summary>
        public const int MaxReplayBytes = 256 * 1024;
        public const int MaxFrames = 30_000;

        public LogCapture Log { get; } = new();

        /// <summary>
        /// Called by TestBackend.InitializeAsync before the server starts, so the limits hold from
        /// the first request.
        /// </summary>
        protected override void Configure(BackendOptions options)
        {
            options.VerifiedOnly.Add(StatisticNames.DistanceWeekly);
            options.MaxReplayBytes = MaxReplayBytes;
            options.MaxReplayFrames = MaxFrames;
        }

        /// <summary>
        /// The log can be attached only after the base has started the server, whose services it
        /// needs. With a SkipReason the base returned early, and reading Services would fail.
        /// </summary>
        public override async Task InitializeAsync()
        {
            await base.InitializeAsync();
            if (SkipReason is null)
                Services.GetRequiredService<ILoggerFactory>().AddProvider(Log);
        }
    }

    /// <summary>The same over PostgreSQL and Redis.</summary>
    public sealed class OnPostgresFixture : Fixture
    {
        /// <summary>
        /// This switch alone makes TestBackend create a PostgreSQL database and a Redis prefix;
        /// limits and log capture are inherited.
        /// </summary>
        public override bool OnPostgres => true;
    }

    [SkippableFact]
    public async Task A_genuine_replay_verifies_and_its_run_is_recorded_as_verified()
    {
        var ticket = await _client.NewPlayerAsync();
        var reply = await EndGame(ticket, RecordedRuns.GameEndParameter(RecordedRuns.Replay(Seed)));

        Assert.True(reply.Status == HttpStatusCode.OK, reply.Body.ToString());
        Assert.True(reply.Data.GetProperty("FunctionResult").GetProperty("Verified").GetBoolean());
        // The reply's RunId leads to the stored row, so the test proves that this run was recorded
        // with its distance, not merely accepted.
        var runId = reply.Data.GetProperty("FunctionResult").GetProperty("RunId").GetInt64();
        using var connection = backend.OpenDatabase();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT distance FROM run_verifications WHERE run_id = " + runId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(RecordedRuns.Distance(RecordedRuns.Replay(Seed)), Convert.ToInt32(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Each row names one edit for the switch below and a piece of the message that must come back,
    /// so a refusal for a different reason fails the test.
    /// </summary>
    [SkippableTheory]
    [InlineData("distance raised by one metre", "not at the")]
    [InlineData("inputs edited", "not at the")]
    [InlineData("another game version", "recorded by Orvanta 0.0.1")]
    [InlineData("report raised by one metre", "the run's report says")]
    [InlineData("daily cave claimed on another seed", "was flown in another cave")]
    [InlineData("longer than runs are checked", "runs are checked up to")]
    [InlineData("not a replay", "\"format\" is missing")]
    [InlineData("replay not an object", "must be the run's replay")]
    [InlineData("replay over its limit", "bytes of JSON")]
    public async Task A_run_that_does_not_verify_is_refused_with_the_reason_logged_with_the_player_and_nothing_is_stored(string edit, string reason)
    {
        var login = await _client.LoginDeviceAsync("device-" + Guid.NewGuid().ToString("N"));
        var replay = RecordedRuns.Replay(Seed);
        // The parameter holds this same replay object, so later edits to replay reach the request.
        // Its "d" was computed here and does not follow them.
        var parameter = RecordedRuns.GameEndParameter(replay);
        switch (edit)
        {
            case "distance raised by one metre":
                replay["distance"] = RecordedRuns.Distance(replay) + 1;
                // Report and replay are raised together: a run of 500 claims 501 in both, so they
                // agree and only flying it again can expose the difference.
                parameter["d"] = RecordedRuns.Distance(replay);
                break;
            case "inputs edited":
                // The main action never goes down again after its first press: the vehicle falls.
                var inputs = replay["inputs"]!.AsArray();
                // Keeps the first two entries of the input list and leaves the claimed distance as
                // it was, so the flight ends elsewhere.
                while (inputs.Count > 2)
                    inputs.RemoveAt(inputs.Count - 1);
                break;
            case "another game version":
                replay["version"] = "0.0.1";
                break;
            case "report raised by one metre":
                // Only the report changes: for a run of 500 it says 501 while the replay still
                // says 500.
                parameter["d"] = RecordedRuns.Distance(replay) + 1;
                break;
            case "daily cave claimed on another seed":
                // The replay keeps the ordinary seed and merely claims the day's daily cave.
                replay["daily"] = RecordedRuns.Today;
                break;
            case "longer than runs are checked":
                // One frame past the limit, 30,001, without adding any inputs.
                replay["frames"] = Fixture.MaxFrames + 1;
                break;
            case "not a replay":
                parameter["replay"] = new JsonObject { ["distance"] = 500 };
                break;
            case "replay not an object":
                parameter["replay"] = "a run";
                break;
            case "replay over its limit":
                // The padding alone is 262,144 characters, so the replay's other fields push its
                // JSON over the limit.
                replay["padding"] = new string('x', Fixture.MaxReplayBytes);
                break;
        }
        // Taken after the login, so the new player is in both snapshots and any difference comes
        // from the refused run.
        var before = DatabaseSnapshot.Take(backend);

        var reply = await EndGame(login.SessionTicket, parameter);

        reply.AssertError(HttpStatusCode.BadRequest, ErrorCodes.InvalidParams);
        Assert.Contains(reason, reply.ErrorMessage, StringComparison.Ordinal);
        Assert.True(reply.Body.GetProperty("errorDetails").TryGetProperty("FunctionParameter.replay", out _), reply.Body.ToString());
        Assert.Equal(before, DatabaseSnapshot.Take(backend));
        // The log is checked for the six edits that leave a well-formed replay within its size
        // limit. The player's id is needed in the match because the log also holds lines of other
        // tests.
        if (edit is not ("not a replay" or "replay not an object" or "replay over its limit"))
            Assert.Contains(backend.Log.Lines, line => line.Contains(login.PlayFabId, StringComparison.Ordinal) && line.Contains(reason, StringComparison.Ordinal));
    }

    [SkippableFact]
    public async Task A_body_over_the_limit_with_its_replay_is_refused_as_too_large()
    {
        var ticket = await _client.NewPlayerAsync();
        var replay = RecordedRuns.Replay(Seed);
        // The padding equals both limits added together, so the body exceeds even their sum and
        // the answer is 413, not the 400 an oversized replay gets above.
        replay["padding"] = new string('x', Fixture.MaxReplayBytes + (int)backend.Options.MaxRequestBodyBytes);
        var before = DatabaseSnapshot.Take(backend);

        (await EndGame(ticket, RecordedRuns.GameEndParameter(replay))).AssertError(HttpStatusCode.RequestEntityTooLarge, ErrorCodes.InvalidParams);
        Assert.Equal(before, DatabaseSnapshot.Take(backend));
    }

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task The_daily_board_takes_a_value_its_verified_run_backs_in_either_order(bool statisticFirst)
    {
        var login = await _client.LoginDeviceAsync("device-" + Guid.NewGuid().ToString("N"));
        var replay = RecordedRuns.Replay(Seed, RecordedRuns.Today);
        var distance = RecordedRuns.Distance(replay);
        if (statisticFirst)
        {
            await _client.Post(login.SessionTicket, (StatisticNames.DailyChallenge, distance), (StatisticNames.Distance, distance));
            // The uploaded value must stay off the board until a run backs it. It is not posted
            // again in this order, so the entry found at the end shows that the backend kept it.
            Assert.DoesNotContain(await Board(login.SessionTicket, StatisticNames.DailyChallenge), e => e.PlayFabId == login.PlayFabId);
        }
        var ended = await EndGame(login.SessionTicket, RecordedRuns.GameEndParameter(replay));
        Assert.True(ended.Status == HttpStatusCode.OK, ended.Body.ToString());
        if (!statisticFirst)
            await _client.Post(login.SessionTicket, (StatisticNames.DailyChallenge, distance), (StatisticNames.Distance, distance));

        // Single also proves that the player is listed once, whichever came first.
        var entry = Assert.Single(await Board(login.SessionTicket, StatisticNames.DailyChallenge), e => e.PlayFabId == login.PlayFabId);
        Assert.Equal(distance, entry.StatValue);
        Assert.Contains(await Board(login.SessionTicket, StatisticNames.Distance), e => e.PlayFabId == login.PlayFabId && e.StatValue == distance);
    }

    [SkippableTheory]
    [InlineData("no replay")]
    [InlineData("a value above the run's")]
    [InlineData("an ordinary run's replay")]
    public async Task The_daily_board_refuses_a_value_no_verified_daily_run_backs(string case_)
    {
        var login = await _client.LoginDeviceAsync("device-" + Guid.NewGuid().ToString("N"));
        // The ordinary replay is genuine and its distance matches the claim; it lacks only the
        // daily cave.
        var replay = case_ == "an ordinary run's replay" ? RecordedRuns.Replay(Seed) : RecordedRuns.Replay(Seed, RecordedRuns.Today);
        var distance = RecordedRuns.Distance(replay);
        // For a daily run of 500 the claim is 501, one more than the run can back.
        var claimed = case_ == "a value above the run's" ? distance + 1 : distance;

        await _client.Post(login.SessionTicket, (StatisticNames.DailyChallenge, claimed), (StatisticNames.Distance, claimed));
        // Both replays sent here verify, so what keeps the player off the daily board is the
        // mismatch with the claim, not a refused run.
        if (case_ != "no replay")
            Assert.Equal(HttpStatusCode.OK, (await EndGame(login.SessionTicket, RecordedRuns.GameEndParameter(replay))).Status);

        Assert.DoesNotContain(await Board(login.SessionTicket, StatisticNames.DailyChallenge), e => e.PlayFabId == login.PlayFabId);
        // The regular global board is not verified only here: it takes what was uploaded.
        Assert.Contains(await Board(login.SessionTicket, StatisticNames.Distance), e => e.PlayFabId == login.PlayFabId && e.StatValue == claimed);
    }

    [SkippableFact]
    public async Task A_board_the_operator_made_verified_only_waits_for_the_run_that_backs_its_value()
    {
        var login = await _client.LoginDeviceAsync("device-" + Guid.NewGuid().ToString("N"));
        var replay = RecordedRuns.Replay(Seed);
        var distance = RecordedRuns.Distance(replay);

        // The same distance goes to a board that needs verification and to one that does not. The
        // daily distance board shows it at once, which proves that the upload worked and only the
        // weekly board is waiting.
        await _client.Post(login.SessionTicket, (StatisticNames.DistanceWeekly, distance), (StatisticNames.DistanceDaily, distance));
        Assert.DoesNotContain(await Board(login.SessionTicket, StatisticNames.DistanceWeekly), e => e.PlayFabId == login.PlayFabId);
        Assert.Contains(await Board(login.SessionTicket, StatisticNames.DistanceDaily), e => e.PlayFabId == login.PlayFabId);

        Assert.Equal(HttpStatusCode.OK, (await EndGame(login.SessionTicket, RecordedRuns.GameEndParameter(replay))).Status);
        Assert.Contains(await Board(login.SessionTicket, StatisticNames.DistanceWeekly), e => e.PlayFabId == login.PlayFabId && e.StatValue == distance);
    }

    /// <summary>
    /// Returns the reply unchecked, because some tests expect a refusal.
    /// </summary>
    private Task<Reply> EndGame(string ticket, JsonObject parameter) =>
        _client.CallAsync(ClientOperations.ExecuteCloudScript, RecordedRuns.GameEndBody(parameter), ticket);

    /// <summary>
    /// Asks the server anew on each call, so a test can compare the board before and after a run.
    /// </summary>
    private async Task<List<Contracts.Leaderboards.PlayerLeaderboardEntry>> Board(string ticket, string statistic) =>
        (await _client.Top(ticket, statistic)).Leaderboard;
}
