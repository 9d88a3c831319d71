/*
 * Checks the daily challenge from the cave up to the leaderboard. The first tests run a local
 * scene with a fixed clock and a chosen seed, so the date and the random seed can be varied
 * separately. The others use the online fixture, whose scripted transport records the uploaded
 * statistics and supplies leaderboard answers. In both cases the tests press the real buttons and
 * step frames before they look at the result.
 */
using System.Globalization;
using System.Text;
using Orvanta.Backend.Contracts.Leaderboards;
using Orvanta.Backend.Contracts.Statistics;
using Orvanta.Backend.Contracts.Wire;
using Orvanta.Engine.Physics;
using Orvanta.Engine.UI;
using Orvanta.Game.Core;
using Orvanta.Game.Online;
using Orvanta.Game.Replays;
using Orvanta.Game.Scenes;
using Orvanta.Game.Tests.Interface;
using Orvanta.Game.Tests.Online;
using Orvanta.Platform.Backend.Scripted;

namespace Orvanta.Game.Tests.Replays;

/// <summary>The daily challenge: the day's cave from the UTC date, one run a day, and its own statistic.</summary>
public sealed class DailyChallengeTests
{
    /// <summary>
    /// One second past midnight UTC. Adding 23.99 hours gives 23:59:25 on the same date, and adding
    /// a day gives 00:00:01 on the next, so the tests stay close to both edges of the day.
    /// </summary>
    private static readonly DateTimeOffset s_morning = new(2026, 5, 4, 0, 0, 1, TimeSpan.Zero);

    private const string DailyButton = GameInterface.HomePanelName + "/DailyButton";

    /// <summary>
    /// The preference marks the privacy notice as accepted, so it does not stand in the way of the
    /// home panel's buttons.
    /// </summary>
    private static GameSceneFixture Scene(DateTimeOffset now, ulong seed = 1) =>
        new(new GameTestHost(seed, wallClock: new FixedClock(now)), g => g.Runtime.Preferences.SetInt("PrivacyPolicy", 1));

    /// <summary>Where every wall, piece and coin stands a second and a half into a run started by <paramref name="button"/>.</summary>
    private static string CaveOf(DateTimeOffset now, ulong seed, string button = DailyButton)
    {
        using var scene = Scene(now, seed);
        scene.ButtonAt(button).Press();
        scene.Game.Step(90);
        // Every collider in the scene becomes one line with its name and position to three
        // decimals. The invariant culture keeps the text the same on any machine. Order counts
        // too, since the caves are compared as whole strings.
        var colliders = new List<Collider2D>();
        scene.Game.Runtime.Scenes.FindAll(colliders);
        var cave = new StringBuilder();
        foreach (var collider in colliders)
        {
            var at = collider.Transform.Position;
            cave.Append(CultureInfo.InvariantCulture, $"{collider.SceneObject.Name} {at.X:F3} {at.Y:F3}\n");
        }
        return cave.ToString();
    }

    [Fact]
    public void Two_data_folders_fly_the_same_cave_all_day_and_another_one_the_next_day()
    {
        var first = CaveOf(s_morning, seed: 1);
        var sameDay = CaveOf(s_morning.AddHours(23.99), seed: 7);
        // Keeps seed 1, so a difference from the first cave comes from the date; the same-day cave
        // changes the seed instead.
        var nextDay = CaveOf(s_morning.AddDays(1), seed: 1);

        Assert.Equal(first, sameDay);
        Assert.NotEqual(first, nextDay);
        // The comparison sees the cave: ordinary runs of two folders differ.
        Assert.NotEqual(CaveOf(s_morning, 1, GameInterface.HomePanelName + "/PlayButton"), CaveOf(s_morning, 7, GameInterface.HomePanelName + "/PlayButton"));
    }

    [Fact]
    public void The_day_gives_one_run_and_the_button_says_it_was_flown_until_the_next_day()
    {
        using var scene = Scene(s_morning.AddHours(12));
        var recorder = scene.Game.Runtime.Scenes.FindFirst<RunRecorder>()!;
        Assert.Equal(DailyChallengeStarter.ReadyText, GameSceneFixture.TextOf(scene.Panel(DailyButton)));

        scene.ButtonAt(DailyButton).Press();
        scene.Game.Step(10);
        Assert.Equal("2026-05-04", recorder.CurrentDaily);
        scene.Crash(40, 0f);
        scene.Game.Step();
        // The finished recording keeps both the date and the seed derived from it, not the host's
        // own seed.
        Assert.Equal((DailyChallenge.SeedFor(new DateOnly(2026, 5, 4)), "2026-05-04"), (recorder.Last!.Seed, recorder.Last.Daily));

        // The retry button is locked for a moment after the game-over screen appears, so the press
        // has to wait.
        scene.StepSeconds(1.5f);
        scene.ButtonAt(GameInterface.GameOverPanelName + "/Card/retryButton").Press();
        scene.Game.Step(10);
        Assert.True(recorder.Recording);
        // A retry after the daily run is recorded as an ordinary run: the recorder is busy but
        // carries no date.
        Assert.Null(recorder.CurrentDaily);

        scene.Crash(20, 0f);
        scene.StepSeconds(1.5f);
        scene.ButtonAt(GameInterface.GameOverPanelName + "/Card/HomeButton").Press();
        scene.StepSeconds(2f);
        Assert.Equal(DailyChallengeStarter.FlownText, GameSceneFixture.TextOf(scene.Panel(DailyButton)));
        Assert.False(scene.ButtonAt(DailyButton).Interactable);
        // Calls the starter directly, past the disabled button, to show that it refuses a second
        // run of the day by itself.
        scene.Panel(DailyButton).GetComponent<DailyChallengeStarter>()!.Begin();
        scene.Game.Step(5);
        Assert.False(recorder.Recording);
    }

    [Fact]
    public void A_daily_run_uploads_daily_challenge_with_the_other_statistics_and_an_ordinary_run_does_not()
    {
        using var online = new OnlineFixture();
        online.AnswerDeviceLogins();
        online.AnswerEverythingElse();
        online.BootGameScene();
        var home = GUIManager.Existing!.SceneObject.FindChild("Canvas/" + DailyButton)!;
        home.GetComponent<Button>()!.Press();
        online.Game.Step(10);
        online.Crash(77, 0f);
        // Retrying gives an ordinary run, so the second crash supplies the upload that must lack
        // the daily statistic.
        online.Restart();
        online.Crash(55, 0f);

        // Session counts use the same operation, so run uploads are picked out by their distance
        // entry. The fixture's own filter accepts lists of exactly eight statistics and does not
        // suit an upload that carries the daily value as well.
        var uploads = online.Sent(ClientOperations.UpdatePlayerStatistics)
            .Select(r => r.Read<UpdatePlayerStatisticsRequest>().Statistics!)
            .Where(s => s.Exists(u => u.StatisticName == StatisticNames.Distance))
            .ToList();
        Assert.Equal(2, uploads.Count);
        Assert.Equal(77, uploads[0].Single(s => s.StatisticName == StatisticNames.DailyChallenge).Value);
        Assert.DoesNotContain(uploads[1], s => s.StatisticName == StatisticNames.DailyChallenge);
    }

    [Fact]
    public void The_fourth_tab_shows_the_daily_challenge_board()
    {
        using var online = new OnlineFixture();
        online.AnswerDeviceLogins();
        online.AnswerEverythingElse();
        online.Transport.SetHandler(ClientOperations.GetLeaderboardAroundPlayer, static r => ScriptedAnswer.Success(new GetLeaderboardAroundPlayerResult
        {
            Leaderboard = [new PlayerLeaderboardEntry { PlayFabId = OnlineFixture.PlayerId, StatValue = 0, Position = 9 }],
        }));
        // Answers by the statistic asked for: "Dawn" comes back for the daily board and "Other"
        // for the rest. Seeing "Dawn" later proves that the tab requested the right statistic.
        online.Transport.SetHandler(ClientOperations.GetLeaderboard, static r => ScriptedAnswer.Success(new GetLeaderboardResult
        {
            Leaderboard = r.Read<GetLeaderboardRequest>().StatisticName == StatisticNames.DailyChallenge
                ? [new PlayerLeaderboardEntry { PlayFabId = "D1", DisplayName = "Dawn", StatValue = 640 }]
                : [new PlayerLeaderboardEntry { PlayFabId = "O1", DisplayName = "Other", StatValue = 5 }],
        }));
        online.BootGameScene();
        var board = LeaderboardManager.Existing!;
        List<PlayerLeaderboardEntry>? shown = null;
        // Keeps the latest list, so the entries of the tab opened first are replaced when the
        // daily tab loads.
        board.OnLeaderboardLoaded += (entries, _) => shown = entries;
        GUIManager.Existing!.SceneObject.FindChild("Canvas/" + GameInterface.HomePanelName + "/LeaderboardButton")!.GetComponent<Button>()!.Press();
        online.Game.Step(10);

        var tab = board.DailyChallengeLeaderboardButton!;
        Assert.Equal("DailyChallengeButton", tab.Name);
        Assert.True(tab.GetComponent<Button>()!.Interactable);
        tab.GetComponent<Button>()!.Press();
        online.Game.Step();

        Assert.Equal(LeaderboardType.DailyChallenge, board.type);
        Assert.Equal("Dawn", Assert.Single(shown!).DisplayName);
        // The selected tab is drawn by a second object: its active version appears and the normal
        // one is hidden.
        Assert.True(board.DailyChallengeLeaderboardActiveButton!.ActiveFlag);
        Assert.False(tab.ActiveFlag);
        Assert.Equal(9, board.dailyChallengeLeaderboardPosition!.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_player_who_has_not_flown_the_days_cave_sees_its_top_or_that_it_has_no_runs_yet(bool boardHasRuns)
    {
        using var online = new OnlineFixture();
        online.AnswerDeviceLogins();
        online.AnswerEverythingElse();
        // The player has no entry on the daily board but has one on the others, as when the day's
        // cave has not been flown yet.
        online.Transport.SetHandler(ClientOperations.GetLeaderboardAroundPlayer, static r => ScriptedAnswer.Success(new GetLeaderboardAroundPlayerResult
        {
            Leaderboard = r.Read<GetLeaderboardAroundPlayerRequest>().StatisticName == StatisticNames.DailyChallenge
                ? []
                : [new PlayerLeaderboardEntry { PlayFabId = OnlineFixture.PlayerId, StatValue = 5, Position = 0 }],
        }));
        online.Transport.SetHandler(ClientOperations.GetLeaderboard, r => ScriptedAnswer.Success(new GetLeaderboardResult
        {
            Leaderboard = r.Read<GetLeaderboardRequest>().StatisticName != StatisticNames.DailyChallenge
                ? [new PlayerLeaderboardEntry { PlayFabId = OnlineFixture.PlayerId, DisplayName = "Me", StatValue = 5 }]
                : boardHasRuns ? [new PlayerLeaderboardEntry { PlayFabId = "D1", DisplayName = "Dawn", StatValue = 640 }] : [],
        }));
        online.BootGameScene();
        var board = LeaderboardManager.Existing!;
        GUIManager.Existing!.SceneObject.FindChild("Canvas/" + GameInterface.HomePanelName + "/LeaderboardButton")!.GetComponent<Button>()!.Press();
        online.Game.Step(10);

        board.DailyChallengeLeaderboardButton!.GetComponent<Button>()!.Press();
        online.Game.Step();

        var list = LeaderboardDataController.Existing!;
        // The position must be null and not zero, because zero is a real position, as in the
        // answer for the other boards.
        Assert.Null(board.dailyChallengeLeaderboardPosition);
        Assert.Equal(boardHasRuns ? ["Dawn"] : [], list._data.Select(e => e.DisplayName));
        // The notice depends on the board being empty, not on the player missing from it: with
        // "Dawn" listed it stays hidden.
        Assert.Equal(!boardHasRuns, list.emptyNotice!.ActiveFlag);
    }
}
