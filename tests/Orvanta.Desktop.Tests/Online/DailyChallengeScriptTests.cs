/*
 * Plays a scripted daily run against a real built-in backend and checks that the server accepted
 * it. The game runs headless and prints a JSON line with its player id and best distance; the test
 * then logs in over HTTP as another player and reads the daily board. The score counts as verified
 * when the board's only entry matches both values.
 */
using System.Text.Json;
using Orvanta.Backend.Contracts.Leaderboards;
using Orvanta.Backend.Contracts.Login;
using Orvanta.Backend.Contracts.Statistics;
using Orvanta.Backend.Contracts.Wire;
using Orvanta.Desktop.Online;
using Orvanta.Desktop.Tests.Support;
using Orvanta.Engine.Scripting;
using Orvanta.Platform.Backend.Http;

namespace Orvanta.Desktop.Tests.Online;

/// <summary>scripts/daily-challenge.txt played headless against the built-in backend: the run's replay verifies and its distance lands on the day's board.</summary>
public sealed class DailyChallengeScriptTests
{
    private static readonly string s_script = Path.Combine(RepositoryFolder.Path, "scripts", "daily-challenge.txt");

    /// <summary>
    /// Skippable, because the result depends on the real date.
    /// </summary>
    [SkippableFact]
    public async Task The_autopilots_daily_run_is_verified_and_stands_on_the_daily_challenge_board()
    {
        using var folder = new TempFolder();
        var data = folder.File("data");
        await using var link = (await BackendLink.ConnectAsync(new CommandLine { DataDir = data }, TextWriter.Null))!;
        using var output = new StringWriter();
        using var error = new StringWriter();
        // Taken before the run and compared after it, since the game and the server could
        // otherwise work on different days.
        var day = DateTime.UtcNow.Date;

        // The link is already connected, so it is wrapped as a start that has finished. The fixed
        // seed goes with the script.
        var exitCode = HeadlessRun.Run(new CommandLine { Headless = true, DataDir = data, Seed = 1 }, output, BackendStart.Started(link),
            Script.Parse(File.ReadAllText(s_script), s_script), error);

        // The game and the server each read the real calendar: a run across midnight is the next day's affair.
        Skip.If(DateTime.UtcNow.Date != day, "the UTC day changed during the run");
        Assert.True(exitCode == 0, $"exit code {exitCode}: {error}");
        using var line = JsonDocument.Parse(output.ToString());
        var player = line.RootElement.GetProperty("playerId").GetString();
        var distance = line.RootElement.GetProperty("bestDistance").GetInt32();
        Assert.True(distance > 0, output.ToString());
        using var transport = new HttpBackendTransport(link.Address);
        // The reader posts no score, so its account adds no entry to the board.
        var reader = await BackendCall.Send<LoginResult>(transport, ClientOperations.LoginWithCustomID,
            new LoginWithCustomIDRequest { TitleId = "orvanta", CustomId = "board-reader", CreateAccount = true }, null);
        var board = await BackendCall.Send<GetLeaderboardResult>(transport, ClientOperations.GetLeaderboard,
            new GetLeaderboardRequest { StatisticName = StatisticNames.DailyChallenge, MaxResultsCount = 10 }, reader.SessionTicket);
        // The backend began with an empty folder, so a single entry can only come from this run.
        var entry = Assert.Single(board.Leaderboard);
        Assert.Equal((player, distance), (entry.PlayFabId, entry.StatValue));
    }
}
