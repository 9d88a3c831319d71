/*
 * Runs leaderboard queries against a live test backend and compares order, values, positions and
 * profiles with boards worked out by hand. Tests create accounts through Players or a device
 * login, post values with the returned tickets, then read back through Top (a slice of the board)
 * or Around (a window about one player). AssertAgree ties the two reads together by checking that
 * they give a player the same position. Posts are awaited one after another, because their order
 * of arrival decides ties. The backend is shared by the whole class, so values posted by one test
 * are still there for the next.
 */
using System.Net;
using Orvanta.Backend.Contracts.Account;
using Orvanta.Backend.Contracts.Leaderboards;
using Orvanta.Backend.Contracts.Statistics;
using Orvanta.Backend.Contracts.Wire;
using Orvanta.Backend.Tests.Support;

namespace Orvanta.Backend.Tests.Leaderboards;

/// <summary>
/// Top-of-board and around-player queries: 0-based positions, ties to whoever reached the value
/// first, profiles with display name and country. Each test owns one statistic, so boards do not mix.
/// </summary>
public class LeaderboardTests(TestBackend backend) : IClassFixture<TestBackend>
{
    private readonly BackendClient _client = backend.Client;

    [SkippableFact]
    public async Task The_top_orders_by_value_then_by_who_reached_it_first()
    {
        const string board = StatisticNames.Distance;
        // A locale belongs to the player at the same index, so b gets "de-DE" and the country DE,
        // while d logs in with no locale at all.
        var players = await Players(6, ["en-GB", "de-DE", "fr_FR", null, "pt-BR", "ja"]);
        var (a, b, c, d, e, f) = (players[0], players[1], players[2], players[3], players[4], players[5]);
        // The order of these posts is the tie-break: b reaches 500 before e, and 300 is reached by
        // a first, by c with its second post, and by f last. Reordering them changes the expected
        // board.
        await _client.Post(a.Ticket, (board, 300));
        await _client.Post(b.Ticket, (board, 500));
        await _client.Post(c.Ticket, (board, 200));
        await _client.Post(c.Ticket, (board, 300));
        await _client.Post(d.Ticket, (board, 100));
        await _client.Post(e.Ticket, (board, 500));
        await _client.Post(f.Ticket, (board, 300));
        // Repeating or falling short of one's best changes neither value nor place.
        await _client.Post(a.Ticket, (board, 300));
        // 250 beats c's first post of 200 but not its best of 300, so c must stay between a and f.
        await _client.Post(c.Ticket, (board, 250));

        var top = await _client.Top(a.Ticket, board, profile: Boards.NameAndLocations);
        // b and e share 500, then a, c and f share 300, and d closes with 100. Positions still run
        // 0 to 5 without gaps, so tied players do not share one.
        Assert.Equal([b.Id, e.Id, a.Id, c.Id, f.Id, d.Id], top.Leaderboard.Select(x => x.PlayFabId));
        Assert.Equal([500, 500, 300, 300, 300, 100], top.Leaderboard.Select(x => x.StatValue));
        Assert.Equal([0, 1, 2, 3, 4, 5], top.Leaderboard.Select(x => x.Position));
        var first = top.Leaderboard[0];
        Assert.Equal(b.Name, first.DisplayName);
        Assert.Equal(b.Name, first.Profile!.DisplayName);
        Assert.Equal(b.Id, first.Profile.PlayerId);
        Assert.Equal("DE", Assert.Single(first.Profile.Locations!).CountryCode);
        // Without a known country the profile has no Locations at all; "ja" names no region, so no country either.
        Assert.Null(top.Leaderboard[5].Profile!.Locations);
        // Index 4 is f, who logged in with "ja"; index 5, checked just before, is d, who gave no
        // locale.
        Assert.Null(top.Leaderboard[4].Profile!.Locations);
        // This board has no scheduled reset: it stays at version 0 and reports no next one, unlike
        // the weekly board, where NextReset is set.
        Assert.Equal(0, top.Version);
        Assert.Null(top.NextReset);

        // Positions count from the top of the whole board, not of the page: start 2 with three
        // rows gives 2, 3 and 4. No profile was asked for, so the rows carry none. A start of 6
        // lies one past the last position and yields an empty list, not an error.
        var page = await _client.Top(a.Ticket, board, start: 2, count: 3);
        Assert.Equal([a.Id, c.Id, f.Id], page.Leaderboard.Select(x => x.PlayFabId));
        Assert.Equal([2, 3, 4], page.Leaderboard.Select(x => x.Position));
        Assert.All(page.Leaderboard, x => Assert.Null(x.Profile));
        Assert.Empty((await _client.Top(a.Ticket, board, start: 6)).Leaderboard);
    }

    [SkippableFact]
    public async Task Around_player_centres_the_player_and_shifts_at_the_ends_of_the_board()
    {
        const string board = StatisticNames.DistanceWeekly;
        // Without locales Players logs everyone in as "sv-SE", which is where the "SE" expected
        // below comes from.
        var players = await Players(11);
        for (var i = 0; i < players.Count; i++)
            await _client.Post(players[i].Ticket, (board, 100 * (i + 1)));
        // Descending values: player i stands at position 10 - i.
        var middle = players[5];

        // The middle player has 600 and stands at position 5. Five rows leave two on either side,
        // so the window is 3 to 7, with values from 800 down to 400 and the player at index 2.
        var around = await _client.Around(middle.Ticket, board, 5, profile: Boards.NameAndLocations);
        Assert.Equal([3, 4, 5, 6, 7], around.Leaderboard.Select(x => x.Position));
        Assert.Equal([800, 700, 600, 500, 400], around.Leaderboard.Select(x => x.StatValue));
        Assert.Equal(middle.Id, around.Leaderboard[2].PlayFabId);
        Assert.Equal(middle.Name, around.Leaderboard[2].Profile!.DisplayName);
        Assert.Equal("SE", Assert.Single(around.Leaderboard[2].Profile!.Locations!).CountryCode);
        Assert.NotNull(around.NextReset);

        // With room for one row the window is the player alone, which makes this the way to ask
        // for somebody's own position.
        var own = Assert.Single((await _client.Around(middle.Ticket, board, 1)).Leaderboard);
        Assert.Equal((middle.Id, 5, 600), (own.PlayFabId, own.Position, own.StatValue));

        // The leader has nobody above, so the window moves down and still fills five rows, 0 to 4,
        // with the leader at index 0. The last player, at position 10, gets the mirror case: 6 to
        // 10, standing at index 4.
        var best = await _client.Around(players[10].Ticket, board, 5);
        Assert.Equal([0, 1, 2, 3, 4], best.Leaderboard.Select(x => x.Position));
        Assert.Equal(players[10].Id, best.Leaderboard[0].PlayFabId);
        var worst = await _client.Around(players[0].Ticket, board, 5);
        Assert.Equal([6, 7, 8, 9, 10], worst.Leaderboard.Select(x => x.Position));
        Assert.Equal(players[0].Id, worst.Leaderboard[4].PlayFabId);

        // Another player's neighbourhood, asked for by id; an even count gives the extra row below.
        var other = await _client.Around(middle.Ticket, board, 4, playFabId: players[8].Id);
        // Player 8 has 900 and stands at position 2. Of four rows one goes above and two below,
        // giving 1 to 4 with that player at index 1. The ticket is still the middle player's, so
        // the id in the request decides whose window it is.
        Assert.Equal([1, 2, 3, 4], other.Leaderboard.Select(x => x.Position));
        Assert.Equal(players[8].Id, other.Leaderboard[1].PlayFabId);
        (await _client.CallAsync(ClientOperations.GetLeaderboardAroundPlayer,
            new GetLeaderboardAroundPlayerRequest { StatisticName = board, PlayFabId = "0000000000000000" }, middle.Ticket))
            .AssertError(HttpStatusCode.BadRequest, ErrorCodes.AccountNotFound);

        // A player without a value stands after everyone who has one.
        var newcomer = (await Players(1))[0];
        // Eleven players hold values at positions 0 to 10, so the newcomer is placed at 11 with
        // value 0. The window of three shifts up to 9, 10 and 11 because nothing lies below.
        var last = await _client.Around(newcomer.Ticket, board, 3);
        Assert.Equal([9, 10, 11], last.Leaderboard.Select(x => x.Position));
        Assert.Equal((newcomer.Id, 0), (last.Leaderboard[2].PlayFabId, last.Leaderboard[2].StatValue));
    }

    [SkippableFact]
    public async Task Around_player_among_equal_values_keeps_the_order_of_arrival()
    {
        const string board = StatisticNames.DistanceDaily;
        var players = await Players(5);
        // Player 4 leads with 900, then players 0 to 3 reach 500 in list order. The board is
        // therefore 4, 0, 1, 2, 3, and the tie fills positions 1 to 4.
        await _client.Post(players[4].Ticket, (board, 900));
        for (var i = 0; i < 4; i++)
            await _client.Post(players[i].Ticket, (board, 500));

        // Player 2 stands at position 3, so three rows cover 2 to 4, and both neighbours hold the
        // same value. Only the order of arrival can put them in the right places.
        var around = await _client.Around(players[2].Ticket, board, 3);
        Assert.Equal([players[1].Id, players[2].Id, players[3].Id], around.Leaderboard.Select(x => x.PlayFabId));
        Assert.Equal([2, 3, 4], around.Leaderboard.Select(x => x.Position));
        // Neighbours come from the tie and from beyond it in one answer.
        var wide = await _client.Around(players[1].Ticket, board, 5);
        Assert.Equal([players[4].Id, players[0].Id, players[1].Id, players[2].Id, players[3].Id], wide.Leaderboard.Select(x => x.PlayFabId));
        Assert.Equal([900, 500, 500, 500, 500], wide.Leaderboard.Select(x => x.StatValue));
        var top = await _client.Top(players[0].Ticket, board);
        Assert.Equal([players[4].Id, players[0].Id, players[1].Id, players[2].Id, players[3].Id], top.Leaderboard.Select(x => x.PlayFabId));
        // The full read here comes before the posts that follow, so a rank remembered from it
        // would show up as a wrong position later.
        await AssertAgree(players, board, [players[4].Id, players[0].Id, players[1].Id, players[2].Id, players[3].Id]);

        // Moves after the board has been read: the last of the tied players overtakes everyone, the first falls behind nobody.
        await _client.Post(players[3].Ticket, (board, 950));
        // 400 is below the 500 this player already has, so the best value stays and with it the
        // place ahead of players 1 and 2.
        await _client.Post(players[0].Ticket, (board, 400));
        await AssertAgree(players, board, [players[3].Id, players[4].Id, players[0].Id, players[1].Id, players[2].Id]);
        // Player 1 catches up with player 4 at 900 but arrives later, so it lands right behind:
        // 950, 900, 900, 500, 500.
        await _client.Post(players[1].Ticket, (board, 900));
        await AssertAgree(players, board, [players[3].Id, players[4].Id, players[1].Id, players[0].Id, players[2].Id]);
    }

    /// <summary>Both the page and the player's own entry, which may take names and countries from what the pages keep.</summary>
    [SkippableFact]
    public async Task A_page_read_again_shows_every_change_of_value_name_and_country()
    {
        const string board = StatisticNames.Gem;
        // The device id is kept because the second login below must reach the same account with
        // another locale, not create a new one.
        var device = "device-" + Guid.NewGuid();
        var login = await _client.LoginDeviceAsync(device, "en-GB");
        var other = (await Players(1))[0];
        await _client.Post(login.SessionTicket, (board, 10));
        await _client.Post(other.Ticket, (board, 20));
        // Reads the player's entry twice, from the page as seen by the other player and from its
        // own window of one row, and requires both to agree before returning it. The Locations
        // index needs a known country, so the logins in this test must name a region.
        async Task<PlayerLeaderboardEntry> Mine()
        {
            var top = await _client.Top(other.Ticket, board, profile: Boards.NameAndLocations);
            var entry = top.Leaderboard.Single(x => x.PlayFabId == login.PlayFabId);
            var own = Assert.Single((await _client.Around(login.SessionTicket, board, 1, profile: Boards.NameAndLocations)).Leaderboard);
            Assert.Equal((entry.Position, entry.StatValue, entry.DisplayName, entry.Profile!.Locations![0].CountryCode),
                (own.Position, own.StatValue, own.DisplayName, own.Profile!.Locations![0].CountryCode));
            return entry;
        }

        // 10 stands behind the other player's 20, hence position 1. These calls also read the page
        // before the first change, so the later checks cover a repeated read.
        Assert.Equal((1, 10, "GB"), ((await Mine()).Position, (await Mine()).StatValue, (await Mine()).Profile!.Locations![0].CountryCode));
        // 30 passes the other player's 20, so both the value and the position must change, from 1
        // to 0.
        await _client.Post(login.SessionTicket, (board, 30));
        Assert.Equal((0, 30), ((await Mine()).Position, (await Mine()).StatValue));
        await _client.CallOkAsync<UpdateUserTitleDisplayNameResult>(ClientOperations.UpdateUserTitleDisplayName,
            new UpdateUserTitleDisplayNameRequest { DisplayName = "Renamed " + login.PlayFabId[..6] }, login.SessionTicket);
        Assert.Equal("Renamed " + login.PlayFabId[..6], (await Mine()).Profile!.DisplayName);
        // Nothing is posted here: logging in again from the same device with another locale is
        // enough to change the country shown on the board.
        await _client.LoginDeviceAsync(device, "pt-BR");
        Assert.Equal("BR", Assert.Single((await Mine()).Profile!.Locations!).CountryCode);
    }

    /// <summary>
    /// Pages read before each change (so kept where pages are kept) show every change after it:
    /// moves up, down, within one page and across several, a newcomer and a new value in place.
    /// </summary>
    [SkippableFact]
    public async Task Every_page_kept_before_a_move_shows_the_ranks_after_it()
    {
        // Unlike the distance boards, this statistic takes a lower value too: the moves below post
        // values such as 5 and 1 and expect the player to drop.
        const string board = StatisticNames.SessionDuration;
        var players = new List<(string Ticket, string Id)>();
        var values = new Dictionary<string, int>();
        for (var i = 0; i < 230; i++)
        {
            var login = await _client.LoginDeviceAsync("device-" + Guid.NewGuid());
            players.Add((login.SessionTicket, login.PlayFabId));
            // Values start 100 apart, so player i begins at rank i with 100,000 - 100 * i, and the
            // last one, player 229, has 77,100. The gaps leave room to place a moved player
            // between two others without a tie.
            await _client.Post(login.SessionTicket, (board, values[login.PlayFabId] = 100_000 - (100 * i)));
        }
        (int Start, int Count)[] pages = [(0, 100), (100, 100), (200, 100), (190, 20), (0, 10)];
        // Works out the board from the values dictionary and compares it with each page. Sorting
        // by value alone is enough only while no two values are equal, since arrival order is not
        // recorded here. Skip and Take shorten the expected page at the end: start 200 with count
        // 100 expects 30 rows.
        async Task AssertPages()
        {
            var order = values.OrderByDescending(v => v.Value).Select(v => v.Key).ToList();
            foreach (var (start, count) in pages)
            {
                var page = await _client.Top(players[0].Ticket, board, start, count);
                var expected = order.Skip(start).Take(count).ToList();
                Assert.Equal(expected, page.Leaderboard.Select(x => x.PlayFabId));
                Assert.Equal(expected.Select(id => values[id]), page.Leaderboard.Select(x => x.StatValue));
                Assert.Equal(Enumerable.Range(start, expected.Count), page.Leaderboard.Select(x => x.Position));
            }
        }
        // The rank is an index into the players list, so it names the player's starting rank and
        // not the present one. The value goes into the dictionary and to the backend together,
        // before the pages are compared.
        async Task Move(int rank, int value)
        {
            var (ticket, id) = players[rank];
            await _client.Post(ticket, (board, values[id] = value));
            await AssertPages();
        }

        await AssertPages();
        // From 78,000 at rank 220 down to the very end, a move that stays inside the last page.
        await Move(220, 5);
        // From 85,000 up to between player 5 (99,500) and player 6 (99,400), so ranks shift on
        // both the second and the first page.
        await Move(150, 99_450);
        // From 95,000 to below even the 5 posted above, crossing from the first page to the last.
        await Move(50, 1);
        // 99,000 becomes 98,950, still above player 11's 98,900: the value changes and the rank
        // does not.
        await Move(10, 98_950);
        // 77,050 falls just under player 229's 77,100 but stays above the two players at 5 and 1.
        await Move(199, 77_050);
        var newcomer = await _client.LoginDeviceAsync("device-" + Guid.NewGuid());
        players.Add((newcomer.SessionTicket, newcomer.PlayFabId));
        // The newcomer was just appended, so Count - 1 is its index. 88,050 puts it between 88,100
        // and 88,000, in the middle of the board, and the total grows to 231.
        await Move(players.Count - 1, 88_050);
    }

    /// <summary>
    /// 0 and 101 sit directly outside the two ends of the allowed range, and -1 covers negatives.
    /// Both queries must refuse them with the same error, not clamp the count.
    /// </summary>
    [SkippableTheory]
    [InlineData(0)]
    [InlineData(101)]
    [InlineData(-1)]
    public async Task MaxResultsCount_outside_1_to_100_is_refused(int count)
    {
        var ticket = await _client.NewPlayerAsync();
        (await _client.CallAsync(ClientOperations.GetLeaderboard,
            new GetLeaderboardRequest { StatisticName = StatisticNames.Distance, MaxResultsCount = count }, ticket))
            .AssertError(HttpStatusCode.BadRequest, ErrorCodes.InvalidParams);
        (await _client.CallAsync(ClientOperations.GetLeaderboardAroundPlayer,
            new GetLeaderboardAroundPlayerRequest { StatisticName = StatisticNames.Distance, MaxResultsCount = count }, ticket))
            .AssertError(HttpStatusCode.BadRequest, ErrorCodes.InvalidParams);
    }

    /// <summary>The top has this order, and every player's own entry shows the same position.</summary>
    private async Task AssertAgree(List<(string Ticket, string Id, string Name)> players, string board, string[] order)
    {
        var top = await _client.Top(players[0].Ticket, board);
        Assert.Equal(order, top.Leaderboard.Select(x => x.PlayFabId));
        foreach (var player in players)
        {
            // IndexOf gives -1 for a player missing from the expected order, which no position can
            // match, so the order has to name all the players passed in.
            var own = Assert.Single((await _client.Around(player.Ticket, board, 1)).Leaderboard);
            Assert.Equal(Array.IndexOf(order, player.Id), own.Position);
        }
    }

    /// <summary>
    /// Creates accounts in list order, each from a fresh device and with a display name made from
    /// its id. Nobody has a value yet. A given locales array needs at least count entries; a null
    /// entry means a login without a locale, while a null array means "sv-SE" for everyone.
    /// </summary>
    private async Task<List<(string Ticket, string Id, string Name)>> Players(int count, string?[]? locales = null)
    {
        var players = new List<(string, string, string)>();
        for (var i = 0; i < count; i++)
        {
            var login = await _client.LoginDeviceAsync("device-" + Guid.NewGuid(), locales is null ? "sv-SE" : locales[i]);
            var name = "P" + login.PlayFabId[..10];
            await _client.CallOkAsync<UpdateUserTitleDisplayNameResult>(ClientOperations.UpdateUserTitleDisplayName,
                new UpdateUserTitleDisplayNameRequest { DisplayName = name }, login.SessionTicket);
            players.Add((login.SessionTicket, login.PlayFabId, name));
        }
        return players;
    }
}
