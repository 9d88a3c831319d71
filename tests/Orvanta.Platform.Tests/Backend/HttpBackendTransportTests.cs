/*
 * Checks how HttpBackendTransport turns an operation into an HTTP request and an HTTP result into
 * a transport outcome. A StubHandler stands in for the network and records what it receives,
 * except in the test for an unreachable backend, which uses a real loopback port. Some tests call
 * SendAsync directly; others put the transport under a ClientFixture to see the error that
 * BackendClient makes of the answer. There, answers complete asynchronously, so each call is
 * followed by DeliverAsync, which waits until the client is idle and then drains the queue.
 * Network trouble is expected as an outcome and not as an exception, while an unacceptable address
 * makes the constructor throw.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using Orvanta.Backend.Contracts.Leaderboards;
using Orvanta.Backend.Contracts.Login;
using Orvanta.Backend.Contracts.Statistics;
using Orvanta.Backend.Contracts.Wire;
using Orvanta.Platform.Backend;
using Orvanta.Platform.Backend.Http;

namespace Orvanta.Platform.Tests.Backend;

public sealed class HttpBackendTransportTests
{
    /// <summary>
    /// The full envelope as it crosses the wire, with the result under "data", because these tests
    /// exercise the client's own parsing.
    /// </summary>
    private const string LoginAnswer = """{"code":200,"status":"OK","data":{"PlayFabId":"P1","SessionTicket":"the-ticket","NewlyCreated":true}}""";

    [Theory]
    [InlineData("http://127.0.0.1:5080", "http://127.0.0.1:5080/Client/GetLeaderboard")]
    [InlineData("http://127.0.0.1:5080/", "http://127.0.0.1:5080/Client/GetLeaderboard")]
    [InlineData("https://games.example/orvanta", "https://games.example/orvanta/Client/GetLeaderboard")]
    public async Task Posts_json_to_the_operation_route_with_the_ticket_header(string baseAddress, string expected)
    {
        var stub = StubHandler.Answering(HttpStatusCode.OK, """{"data":{}}""");
        using var transport = new HttpBackendTransport(new Uri(baseAddress), handler: stub);

        var response = await transport.SendAsync("GetLeaderboard", """{"StatisticName":"distance"}""", "t-1", CancellationToken.None);

        Assert.Equal((TransportOutcome.Answered, 200, """{"data":{}}"""), (response.Outcome, response.HttpCode, response.Body));
        var (request, body) = Assert.Single(stub.Received);
        Assert.Equal(HttpMethod.Post, request.Method);
        Assert.Equal(expected, request.RequestUri!.AbsoluteUri);
        Assert.Equal("""{"StatisticName":"distance"}""", body);
        // The exact match also excludes a charset parameter, which StringContent adds by default.
        Assert.Equal("application/json", request.Content!.Headers.ContentType!.ToString());
        Assert.Equal(["t-1"], request.Headers.GetValues("X-Authorization"));
    }

    [Fact]
    public async Task A_login_through_http_stores_the_ticket_and_the_next_call_sends_it()
    {
        // The stub chooses its answer by the end of the path, so one handler serves both the login
        // and the update that follows.
        var stub = new StubHandler((request, _) => Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK)
        {
            Content = new StringContent(request.RequestUri!.AbsolutePath.EndsWith("LoginWithAndroidDeviceID", StringComparison.Ordinal)
                ? LoginAnswer
                : """{"code":200,"status":"OK","data":{}}"""),
        }));
        using var transport = new HttpBackendTransport(new Uri("http://127.0.0.1:1/"), handler: stub);
        using var fixture = new ClientFixture(transport);

        fixture.Client.LoginWithAndroidDeviceID(new LoginWithAndroidDeviceIDRequest { AndroidDeviceId = "dev" }, null, null);
        // The ticket is stored on delivery, so the update below would be refused if it were called
        // before this await.
        await fixture.DeliverAsync();
        UpdatePlayerStatisticsResult? result = null;
        fixture.Client.UpdatePlayerStatistics(new UpdatePlayerStatisticsRequest
        {
            Statistics = [new StatisticUpdate { StatisticName = "distance", Value = 5 }],
        }, r => result = r, null);
        await fixture.DeliverAsync();

        Assert.NotNull(result);
        Assert.Equal("P1", fixture.Client.PlayFabId);
        // The header must be absent from the login, not merely empty, since no ticket exists yet.
        Assert.False(stub.Received[0].Request.Headers.Contains(ClientOperations.AuthorizationHeader));
        Assert.Equal(["the-ticket"], stub.Received[1].Request.Headers.GetValues(ClientOperations.AuthorizationHeader));
    }

    [Fact]
    public async Task An_unreachable_backend_is_a_connection_failure_naming_the_address()
    {
        // Port 0 lets the system pick a free port. Stopping the listener leaves a port that was
        // just free and has nobody listening, so the connection is refused without relying on a
        // fixed number.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        using var transport = new HttpBackendTransport(new Uri($"http://127.0.0.1:{port}"));

        var response = await transport.SendAsync("GetLeaderboard", "{}", null, CancellationToken.None);

        Assert.Equal(TransportOutcome.ConnectionFailed, response.Outcome);
        // Only the start is compared, because the reason after the colon comes from the operating
        // system and differs between platforms.
        Assert.StartsWith($"Could not reach the backend at http://127.0.0.1:{port}/ for GetLeaderboard: ", response.FailureMessage,
            StringComparison.Ordinal);
    }

    /// <summary>
    /// Both calls end when their token stops the same endless wait, so the transport must tell its
    /// own time limit apart from a cancel by the caller.
    /// </summary>
    [Fact]
    public async Task A_silent_backend_times_out_and_a_cancelled_call_says_so()
    {
        var stub = new StubHandler(async (_, token) =>
        {
            // Ends only through the token, which makes the result depend on the transport passing
            // a token that its time limit also cancels.
            await Task.Delay(Timeout.Infinite, token);
            return new HttpResponseMessage(HttpStatusCode.OK);
        });
        using var transport = new HttpBackendTransport(new Uri("http://127.0.0.1:1"), TimeSpan.FromMilliseconds(50), stub);

        var timedOut = await transport.SendAsync("GetLeaderboard", "{}", null, CancellationToken.None);
        using var cancel = new CancellationTokenSource();
        // The call is started but not awaited, so that the cancel reaches it in flight and before
        // the 50 millisecond limit.
        var pending = transport.SendAsync("GetLeaderboard", "{}", null, cancel.Token);
        await cancel.CancelAsync();
        var cancelled = await pending;

        Assert.Equal(TransportOutcome.TimedOut, timedOut.Outcome);
        Assert.Equal("The backend at http://127.0.0.1:1/ did not answer GetLeaderboard within 0.05 seconds.", timedOut.FailureMessage);
        Assert.Equal(TransportOutcome.Cancelled, cancelled.Outcome);
    }

    /// <summary>
    /// With a general limit of 50 ms and a cloud script limit of 200 ms, the message must say 0.05
    /// seconds for the first operation and 0.2 for the second. The number in the message shows
    /// which limit applied, so the test measures no time itself.
    /// </summary>
    [Theory]
    [InlineData(ClientOperations.UpdatePlayerStatistics, "0.05")]
    [InlineData(ClientOperations.ExecuteCloudScript, "0.2")]
    public async Task A_cloud_function_call_which_may_fly_a_run_again_has_a_limit_of_its_own(string operation, string seconds)
    {
        var stub = new StubHandler(async (_, token) =>
        {
            await Task.Delay(Timeout.Infinite, token);
            return new HttpResponseMessage(HttpStatusCode.OK);
        });
        using var transport = new HttpBackendTransport(new Uri("http://127.0.0.1:1"), TimeSpan.FromMilliseconds(50), stub,
            cloudScriptTimeout: TimeSpan.FromMilliseconds(200));

        var timedOut = await transport.SendAsync(operation, "{}", "t-1", CancellationToken.None);

        Assert.Equal(TransportOutcome.TimedOut, timedOut.Outcome);
        Assert.Equal($"The backend at http://127.0.0.1:1/ did not answer {operation} within {seconds} seconds.", timedOut.FailureMessage);
    }

    /// <summary>
    /// The plain text body is not an error envelope, so the client has to build the error from the
    /// status and the Retry-After header alone. The 12 seconds must come through both as a value
    /// and in the message.
    /// </summary>
    [Fact]
    public async Task A_429_keeps_its_retry_after_and_becomes_a_rate_limit_error()
    {
        var stub = StubHandler.Answering(HttpStatusCode.TooManyRequests, "slow down", "text/plain",
            r => r.Headers.RetryAfter = new RetryConditionHeaderValue(TimeSpan.FromSeconds(12)));
        using var transport = new HttpBackendTransport(new Uri("http://127.0.0.1:1"), handler: stub);
        using var fixture = new ClientFixture(transport);
        BackendError? error = null;

        fixture.Client.LoginWithCustomID(new LoginWithCustomIDRequest { CustomId = "c" }, null, e => error = e);
        await fixture.DeliverAsync();

        Assert.NotNull(error);
        Assert.Equal((ErrorCodes.APIClientRequestRateLimitExceeded, 429, TimeSpan.FromSeconds(12)),
            (error.ErrorCode, error.HttpCode, error.RetryAfter));
        Assert.Equal("The backend refused LoginWithCustomID: too many requests (HTTP 429); retry after 12 seconds.", error.ErrorMessage);
    }

    /// <summary>
    /// Each row gives a label, the stub for the leaderboard call, the expected error code and a
    /// piece of the message. Answers that arrive but cannot be used give BadServerAnswer, while a
    /// broken connection and an answer that is too large give ConnectionError. The last row is one
    /// byte over the limit, as each 'x' is one byte in UTF-8.
    /// </summary>
    public static TheoryData<string, StubHandler, int, string> UnusableAnswers() => new()
    {
        { "HTML instead of JSON", StubHandler.Answering(HttpStatusCode.OK, "<html><body>Welcome</body></html>", "text/html"),
            ClientErrorCodes.BadServerAnswer, "The backend's answer to GetLeaderboard is not valid" },
        { "empty body", StubHandler.Answering(HttpStatusCode.OK, ""), ClientErrorCodes.BadServerAnswer, "is not valid" },
        { "gateway page", StubHandler.Answering(HttpStatusCode.BadGateway, "<h1>502</h1>", "text/html"), ClientErrorCodes.BadServerAnswer,
            "The backend answered GetLeaderboard with HTTP 502 and no readable error." },
        { "broken connection", new StubHandler((_, _) => throw new HttpRequestException("Connection reset by peer")),
            ClientErrorCodes.ConnectionError, "Could not reach the backend at http://127.0.0.1:1/ for GetLeaderboard: Connection reset by peer" },
        { "oversized answer", StubHandler.Answering(HttpStatusCode.OK, new string('x', HttpBackendTransport.MaxAnswerBytes + 1)),
            ClientErrorCodes.ConnectionError, $"The backend's answer to GetLeaderboard is larger than {HttpBackendTransport.MaxAnswerBytes} bytes; it was not read." },
    };

    [Theory]
    [MemberData(nameof(UnusableAnswers))]
    public async Task Unusable_answers_become_error_results(string what, StubHandler stub, int code, string message)
    {
        // GetLeaderboard needs a session, so the login gets a good answer and every other request
        // goes to the row's stub.
        var routed = new StubHandler((request, token) =>
            request.RequestUri!.AbsolutePath.EndsWith(ClientOperations.LoginWithCustomID, StringComparison.Ordinal)
                ? Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent(LoginAnswer) })
                : stub.AnswerAsync(request, token));
        using var transport = new HttpBackendTransport(new Uri("http://127.0.0.1:1"), handler: routed);
        using var fixture = new ClientFixture(transport);
        fixture.Client.LoginWithCustomID(new LoginWithCustomIDRequest { CustomId = "c" }, null, null);
        await fixture.DeliverAsync();
        BackendError? error = null;

        fixture.Client.GetLeaderboard(new GetLeaderboardRequest { StatisticName = "distance" }, _ => Assert.Fail(what), e => error = e);
        await fixture.DeliverAsync();

        Assert.Equal(code, error?.ErrorCode);
        Assert.Contains(message, error!.ErrorMessage, StringComparison.Ordinal);
    }

    /// <summary>
    /// The operation name becomes part of the address, so a name that climbs out of the route, adds
    /// a query or is empty must not be sent.
    /// </summary>
    [Theory]
    [InlineData("../Admin/SetTitleData")]
    [InlineData("GetLeaderboard?x=1")]
    [InlineData("")]
    public async Task Only_plain_operation_names_are_sent(string operation)
    {
        var stub = StubHandler.Answering(HttpStatusCode.OK, "{}");
        using var transport = new HttpBackendTransport(new Uri("http://127.0.0.1:1"), handler: stub);

        var response = await transport.SendAsync(operation, "{}", "t", CancellationToken.None);

        Assert.Equal(TransportOutcome.ConnectionFailed, response.Outcome);
        // The outcome alone could also come from a failed connection; the empty record shows that
        // the name was stopped before any HTTP request.
        Assert.Empty(stub.Received);
    }

    /// <summary>
    /// Plain HTTP passes for loopback hosts, by name or as an IPv6 address, and for remote ones
    /// only when allowed. HTTPS passes without that permission, and other schemes are refused.
    /// </summary>
    [Theory]
    [InlineData("ftp://127.0.0.1/", false, false)]
    [InlineData("file:///tmp/backend", false, false)]
    [InlineData("http://games.example/", false, false)]
    [InlineData("http://games.example/", true, true)]
    [InlineData("http://localhost:5080/", false, true)]
    [InlineData("http://[::1]:5080/", false, true)]
    [InlineData("https://games.example/", false, true)]
    public void Plain_http_is_accepted_only_to_this_machine_unless_allowed(string address, bool allowRemote, bool accepted)
    {
        // Disposing inside the lambda releases each accepted transport at once, and
        // Record.Exception returns null when nothing was thrown.
        var made = Record.Exception(() => new HttpBackendTransport(new Uri(address), allowPlainHttpToRemoteHosts: allowRemote).Dispose());
        Assert.Equal(accepted, made is null);
        // The pattern also accepts types derived from ArgumentException, but a refusal by any
        // other exception fails the row.
        Assert.True(made is null or ArgumentException);
    }
}
