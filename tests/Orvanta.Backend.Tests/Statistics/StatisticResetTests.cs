/*
 * Covers how repeated posts combine into one stored value and how the weekly and daily boards
 * start over. The first test posts rising and falling values and reads them back. The second moves
 * the backend's manual clock across day and week boundaries, logs the same device in again at each
 * stop, and checks values, board versions and the next reset time. Its steps build on each other,
 * since versions are compared with those read at the start.
 */
using Orvanta.Backend.Contracts.Statistics;
using Orvanta.Backend.Tests.Support;

namespace Orvanta.Backend.Tests.Statistics;

/// <summary>How statistics aggregate, and the weekly and daily resets at their UTC boundaries.</summary>
public class StatisticResetTests(TestBackend backend) : IClassFixture<TestBackend>
{
    private readonly BackendClient _client = backend.Client;

    [SkippableFact]
    public async Task Distance_statistics_keep_the_maximum_and_the_others_the_last_value()
    {
        var ticket = await _client.NewPlayerAsync();
        // The highest value, 200, is not the last, 150, so the two ways of aggregating give
        // different results.
        foreach (var value in new[] { 100, 50, 200, 150 })
        {
            await _client.Post(ticket, (StatisticNames.Distance, value), (StatisticNames.DistanceWeekly, value),
                (StatisticNames.DistanceDaily, value), (StatisticNames.Gem, value), (StatisticNames.SessionCount, value));
        }
        Assert.Equal(200, await _client.Own(ticket, StatisticNames.Distance));
        Assert.Equal(200, await _client.Own(ticket, StatisticNames.DistanceWeekly));
        Assert.Equal(200, await _client.Own(ticket, StatisticNames.DistanceDaily));
        Assert.Equal(150, await _client.Own(ticket, StatisticNames.Gem));
        Assert.Equal(150, await _client.Own(ticket, StatisticNames.SessionCount));

        // Several updates of one statistic in one call apply in order.
        await _client.Post(ticket, (StatisticNames.Distance, 300), (StatisticNames.Distance, 250), (StatisticNames.Gem, 7), (StatisticNames.Gem, 3));
        Assert.Equal(300, await _client.Own(ticket, StatisticNames.Distance));
        Assert.Equal(3, await _client.Own(ticket, StatisticNames.Gem));
    }

    [SkippableFact]
    public async Task Weekly_resets_on_Monday_and_daily_at_midnight_UTC_while_distance_stays()
    {
        // One device for the whole test, so each login returns to the same player and its earlier
        // values.
        var device = "device-" + Guid.NewGuid();
        // Tickets live a day, so each jump of the clock logs in again.
        async Task<string> At(DateTime moment)
        {
            // The clock moves before the login, so the new ticket is issued at the new time.
            backend.Clock.Set(moment);
            return (await _client.LoginDeviceAsync(device)).SessionTicket;
        }

        // One second before the boundary. Midnight into Monday ends the day and the week together,
        // so both boards name the same next reset.
        var sunday = new DateTime(2026, 3, 8, 23, 59, 59, DateTimeKind.Utc);
        var monday = new DateTime(2026, 3, 9, 0, 0, 0, DateTimeKind.Utc);
        var ticket = await At(sunday);
        await _client.Post(ticket, (StatisticNames.Distance, 500), (StatisticNames.DistanceWeekly, 500), (StatisticNames.DistanceDaily, 500));

        var weekly = await _client.Top(ticket, StatisticNames.DistanceWeekly);
        var daily = await _client.Top(ticket, StatisticNames.DistanceDaily);
        var global = await _client.Top(ticket, StatisticNames.Distance);
        Assert.Equal(500, Assert.Single(weekly.Leaderboard).StatValue);
        Assert.Equal(monday, weekly.NextReset);
        Assert.Equal(monday, daily.NextReset);
        // The all-time board has no period: no next reset, and its version stays at 0.
        Assert.Null(global.NextReset);
        Assert.Equal(0, global.Version);
        // Remembered so that later checks count from here and need not know the absolute version
        // numbers.
        var (weekVersion, dayVersion) = (weekly.Version, daily.Version);

        // One tick, 100 nanoseconds, before midnight still belongs to the old periods.
        ticket = await At(monday.AddTicks(-1));
        Assert.Equal(500, await _client.Own(ticket, StatisticNames.DistanceWeekly));
        Assert.Equal(500, await _client.Own(ticket, StatisticNames.DistanceDaily));

        // Midnight itself already belongs to the new periods: both boards are empty and each
        // version has gone up by one.
        ticket = await At(monday);
        weekly = await _client.Top(ticket, StatisticNames.DistanceWeekly);
        daily = await _client.Top(ticket, StatisticNames.DistanceDaily);
        Assert.Empty(weekly.Leaderboard);
        Assert.Empty(daily.Leaderboard);
        Assert.Equal(weekVersion + 1, weekly.Version);
        Assert.Equal(dayVersion + 1, daily.Version);
        Assert.Equal(monday.AddDays(7), weekly.NextReset);
        Assert.Equal(monday.AddDays(1), daily.NextReset);
        Assert.Equal(500, Assert.Single((await _client.Top(ticket, StatisticNames.Distance)).Leaderboard).StatValue);

        // A new version keeps its own maximum, lower than last week's.
        await _client.Post(ticket, (StatisticNames.Distance, 300), (StatisticNames.DistanceWeekly, 300), (StatisticNames.DistanceDaily, 300));
        // 300 does not beat the all-time 500 but is the best of the new week, so the same post
        // leaves different values on the two boards.
        Assert.Equal(500, await _client.Own(ticket, StatisticNames.Distance));
        Assert.Equal(300, await _client.Own(ticket, StatisticNames.DistanceWeekly));

        // Tuesday: only the daily board starts again.
        ticket = await At(monday.AddDays(1).AddTicks(-1));
        Assert.Equal(300, await _client.Own(ticket, StatisticNames.DistanceDaily));
        ticket = await At(monday.AddDays(1));
        Assert.Empty((await _client.Top(ticket, StatisticNames.DistanceDaily)).Leaderboard);
        // The board lists nobody, yet the view around the player still returns the player, with
        // value 0.
        Assert.Equal(0, await _client.Own(ticket, StatisticNames.DistanceDaily));
        Assert.Equal(300, await _client.Own(ticket, StatisticNames.DistanceWeekly));
        Assert.Equal(dayVersion + 2, (await _client.Top(ticket, StatisticNames.DistanceDaily)).Version);

        // A whole idle week later both boards are empty again, and the versions count every boundary passed.
        ticket = await At(monday.AddDays(14).AddHours(5));
        var later = await _client.Top(ticket, StatisticNames.DistanceWeekly);
        Assert.Empty(later.Leaderboard);
        // Mondays passed since the start are 9, 16 and 23 March, hence 3, though nobody posted in
        // the last of those weeks.
        Assert.Equal(weekVersion + 3, later.Version);
        // Midnights from 9 to 23 March make 15.
        Assert.Equal(dayVersion + 15, (await _client.Top(ticket, StatisticNames.DistanceDaily)).Version);
    }
}
