using Orvanta.Engine.Objects;
using Orvanta.Engine.UI;
using Orvanta.Game.Online;

namespace Orvanta.Game.Tests.Online;

/// <summary>The board list on screen: its rows, the player's highlighted row and the pinned rows that stand in for it.</summary>
public sealed class LeaderboardListTests : IDisposable
{
    private readonly OnlineFixture _online = new();

    public LeaderboardListTests()
    {
        _online.AnswerDeviceLogins();
        _online.AnswerEverythingElse();
        _online.BootGameScene();
    }

    public void Dispose() => _online.Dispose();

    private static LeaderboardManager Board => LeaderboardManager.Existing!;

    private static ScrollList List => LeaderboardDataController.Existing!.scroller!;

    /// <summary>Opens the boards from the menu and lets every answer and the list's first layout pass.</summary>
    private void Open(BoardAnswers answers, int leaderboardCount = 100)
    {
        answers.AttachTo(_online.Transport);
        Board.LeaderboardCount = leaderboardCount;
        Board.OpenFromMenu();
        _online.Game.Step(10);
    }

    /// <summary>Scrolls a row at a time, a frame per row, as the wheel does, until the row is the first one in view.</summary>
    private void ScrollTo(int firstRow)
    {
        var target = Math.Min(firstRow * List.ItemHeight, List.MaxScrollPosition);
        while (List.ScrollPosition != target)
        {
            List.Scroll(Math.Clamp(target - List.ScrollPosition, -List.ItemHeight, List.ItemHeight));
            _online.Game.Step();
        }
    }

    private static string Pinned() => (Board.MasterPayerTop!.ActiveFlag, Board.MasterPayerBottom!.ActiveFlag) switch
    {
        (true, true) => "both",
        (true, false) => "top",
        (false, true) => "bottom",
        _ => "none",
    };

    private static string TextOf(SceneObject row, string part) => row.FindChild(part)!.GetComponent<Text>()!.Content;

    /// <summary>The rows in view, top first, as "rank name distance".</summary>
    private static List<string> Rows() => List.Items
        .Where(List.IsItemInUse)
        .OrderBy(List.IndexOfItem)
        .Select(r => TextOf(r, "RowRank") + " " + TextOf(r, "RowName") + " " + TextOf(r, "RowScore"))
        .ToList();

    private static List<string> HighlightedRanks() => List.Items
        .Where(r => List.IsItemInUse(r) && r.FindChild("Highlight")!.ActiveFlag)
        .Select(r => TextOf(r, "RowRank"))
        .ToList();

    [Fact]
    public void A_board_shows_its_rows_with_1_based_ranks_and_plain_distances()
    {
        Open(BoardAnswers.Everywhere(rows: 50, ownPosition: 2));

        Assert.True(Board.DailyLeaderboardActiveButton!.ActiveFlag);
        Assert.Equal(["1 D1 20000", "2 D2 19990", "3 Me 19980", "4 D4 19970"], Rows().Take(4));
        Assert.Equal(["3"], HighlightedRanks());
        Assert.Equal("none", Pinned());
    }

    /// <summary>
    /// Each step scrolls to a first row ("20") and names the pinned row then shown; the own row,
    /// when in view, is the one highlighted row.
    /// </summary>
    [Theory]
    [InlineData(2, 100, "0:none 20:top 10:top 2:none 0:none")]
    [InlineData(0, 100, "0:none 1:top 0:none")]
    [InlineData(29, 100, "0:bottom 22:bottom 23:none 29:none 30:top 43:top 25:none 0:bottom")]
    [InlineData(49, 100, "0:bottom 43:none 0:bottom")]
    [InlineData(120, 50, "0:bottom 43:bottom 0:bottom")]
    public void The_own_row_out_of_view_is_pinned_on_its_side(int ownPosition, int leaderboardCount, string steps)
    {
        Open(BoardAnswers.Everywhere(rows: 50, ownPosition), leaderboardCount);
        var rank = (ownPosition + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

        foreach (var step in steps.Split(' '))
        {
            var (row, expected) = (int.Parse(step.Split(':')[0], System.Globalization.CultureInfo.InvariantCulture), step.Split(':')[1]);
            ScrollTo(row);

            Assert.True(expected == Pinned(), $"at row {row}: expected {expected}, shown {Pinned()}");
            var pinned = expected == "top" ? Board.MasterPayerTop! : Board.MasterPayerBottom!;
            if (expected != "none")
            {
                Assert.Equal((rank, "Me"), (TextOf(pinned, "RowRank"), TextOf(pinned, "RowName")));
            }
            var ownInView = List.FirstVisibleIndex <= ownPosition && ownPosition <= List.LastVisibleIndex;
            Assert.Equal(ownInView ? [rank] : [], HighlightedRanks());
        }
    }

    /// <summary>From a long board scrolled away from the player's row to another board of a few rows or none.</summary>
    [Theory]
    [InlineData(0, 0, false, "none", "")]
    [InlineData(1, 0, true, "none", "1 Me 20000")]
    [InlineData(1, 5, true, "bottom", "1 W1 20000")]
    [InlineData(3, 1, true, "none", "1 W1 20000|2 Me 19990|3 W3 19980")]
    public void A_short_or_empty_board_shows_its_rows_and_jumps_only_when_it_has_some(int rows, int ownPosition, bool jumps, string pinned, string shown)
    {
        var answers = BoardAnswers.Everywhere(rows: 50, ownPosition: 2).Set(Orvanta.Backend.Contracts.Statistics.StatisticNames.DistanceWeekly, rows, ownPosition);
        Open(answers);
        ScrollTo(20);
        Assert.Equal("top", Pinned());

        Board.WeeklyLeaderboardButton!.GetComponent<Button>()!.Press();

        Assert.Equal(jumps, LeaderboardDataController.Existing!.IsInvokePending(nameof(LeaderboardDataController.DelayedProcess)));
        _online.Game.Step(3);
        Assert.Equal(0f, List.ScrollPosition);
        Assert.Equal(shown, string.Join("|", Rows()));
        Assert.Equal(pinned, Pinned());
        Assert.Empty(_online.LinesAt(Engine.Diagnostics.LogLevel.Error));
    }

    /// <summary>The own row's rank change since the previous load, on the row in the list (position 4) or the pinned one (position 7).</summary>
    [Theory]
    [InlineData(7, 4, "+3")]
    [InlineData(4, 7, "-3")]
    [InlineData(4, 4, "")]
    [InlineData(7, 7, "")]
    public void The_second_load_shows_how_far_the_player_moved_since_the_first(int first, int second, string mark)
    {
        var answers = BoardAnswers.Everywhere(rows: 50, ownPosition: first);
        Open(answers);
        Assert.Equal("", OwnMarks());
        Board.CloseLeaderboard();

        foreach (var statistic in BoardAnswers.Statistics)
        {
            answers.Set(statistic, 50, second);
        }
        Board.OpenFromMenu();
        _online.Game.Step(10);

        Assert.Equal(mark, OwnMarks());
        Board.GlobalLeaderboardButton!.GetComponent<Button>()!.Press();
        _online.Game.Step(3);
        Assert.Equal(mark, OwnMarks());
    }

    /// <summary>The shown rank-change marks of the player's row: the highlighted row in view, else the pinned one.</summary>
    private static string OwnMarks()
    {
        var row = List.Items.FirstOrDefault(r => List.IsItemInUse(r) && r.FindChild("Highlight")!.ActiveFlag)
            ?? (Board.MasterPayerTop!.ActiveFlag ? Board.MasterPayerTop : Board.MasterPayerBottom!);
        Assert.True(row.ActiveFlag, "the player's row shows nowhere");
        var up = row.FindChild("RankUp")!;
        var down = row.FindChild("RankDown")!;
        return (up.ActiveFlag ? TextOf(row, "RankUp") : "") + (down.ActiveFlag ? TextOf(row, "RankDown") : "");
    }
}
