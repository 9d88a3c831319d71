using System.Net;
using Orvanta.Backend.Contracts.Statistics;
using Orvanta.Backend.Contracts.Wire;
using Orvanta.Backend.Hosting;
using Orvanta.Backend.Tests.Support;

namespace Orvanta.Backend.Tests.Login;

/// <summary>Tickets end with their lifetime, and within a few seconds of being expired or revoked in the database.</summary>
public class SessionTests(SessionTests.Fixture backend) : IClassFixture<SessionTests.Fixture>
{
    private static readonly UpdatePlayerStatisticsRequest Update = new() { Statistics = [new() { StatisticName = StatisticNames.Gem, Value = 1 }] };

    private readonly BackendClient _client = backend.Client;

    public class Fixture : TestBackend
    {
        protected override void Configure(BackendOptions options)
        {
            options.SessionLifetime = TimeSpan.FromHours(2);
            options.SessionRecheckInterval = TimeSpan.FromSeconds(5);
        }
    }

    [SkippableFact]
    public async Task A_ticket_works_until_its_lifetime_ends_and_then_is_InvalidSessionTicket()
    {
        var ticket = await _client.NewPlayerAsync();
        backend.Clock.Advance(TimeSpan.FromHours(2) - TimeSpan.FromSeconds(1));
        await _client.CallOkAsync<UpdatePlayerStatisticsResult>(ClientOperations.UpdatePlayerStatistics, Update, ticket);
        backend.Clock.Advance(TimeSpan.FromSeconds(1));
        (await _client.CallAsync(ClientOperations.UpdatePlayerStatistics, Update, ticket))
            .AssertError(HttpStatusCode.Unauthorized, ErrorCodes.InvalidSessionTicket);
    }

    [SkippableTheory]
    [InlineData("UPDATE sessions SET expires_at = 0")]
    [InlineData("DELETE FROM sessions")]
    public async Task A_ticket_expired_or_revoked_in_the_database_stops_working_once_the_cache_asks_again(string change)
    {
        var ticket = await _client.NewPlayerAsync();
        await _client.CallOkAsync<UpdatePlayerStatisticsResult>(ClientOperations.UpdatePlayerStatistics, Update, ticket);
        backend.Execute(change);

        backend.Clock.Advance(TimeSpan.FromSeconds(5));
        (await _client.CallAsync(ClientOperations.UpdatePlayerStatistics, Update, ticket))
            .AssertError(HttpStatusCode.Unauthorized, ErrorCodes.InvalidSessionTicket);
    }
}
