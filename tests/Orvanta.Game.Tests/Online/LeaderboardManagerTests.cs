/*
 * Drives LeaderboardManager against scripted boards and checks what the player sees while answers
 * arrive, fail or are delayed. Opening from the menu asks for the player's own entries and the
 * tops of the daily, weekly and global boards; each tab unlocks with its own board, and the daily
 * board is the one shown first. The constructor boots a logged-in game for each case, and a test
 * then attaches its BoardAnswers before it triggers a load. Time moves only when the fixture steps
 * frames, 60 to the second, so delays can be checked to the exact frame.
 */
using Orvanta.Backend.Contracts.Events;
using Orvanta.Backend.Contracts.Leaderboards;
using Orvanta.Backend.Contracts.Statistics;
using Orvanta.Backend.Contracts.UserData;
using Orvanta.Backend.Contracts.Wire;
using Orvanta.Engine.Objects;
using Orvanta.Engine.UI;
using Orvanta.Game.Online;
using Orvanta.Game.Telemetry;

namespace Orvanta.Game.Tests.Online;

/// <summary>Loading the three boards: answers in any order, the tabs as their boards arrive, the delayed reload.</summary>
public sealed class LeaderboardManagerTests : IDisposable
{
    private readonly OnlineFixture _online = new();

    public LeaderboardManagerTests()
    {
        // The login and the general answers must be in place before the scene boots, because
        // booting sends requests. Board handlers attached later by a test replace the general
        // ones.
        _online.AnswerDeviceLogins();
        _online.AnswerEverythingElse();
        _online.BootGameScene();
    }

    public void Dispose() => _online.Dispose();

    private static LeaderboardManager Board => LeaderboardManager.Existing!;

    /// <summary>
    /// A tab can be visible and still refuse input; this reads only whether its button takes a
    /// press.
    /// </summary>
    private static bool Selectable(SceneObject? tab) => tab!.GetComponent<Button>()!.Interactable;

    private static string FirstRowName()
    {
        // Row names begin with a letter for their board, as in "D1", "W1" or "G1", so the first
        // row alone tells which board is in the list.
        var list = LeaderboardDataController.Existing!.scroller!;
        return list.GetItem(0)!.FindChild("RowName")!.GetComponent<Text>()!.Content;
    }

    /// <summary>Frames each answer waits: own entries of daily, weekly, global, then the tops in the same order.</summary>
    [Theory]
    [InlineData(1, 1, 1, 1, 1, 1)]
    [InlineData(3, 2, 1, 1, 1, 1)]
    [InlineData(1, 2, 3, 1, 1, 1)]
    [InlineData(2, 3, 1, 6, 1, 1)]
    [InlineData(1, 3, 2, 1, 8, 1)]
    [InlineData(3, 1, 2, 1, 1, 8)]
    [InlineData(1, 1, 1, 9, 4, 6)]
    public void Own_entries_and_tops_in_any_order_end_with_the_daily_board_and_every_tab_as_its_board_arrives(
        int ownDaily, int ownWeekly, int ownGlobal, int topDaily, int topWeekly, int topGlobal)
    {
        // The player stands at a different position on each board, 2, 5 and 8, so an answer filed
        // under the wrong board shows up in the position and rank checks below.
        var answers = new BoardAnswers()
            .Set(StatisticNames.DistanceDaily, 20, 2)
            .Set(StatisticNames.DistanceWeekly, 20, 5)
            .Set(StatisticNames.Distance, 20, 8);
        (answers.OwnDelay[StatisticNames.DistanceDaily], answers.OwnDelay[StatisticNames.DistanceWeekly], answers.OwnDelay[StatisticNames.Distance]) = (ownDaily, ownWeekly, ownGlobal);
        (answers.TopDelay[StatisticNames.DistanceDaily], answers.TopDelay[StatisticNames.DistanceWeekly], answers.TopDelay[StatisticNames.Distance]) = (topDaily, topWeekly, topGlobal);
        answers.AttachTo(_online.Transport);

        Board.OpenFromMenu();
        // The longest own wait plus the longest top wait is 3 + 9 = 12 frames, so 24 leave time
        // for each case to finish.
        for (var frame = 0; frame < 24; frame++)
        {
            // The checks run after each single frame, not only at the end, so a tab that unlocks
            // before its board arrives, or a frame with both views or neither shown, fails at
            // once.
            _online.Game.Step();
            // Each tab takes input once its own board is in; the list replaces the loading view with the daily board.
            Assert.Equal(Board.globalLeaderboard.Count > 0, Selectable(Board.GlobalLeaderboardButton));
            Assert.Equal(Board.weeklyLeaderboard.Count > 0, Selectable(Board.WeeklyLeaderboardButton));
            Assert.Equal(Board.dailyLeaderboard.Count > 0, Selectable(Board.DailyLeaderboardButton));
            Assert.Equal(Board.dailyLeaderboard.Count > 0, Board.LeaderboardPanelListView!.ActiveFlag);
            Assert.NotEqual(Board.LeaderboardPanelListView.ActiveFlag, Board.LeaderboardPanelLoadingView!.ActiveFlag);
        }

        Assert.Equal((2, 5, 8), (Board.dailyLeaderboardPosition!.Position, Board.weeklyLeaderboardPosition!.Position, Board.globalLeaderboardPosition!.Position));
        var prefs = _online.Game.Runtime.Preferences;
        // Ranks are stored as the backend's zero-based positions, not as the ranks on screen. The
        // fallback of -1 cannot be mistaken for first place, which is 0.
        Assert.Equal((2, 5, 8), (prefs.GetInt(LeaderboardManager.DailyRankKey, -1), prefs.GetInt(LeaderboardManager.WeeklyRankKey, -1), prefs.GetInt(LeaderboardManager.GlobalRankKey, -1)));
        Assert.Equal((LeaderboardType.Daily, true, false), (Board.type, Board.DailyLeaderboardActiveButton!.ActiveFlag, Board.DailyLeaderboardButton!.ActiveFlag));
        Assert.Equal("D1", FirstRowName());
        // No frame is stepped after the press: the board is already loaded, so the list must
        // change within the click itself.
        Board.WeeklyLeaderboardButton!.GetComponent<Button>()!.Press();
        Assert.Equal("W1", FirstRowName());
        Board.GlobalLeaderboardButton!.GetComponent<Button>()!.Press();
        Assert.Equal("G1", FirstRowName());
        Assert.Equal((true, false, true), (Board.GlobalLeaderboardActiveButton!.ActiveFlag, Board.WeeklyLeaderboardActiveButton!.ActiveFlag, Board.DailyLeaderboardButton.ActiveFlag));
    }

    /// <summary>The data store asks for a reload after an upload; half a second is the one delay that only says so.</summary>
    [Theory]
    [InlineData(0.5f, null)]
    [InlineData(2.5f, 150)]
    [InlineData(3f, 180)]
    public void A_delayed_reload_loads_after_its_delay_and_half_a_second_loads_nothing(float delay, int? frames)
    {
        BoardAnswers.Everywhere(rows: 5, ownPosition: 1).AttachTo(_online.Transport);

        // The delay alone decides: 0.5 schedules nothing and only shows and logs the waiting
        // message, while 2.5 seconds become 2.5 × 60 = 150 frames.
        Board.DelayedLoadLeader(delay);

        Assert.Equal(LeaderboardManager.LoadingMessage, Board.StatusText);
        Assert.True(_online.Logged("Waiting for sync. Reloading in " + delay.ToString(System.Globalization.CultureInfo.InvariantCulture) + " seconds"));
        Assert.Equal(frames is not null, Board.IsInvokePending(nameof(LeaderboardManager.LoadLeaderboard)));
        // Stopping one frame short and then stepping once pins the load to its exact frame. Where
        // no load is due, 600 frames, or ten seconds, must pass without a request.
        _online.Game.Step((frames ?? 600) - 1);
        Assert.Empty(_online.Sent(ClientOperations.GetLeaderboardAroundPlayer));
        _online.Game.Step();
        // One load reads four own entries: the three boards in this order, then the daily
        // challenge.
        Assert.Equal(frames is null ? [] : [StatisticNames.DistanceDaily, StatisticNames.DistanceWeekly, StatisticNames.Distance, StatisticNames.DailyChallenge],
            _online.Sent(ClientOperations.GetLeaderboardAroundPlayer).Select(r => r.Read<GetLeaderboardAroundPlayerRequest>().StatisticName));
    }

    /// <summary>A refused request of one board: the daily and global ones put a sentence in the loading view, the weekly one only leaves its tab off.</summary>
    [Theory]
    [InlineData("own distance_daily", true, "")]
    [InlineData("top distance_daily", true, "")]
    [InlineData("own distance", true, "D1")]
    [InlineData("top distance", true, "D1")]
    [InlineData("own distance_w", false, "D1")]
    [InlineData("top distance_w", false, "D1")]
    public void A_refused_board_request_reads_as_a_sentence_or_leaves_only_its_tab_off(string refused, bool sentence, string firstRow)
    {
        // The player stands at position 1, so the first row is a stranger named after the board,
        // and "D1" proves that the daily board is showing.
        var answers = BoardAnswers.Everywhere(rows: 5, ownPosition: 1);
        answers.Refused.Add(refused);
        // The global answers come last, so a refusal there meets the daily board already shown.
        answers.OwnDelay[StatisticNames.Distance] = 4;
        answers.AttachTo(_online.Transport);

        Board.OpenFromMenu();
        _online.Game.Step(12);

        // Both directions are checked: the sentence must appear for the daily and global boards
        // and must not appear for the weekly one. The log line below is required in each case.
        Assert.Equal(sentence, Board.StatusText == LeaderboardManager.LoadFailedMessage);
        Assert.Contains(_online.Lines, l => l.Contains("Failed to load", StringComparison.Ordinal) && l.EndsWith("The board is resting.", StringComparison.Ordinal));
        // The suffix of the refused request picks the tab: "_daily" and "_w" name their boards,
        // and a bare "distance" means the global one.
        Assert.False(Selectable(refused.EndsWith("_daily", StringComparison.Ordinal) ? Board.DailyLeaderboardButton
            : refused.EndsWith("_w", StringComparison.Ordinal) ? Board.WeeklyLeaderboardButton : Board.GlobalLeaderboardButton));
        // An empty expected row stands for a refused daily board. The list then stays hidden,
        // since only the daily board's arrival brings it up.
        Assert.Equal(firstRow.Length > 0, Board.LeaderboardPanelListView!.ActiveFlag);
        if (firstRow.Length > 0)
        {
            Assert.Equal(firstRow, FirstRowName());
        }
        // The progress bar must stop after a refusal too, or the panel would seem to be loading
        // forever.
        Assert.False(Board.ProgressBar!.IsAnimating);
    }

    /// <summary>The home panel's button: a logged-in player's boards load at once; otherwise the button asks again once a login had time.</summary>
    [Theory]
    [InlineData(true, false, 0, null)]
    [InlineData(false, true, 180, "Logging in..")]
    [InlineData(false, false, 120, "Saving Score...")]
    public void The_menu_button_loads_a_logged_in_players_boards_and_otherwise_asks_again_after_the_login(bool loggedIn, bool loginAwaited, int retryFrames, string? waiting)
    {
        // The retry waits three seconds (180 frames) when a login is already under way, and two
        // seconds (120 frames) when the button has to start one itself.
        BoardAnswers.Everywhere(rows: 5, ownPosition: 1).AttachTo(_online.Transport);
        var auth = PlayFabAuthService.Existing!;
        var logins = _online.Sent(ClientOperations.LoginWithAndroidDeviceID).Count;
        if (!loggedIn)
        {
            // The constructor has already logged the player in, so the credentials are dropped to
            // get a logged-out player. The flag then says whether a login counts as under way.
            _online.Client.ForgetAllCredentials();
            auth.isWaitingForLogin = loginAwaited;
        }

        Board.OpenFromMenu();

        if (!loggedIn)
        {
            Assert.Equal(waiting, Board.StatusText);
            Assert.Empty(_online.Sent(ClientOperations.GetLeaderboardAroundPlayer));
            // A silent login starts only when none is under way; the awaited one ends here.
            Assert.Equal(logins + (loginAwaited ? 0 : 1), _online.Sent(ClientOperations.LoginWithAndroidDeviceID).Count);
            if (loginAwaited)
            {
                // Here the awaited login is completed by hand and its flag cleared, as nothing
                // else would end it. The frame count drops by one so that the retry is still
                // measured from the button press.
                _online.LogIn();
                auth.isWaitingForLogin = false;
                retryFrames--;
            }
            // One frame before the retry is due there must still be no board request; the next
            // twelve frames cover the retry itself and its answers.
            _online.Game.Step(retryFrames - 1);
            Assert.Empty(_online.Sent(ClientOperations.GetLeaderboardAroundPlayer));
        }
        _online.Game.Step(12);

        // Four reads are exactly one load, the three boards and the daily challenge, so the button
        // and its retry did not both load.
        Assert.Equal(4, _online.Sent(ClientOperations.GetLeaderboardAroundPlayer).Count);
        Assert.Contains("load_leaderboard_home", Events());
        Assert.Equal(LeaderboardType.Daily, Board.type);
        Assert.True(Board.LeaderboardPanelListView!.ActiveFlag);
    }

    /// <summary>Each tab reports the board it shows; outside game over and the menu's boards a tab shows nothing.</summary>
    [Fact]
    public void Each_tab_reports_its_board_when_shown_and_shows_nothing_while_the_boards_are_not_up()
    {
        // With the answers ready, only the hidden panel can keep the tab from showing anything.
        // The refused call logs its reason and sends no event.
        BoardAnswers.Everywhere(rows: 5, ownPosition: 1).AttachTo(_online.Transport);
        Board.ShowWeeklyLeaderboard();
        Assert.Contains(_online.Lines, l => l.EndsWith("Leaderboard is hidden | ShowWeeklyLeaderboard", StringComparison.Ordinal));
        Assert.False(Board.LeaderboardPanel!.ActiveFlag);
        Assert.Empty(Events());

        Board.OpenFromMenu();
        _online.Game.Step(12);
        Board.GlobalLeaderboardButton!.GetComponent<Button>()!.Press();
        Board.WeeklyLeaderboardButton!.GetComponent<Button>()!.Press();
        // The events are requests like any other, so a frame passes before they are counted.
        _online.Game.Step();

        // The daily event comes from the load itself, without a press. The other two follow the
        // order of the clicks, global before weekly, and the menu button's own event is filtered
        // out.
        Assert.Equal(["leaderboard_sync_complete", "show_daily_leaderboard", "show_overall_leaderboard", "show_weekly_leaderboard"],
            Events().Where(e => e.Contains("leaderboard", StringComparison.Ordinal) && e != "load_leaderboard_home"));
    }

    /// <summary>A player without a name skips it once: stored, sent and said once; later game overs only remind.</summary>
    [Theory]
    [InlineData(null, "YOU")]
    [InlineData("", "YOU")]
    [InlineData("  ", "YOU")]
    [InlineData("Me", "Me")]
    public void The_players_own_row_without_a_name_reads_you_and_a_nameless_stranger_stays_blank(string? ownName, string shown)
    {
        // The player's row is index 2 of the top list. Its name is replaced both there and in the
        // own entry so the two agree, while row 0 becomes a stranger without a name.
        var answers = BoardAnswers.Everywhere(6, 2);
        foreach (var statistic in BoardAnswers.Statistics)
        {
            var top = answers.Top[statistic];
            answers.Own[statistic] = top[2] = top[2] with { DisplayName = ownName };
            top[0] = top[0] with { DisplayName = null };
        }
        answers.AttachTo(_online.Transport);

        Board.OpenFromMenu();
        _online.Game.Step(6);

        var list = LeaderboardDataController.Existing!.scroller!;
        string Row(int index) => list.GetItem(index)!.FindChild("RowName")!.GetComponent<Text>()!.Content;
        // Row 1 is the control: an ordinary name passes through unchanged. A null, empty or blank
        // name reads "YOU" only on the player's own row, and the stranger's stays empty.
        Assert.Equal((string.Empty, "D2", shown), (Row(0), Row(1), Row(2)));
    }

    [Fact]
    public void Skipping_the_name_is_kept_and_sent_once_and_later_game_overs_only_remind_with_a_toast()
    {
        var toast = NotificationUI.Existing!;
        // The prompt depends on this flag, which is set by hand here in place of a login that
        // found no name.
        PlayFabAuthService.Existing!.askForUserName = true;

        // The return value tells whether the name panel was opened: true now, and false after the
        // skip has been stored.
        Assert.True(Board.ShowNameChangeView());
        Assert.True(Board.SetUsernamePanel!.ActiveFlag);
        Board.SkipUsernameSave();
        _online.Game.Step();
        // The skip is kept twice: as the integer 1 on the device, where -1 would mean never
        // stored, and as the text "true" in the player's backend data.
        Assert.Equal(1, _online.Game.Runtime.Preferences.GetInt(LeaderboardManager.SkipUserNameKey, -1));
        var sent = Assert.Single(_online.Sent(ClientOperations.UpdateUserData)).Read<UpdateUserDataRequest>().Data!;
        Assert.Equal("true", sent["skip_username"]);
        Assert.Equal(LeaderboardManager.UpdateNameToast, toast.notificationMessage!.Content);
        Assert.False(Board.SetUsernamePanel.ActiveFlag);

        // A second skip finds nothing to skip: nothing sent, nothing said.
        toast.HideNotifcation();
        // The toast was cleared just before, so an empty message afterwards proves that this call
        // said nothing, and the request count must still be one.
        Board.SkipUsernameSave();
        _online.Game.Step();
        Assert.Single(_online.Sent(ClientOperations.UpdateUserData));
        Assert.Equal(string.Empty, toast.notificationMessage.Content);

        // The next game over asks no more: a toast only.
        Assert.False(Board.ShowNameChangeView());
        Assert.False(Board.SetUsernamePanel.ActiveFlag);
        Assert.Equal(LeaderboardManager.UpdateNameToast, toast.notificationMessage.Content);
    }

    /// <summary>The analytics events that reached the backend, by their slugs.</summary>
    private List<string> Events() =>
        _online.Sent(ClientOperations.WritePlayerEvent).Select(r => r.Read<WriteClientPlayerEventRequest>().EventName!).ToList();
}
