/*
 * Plays the leaderboard script against a built-in backend filled with known players, then checks
 * what the screen showed. Seed uploads scores that follow from Distance, the script writes one UI
 * dump per board, and Read turns each dump back into rows. Name and Distance feed both the upload
 * and the expected rows, so the two cannot drift apart. The run's own player has to score below
 * all seeded ones, which places it in the pinned row under the list.
 */
using System.Globalization;
using System.Text.Json;
using Orvanta.Backend.Contracts.Account;
using Orvanta.Backend.Contracts.Login;
using Orvanta.Backend.Contracts.Statistics;
using Orvanta.Backend.Contracts.Wire;
using Orvanta.Desktop.Online;
using Orvanta.Desktop.Tests.Support;
using Orvanta.Engine.Scripting;
using Orvanta.Platform.Backend.Http;

namespace Orvanta.Desktop.Tests.Online;

/// <summary>scripts/leaderboards.txt played headless against the built-in backend, seeded with players through its API.</summary>
public sealed class LeaderboardScriptTests
{
    /// <summary>
    /// Must exceed the six rows checked at the top, so that the new player's row falls out of view,
    /// and stay small enough for the lowest daily distance to remain above the run's own.
    /// </summary>
    private const int Players = 12;
    private static readonly string s_script = Path.Combine(RepositoryFolder.Path, "scripts", "leaderboards.txt");

    [Fact]
    public async Task The_boards_script_shows_the_top_rows_the_players_own_rank_and_switches_boards_with_the_tabs()
    {
        using var folder = new TempFolder();
        var data = folder.File("data");
        await using var link = (await BackendLink.ConnectAsync(new CommandLine { DataDir = data }, TextWriter.Null))!;
        // Has to finish before the run, because the script shows the boards as they stand while it
        // plays.
        await Seed(link.Address);
        var dumps = folder.File("boards-");
        // The script names fixed dump paths; swapping their prefix sends the dumps to this test's
        // own folder, where they are read back and then removed with it.
        var script = Script.Parse(File.ReadAllText(s_script).Replace("/tmp/orvanta-boards-", dumps, StringComparison.Ordinal), s_script);
        using var output = new StringWriter();
        using var error = new StringWriter();

        var exitCode = HeadlessRun.Run(new CommandLine { Headless = true, DataDir = data, Seed = 1 }, output, BackendStart.Started(link), script, error);

        Assert.True(exitCode == 0, $"exit code {exitCode}: {error}");
        Assert.Equal("", error.ToString());
        using var line = JsonDocument.Parse(output.ToString());
        // The lowest seeded value is player 12's daily distance, 1500 - 120 = 1380, so the run has
        // to end between 1 and 1379. A longer run would climb past a seeded player and upset the
        // expected rank.
        var own = line.RootElement.GetProperty("bestDistance").GetInt32();
        // Below every seeded distance (the daily ones are the lowest).
        Assert.InRange(own, 1, Distance(Players, 2) - 1);
        // With twelve players above it, the new one is expected at rank 13 on all three boards.
        // The values are strings because the dump holds the text as drawn.
        var ownRow = (Rank: (Players + 1).ToString(CultureInfo.InvariantCulture), Name: "Newcomer", Distance: own.ToString(CultureInfo.InvariantCulture));
        // Each entry ties a dump's file suffix to its tab name and to the column given to
        // Distance. For the global board the first row must read rank 1, Seeded01, 4990.
        foreach (var (board, tab, column) in new[] { ("global", "Global", 0), ("weekly", "Weekly", 1), ("daily", "Daily", 2) })
        {
            var (activeTab, rows, pinned) = Read(dumps + board + ".json");
            Assert.Equal(tab + "LeaderboardActiveButton", activeTab);
            Assert.Equal(Enumerable.Range(1, 6).Select(i => (Rank: i.ToString(CultureInfo.InvariantCulture), Name: Name(i), Distance: Distance(i, column).ToString(CultureInfo.InvariantCulture))), rows.Take(6));
            // The new player stands below every seeded one, out of view: the pinned row under the list shows the rank.
            Assert.Equal(("MasterPayerBottom", ownRow), pinned);
        }
    }

    /// <summary>
    /// Two digits keep the names equally long, as in Seeded01 and Seeded12.
    /// </summary>
    private static string Name(int player) => "Seeded" + player.ToString("00", CultureInfo.InvariantCulture);

    /// <summary>Best, weekly and daily distance of a seeded player: the first leads every board.</summary>
    private static int Distance(int player, int column) => (column switch { 0 => 5000, 1 => 3000, _ => 1500 }) - (player * 10);

    /// <summary>Logs each seeded player in by a custom id, names them and uploads their three distances, as scripts/seed-backend.sh does.</summary>
    private static async Task Seed(Uri address)
    {
        // The players go in through the same HTTP operations that a client uses, not straight into
        // the database.
        using var transport = new HttpBackendTransport(address);
        for (var player = 1; player <= Players; player++)
        {
            // Login is the one call sent without a ticket; it creates the account and returns the
            // ticket that the next two calls need.
            var login = await BackendCall.Send<LoginResult>(transport, ClientOperations.LoginWithCustomID, new LoginWithCustomIDRequest
            {
                TitleId = "orvanta",
                CustomId = "seed-player-" + player.ToString(CultureInfo.InvariantCulture),
                CreateAccount = true,
                Locale = "en-DE",
            }, null);
            var ticket = login.SessionTicket;
            await BackendCall.Send<UpdateUserTitleDisplayNameResult>(transport, ClientOperations.UpdateUserTitleDisplayName, new UpdateUserTitleDisplayNameRequest { DisplayName = Name(player) }, ticket);
            // The columns match those read back later: player 1 uploads 4990, 2990 and 1490.
            await BackendCall.Send<UpdatePlayerStatisticsResult>(transport, ClientOperations.UpdatePlayerStatistics, new UpdatePlayerStatisticsRequest
            {
                Statistics =
                [
                    new StatisticUpdate { StatisticName = StatisticNames.Distance, Value = Distance(player, 0) },
                    new StatisticUpdate { StatisticName = StatisticNames.DistanceWeekly, Value = Distance(player, 1) },
                    new StatisticUpdate { StatisticName = StatisticNames.DistanceDaily, Value = Distance(player, 2) },
                ],
            }, ticket);
        }
    }

    /// <summary>The board's marked tab, its rows top first and the pinned row shown, as the dump lists them.</summary>
    private static (string ActiveTab, List<(string Rank, string Name, string Distance)> Rows, (string Row, (string, string, string) Entry) Pinned) Read(string dump)
    {
        using var document = JsonDocument.Parse(File.ReadAllText(dump));
        // The second and fourth numbers of the rect are taken as top and height. ToList reads them
        // all now, as the searches below go over the elements many times.
        var elements = document.RootElement.EnumerateArray()
            .Select(e => (Name: e.GetProperty("name").GetString()!, Text: e.GetProperty("text").GetString(), Y: e.GetProperty("rect")[1].GetSingle(), Height: e.GetProperty("rect")[3].GetSingle()))
            .ToList();
        // Exactly one tab may carry the active name; none or two would fail here.
        var activeTab = Assert.Single(elements, e => e.Name.EndsWith("LeaderboardActiveButton", StringComparison.Ordinal)).Name;
        // Matched by prefix, because the ending tells which pinned row is shown, and the caller
        // checks for the bottom one.
        var pinnedRow = Assert.Single(elements, e => e.Name.StartsWith("MasterPayer", StringComparison.Ordinal));
        // The dump is a flat list with no parent links, so the parts of a row are joined by their
        // top edge. The exact float comparison relies on rank, name and score sharing the same Y;
        // a part set slightly off would not be found.
        string At(string part, float y) => Assert.Single(elements, e => e.Name == part && e.Y == y).Text!;
        var rows = elements.Where(e => e.Name == "RowRank")
            .Select(e => (Rank: e.Text!, Name: At("RowName", e.Y), Distance: At("RowScore", e.Y), e.Y))
            .ToList();
        // The pinned row's texts have the same names as those in the list, so position tells them
        // apart: its rank lies within the pinned row's height, top edge included and bottom edge
        // not.
        var inPinned = Assert.Single(rows, r => r.Y >= pinnedRow.Y && r.Y < pinnedRow.Y + pinnedRow.Height);
        // The pinned entry is left out by comparing whole tuples, Y included, so a row in the list
        // with the same texts would stay. Sorting by Y puts the top row first, whatever order the
        // dump uses.
        return (activeTab, rows.Where(r => r != inPinned).OrderBy(r => r.Y).Select(r => (r.Rank, r.Name, r.Distance)).ToList(), (pinnedRow.Name, (inPinned.Rank, inPinned.Name, inPinned.Distance)));
    }
}
