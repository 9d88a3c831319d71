using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Orvanta.Backend.Contracts.Admin;
using Orvanta.Backend.Contracts.Leaderboards;
using Orvanta.Backend.Contracts.Login;
using Orvanta.Backend.Contracts.Statistics;
using Orvanta.Backend.Contracts.Wire;
using Orvanta.Backend.Features.Metrics;
using Orvanta.Backend.Hosting;
using Orvanta.Backend.Infrastructure.RequestLog;
using Orvanta.Backend.Tests.Support;

namespace Orvanta.Backend.Tests.Metrics;

/// <summary>The scrape endpoint and the request log, read after real requests.</summary>
public sealed class MetricsTests(MetricsTests.Fixture backend) : IClassFixture<MetricsTests.Fixture>
{
    public sealed class Fixture : TestBackend
    {
        public LineCapture Requests { get; } = new();

        /// <summary>The request log lines, once every request answered so far is written out.</summary>
        public async Task<IReadOnlyList<string>> RequestLinesAsync()
        {
            await Services.GetRequiredService<RequestLogWriter>().FlushAsync();
            return Requests.Lines;
        }

        protected override void Configure(BackendOptions options)
        {
            options.RequestLog = Requests;
            // Wrong secrets are tried on purpose; their throttling is the admin operations' and tested there.
            options.LoginFailuresBeforeBackoff = 1_000;
            options.LoginFailuresPerAccount = 1_000;
            // Enough for the few wrong secrets from the usual address, soon spent by the guessing address.
            options.LoginFailuresPerAddress = 10;
        }
    }

    private const string Login = "Client/" + ClientOperations.LoginWithAndroidDeviceID;
    private const string Top = "Client/" + ClientOperations.GetLeaderboard;

    private readonly BackendClient _client = backend.Client;

    [Fact]
    public async Task A_scrape_counts_the_requests_latencies_errors_logins_and_board_entries_since_the_one_before()
    {
        var before = await ScrapeAsync();
        var first = await _client.LoginDeviceAsync("device-" + Guid.NewGuid());
        var second = await _client.LoginDeviceAsync("device-" + Guid.NewGuid());
        await _client.Post(first.SessionTicket, (StatisticNames.Distance, 120), (StatisticNames.DistanceDaily, 120));
        await _client.Post(second.SessionTicket, (StatisticNames.Distance, 80));
        await _client.Top(first.SessionTicket, StatisticNames.Distance);
        (await _client.CallAsync(ClientOperations.GetLeaderboard, new GetLeaderboardRequest { StatisticName = "nope" }, first.SessionTicket))
            .AssertError(HttpStatusCode.BadRequest, ErrorCodes.InvalidParams);
        (await _client.CallAsync(ClientOperations.GetLeaderboard, new GetLeaderboardRequest { StatisticName = StatisticNames.Distance }))
            .AssertError(HttpStatusCode.Unauthorized, ErrorCodes.NotAuthenticated);
        (await _client.CallAsync(ClientOperations.LoginWithCustomID, new LoginWithCustomIDRequest { TitleId = BackendClient.TitleId, CustomId = "nobody-" + Guid.NewGuid() }))
            .AssertError(HttpStatusCode.BadRequest, ErrorCodes.AccountNotFound);
        (await _client.PostAsync("/Client/NoSuchOperation", "{}")).AssertError(HttpStatusCode.NotFound, ErrorCodes.InvalidParams);
        var after = await ScrapeAsync();

        long Added(string series) => after.GetValueOrDefault(series) - before.GetValueOrDefault(series);
        Assert.Equal(2, Added($"orvanta_requests_total{{method=\"POST\",operation=\"{Login}\",status=\"200\"}}"));
        Assert.Equal(2, Added("orvanta_requests_total{method=\"POST\",operation=\"Client/UpdatePlayerStatistics\",status=\"200\"}"));
        Assert.Equal(1, Added($"orvanta_requests_total{{method=\"POST\",operation=\"{Top}\",status=\"200\"}}"));
        Assert.Equal(1, Added($"orvanta_requests_total{{method=\"POST\",operation=\"{Top}\",status=\"400\"}}"));
        Assert.Equal(1, Added($"orvanta_requests_total{{method=\"POST\",operation=\"{Top}\",status=\"401\"}}"));
        Assert.Equal(1, Added("orvanta_requests_total{method=\"POST\",operation=\"unmatched\",status=\"404\"}"));
        Assert.Equal(3, Added($"orvanta_request_duration_seconds_count{{operation=\"{Top}\"}}"));
        Assert.Equal(3, Added($"orvanta_request_duration_seconds_bucket{{operation=\"{Top}\",le=\"+Inf\"}}"));
        Assert.Equal(2, Added("orvanta_errors_total{code=\"1000\",error=\"InvalidParams\"}"));
        Assert.Equal(1, Added("orvanta_errors_total{code=\"1074\",error=\"NotAuthenticated\"}"));
        Assert.Equal(1, Added("orvanta_errors_total{code=\"1001\",error=\"AccountNotFound\"}"));
        Assert.Equal(2, Added($"orvanta_logins_total{{operation=\"{Login}\",outcome=\"success\"}}"));
        Assert.Equal(1, Added("orvanta_logins_total{operation=\"Client/LoginWithCustomID\",outcome=\"failure\"}"));
        Assert.Equal(2, Added("orvanta_board_entries{board=\"distance\"}"));
        Assert.Equal(1, Added("orvanta_board_entries{board=\"distance_daily\"}"));
        Assert.Equal(0, Added("orvanta_board_entries{board=\"distance_w\"}"));
        Assert.Equal(0, after["orvanta_request_log_dropped_total"]);
    }

    [Theory]
    [InlineData(null, null, HttpStatusCode.Unauthorized)]
    [InlineData("Authorization", "Bearer wrong-secret-wrong-secret", HttpStatusCode.Unauthorized)]
    [InlineData("Authorization", "Basic " + TestBackend.AdminSecret, HttpStatusCode.Unauthorized)]
    [InlineData(AdminOperations.SecretHeader, TestBackend.AdminSecret + "x", HttpStatusCode.Unauthorized)]
    [InlineData("Authorization", "Bearer " + TestBackend.AdminSecret, HttpStatusCode.OK)]
    [InlineData(AdminOperations.SecretHeader, TestBackend.AdminSecret, HttpStatusCode.OK)]
    public async Task Metrics_need_the_admin_secret_as_a_bearer_token_or_secret_header(string? header, string? value, HttpStatusCode expected)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "/metrics");
        if (header is not null)
            request.Headers.TryAddWithoutValidation(header, value);
        using var response = await _client.Http.SendAsync(request);
        Assert.Equal(expected, response.StatusCode);
        var body = await response.Content.ReadAsStringAsync();
        Assert.Equal(expected == HttpStatusCode.OK, body.Contains("# TYPE orvanta_requests_total counter", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Throttled_calls_are_counted_by_operation_and_a_throttled_login_by_its_outcome()
    {
        // One address guesses the secret until its allowance of failures is spent; a login from it is then refused too.
        var guesser = backend.ClientFrom("127.0.8.1");
        var before = await ScrapeAsync();
        HttpStatusCode status;
        var guesses = 0;
        do
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, MetricsEndpoints.Path);
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", "wrong-secret-wrong-secret");
            using var response = await guesser.Http.SendAsync(request);
            status = response.StatusCode;
            guesses++;
        }
        while (status == HttpStatusCode.Unauthorized && guesses <= 20);
        Assert.Equal(HttpStatusCode.TooManyRequests, status);
        (await guesser.CallAsync(ClientOperations.LoginWithEmailAddress,
                new LoginWithEmailAddressRequest { TitleId = BackendClient.TitleId, Email = "nobody@example.org", Password = "password" }))
            .AssertError(HttpStatusCode.TooManyRequests, ErrorCodes.APIClientRequestRateLimitExceeded);
        var after = await ScrapeAsync();

        long Added(string series) => after.GetValueOrDefault(series) - before.GetValueOrDefault(series);
        Assert.Equal(guesses - 1, Added("orvanta_requests_total{method=\"GET\",operation=\"metrics\",status=\"401\"}"));
        Assert.Equal(1, Added("orvanta_throttled_total{operation=\"metrics\"}"));
        Assert.Equal(1, Added("orvanta_throttled_total{operation=\"Client/LoginWithEmailAddress\"}"));
        Assert.Equal(1, Added("orvanta_logins_total{operation=\"Client/LoginWithEmailAddress\",outcome=\"throttled\"}"));
        Assert.Equal(2, Added("orvanta_errors_total{code=\"1199\",error=\"APIClientRequestRateLimitExceeded\"}"));
    }

    [Fact]
    public async Task Each_request_logs_one_line_with_the_player_hashed_and_never_the_ticket_or_the_id()
    {
        var login = await _client.LoginDeviceAsync("device-" + Guid.NewGuid());
        await _client.Top(login.SessionTicket, StatisticNames.Distance);
        (await _client.CallAsync(ClientOperations.GetLeaderboard, new GetLeaderboardRequest { StatisticName = "nope" }, login.SessionTicket))
            .AssertError(HttpStatusCode.BadRequest, ErrorCodes.InvalidParams);

        var tag = PlayerTag.Of(login.PlayFabId);
        var all = await backend.RequestLinesAsync();
        var lines = all.Where(line => line.Contains($"\"player\":\"{tag}\"", StringComparison.Ordinal)).ToList();
        const string time = "\"time\":\"2026-03-04T12:00:00Z\"";
        Assert.Collection(lines,
            line => Assert.Matches($"^{{{time},\"method\":\"POST\",\"operation\":\"{Login}\",\"status\":200,\"ms\":[0-9.]+,\"player\":\"{tag}\",\"error\":null}}$", line),
            line => Assert.Matches($"^{{{time},\"method\":\"POST\",\"operation\":\"{Top}\",\"status\":200,\"ms\":[0-9.]+,\"player\":\"{tag}\",\"error\":null}}$", line),
            line => Assert.Matches($"^{{{time},\"method\":\"POST\",\"operation\":\"{Top}\",\"status\":400,\"ms\":[0-9.]+,\"player\":\"{tag}\",\"error\":\"InvalidParams\"}}$", line));
        Assert.All(all, line => JsonDocument.Parse(line).Dispose());
        Assert.DoesNotContain(all, line =>
            line.Contains(login.SessionTicket, StringComparison.Ordinal) || line.Contains(login.PlayFabId, StringComparison.Ordinal));
    }

    /// <summary>Every sample of one scrape by its series (name and labels).</summary>
    private async Task<Dictionary<string, long>> ScrapeAsync()
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "/metrics");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", TestBackend.AdminSecret);
        using var response = await _client.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("text/plain", response.Content.Headers.ContentType?.MediaType);
        var samples = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach (var line in (await response.Content.ReadAsStringAsync()).Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            if (line.StartsWith('#') || line.Contains("_sum{", StringComparison.Ordinal))
                continue;
            var space = line.LastIndexOf(' ');
            samples.Add(line[..space], long.Parse(line[(space + 1)..], CultureInfo.InvariantCulture));
        }
        return samples;
    }
}
