/*
 * Tests the limits on statistic values at the update operation: negatives and values over a
 * configured ceiling are refused, values on the limits are stored. The fixture sets a ceiling for
 * Distance only. Each case uses a new player, so whatever the read-back shows was written by that
 * case's single call.
 */
using System.Net;
using Orvanta.Backend.Contracts.Statistics;
using Orvanta.Backend.Contracts.Wire;
using Orvanta.Backend.Hosting;
using Orvanta.Backend.Tests.Support;

namespace Orvanta.Backend.Tests.Statistics;

/// <summary>No statistic takes a negative value; the operator's ceiling per statistic holds; a whole number written as 100.0 is a whole number.</summary>
public class StatisticBoundsTests(StatisticBoundsTests.Fixture backend) : IClassFixture<StatisticBoundsTests.Fixture>
{
    private readonly BackendClient _client = backend.Client;

    public class Fixture : TestBackend
    {
        /// <summary>
        /// The ceiling itself is still allowed: the cases below accept 100000 and refuse 100001.
        /// </summary>
        protected override void Configure(BackendOptions options) => options.StatisticCeilings[StatisticNames.Distance] = 100_000;
    }

    [SkippableTheory]
    [InlineData(StatisticNames.Distance, -1)]
    [InlineData(StatisticNames.DistanceDaily, -50)]
    [InlineData(StatisticNames.Gem, int.MinValue)]
    [InlineData(StatisticNames.Distance, 100_001)]
    [InlineData(StatisticNames.Distance, int.MaxValue)]
    public async Task A_value_out_of_bounds_is_refused_and_no_statistic_of_the_call_is_written(string name, int value)
    {
        // The call puts a valid TotalGames of 3 ahead of the bad entry. If entries were stored one
        // by one, that 3 would show up in the read-back.
        var ticket = await _client.NewPlayerAsync();
        (await _client.CallAsync(ClientOperations.UpdatePlayerStatistics, new UpdatePlayerStatisticsRequest
        {
            Statistics = [new() { StatisticName = StatisticNames.TotalGames, Value = 3 }, new() { StatisticName = name, Value = value }],
        }, ticket)).AssertError(HttpStatusCode.BadRequest, ErrorCodes.InvalidParams);
        Assert.Empty((await _client.CallOkAsync<GetPlayerStatisticsResult>(ClientOperations.GetPlayerStatistics, new GetPlayerStatisticsRequest(), ticket)).Statistics);
    }

    [SkippableTheory]
    [InlineData(StatisticNames.Distance, "100000")]
    [InlineData(StatisticNames.Distance, "100.0")]
    [InlineData(StatisticNames.Distance, "0")]
    [InlineData(StatisticNames.Gem, "2147483647")]
    [InlineData(StatisticNames.Gem, "2.5e3")]
    public async Task Values_within_bounds_are_taken_as_whole_numbers(string name, string json)
    {
        var ticket = await _client.NewPlayerAsync();
        // Sent as raw JSON because the typed request carries an int and could not express 100.0 or
        // 2.5e3.
        await _client.CallOkAsync<UpdatePlayerStatisticsResult>(ClientOperations.UpdatePlayerStatistics,
            $$"""{"Statistics":[{"StatisticName":"{{name}}","Value":{{json}}}]}""", ticket);
        var stored = Assert.Single((await _client.CallOkAsync<GetPlayerStatisticsResult>(ClientOperations.GetPlayerStatistics,
            new GetPlayerStatisticsRequest { StatisticNames = [name] }, ticket)).Statistics);
        // Works out the expected int from the same text, so 2.5e3 must be stored as 2500. A double
        // holds every int exactly, so 2147483647 survives the cast.
        Assert.Equal((name, (int)double.Parse(json, System.Globalization.CultureInfo.InvariantCulture)), (stored.StatisticName, stored.Value));
    }
}
