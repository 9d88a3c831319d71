/*
 * Runs BackendClient against a scripted transport, without a network, and checks what a caller can
 * observe: which requests leave, which handler runs and when. Most tests build a ClientFixture,
 * script answers by operation, call the client and then drain the fixture's queue, because
 * handlers run in that drain and not inside the call. Tests that need a session call LogIn first,
 * which scripts, sends and delivers a LoginWithCustomID of its own, so that request is already
 * recorded before the call under test. The last test uses a headless host instead, where stepping
 * frames takes the place of draining by hand.
 */
using Orvanta.Backend.Contracts.Account;
using Orvanta.Backend.Contracts.CloudScript;
using Orvanta.Backend.Contracts.Events;
using Orvanta.Backend.Contracts.Leaderboards;
using Orvanta.Backend.Contracts.Login;
using Orvanta.Backend.Contracts.Push;
using Orvanta.Backend.Contracts.Statistics;
using Orvanta.Backend.Contracts.UserData;
using Orvanta.Backend.Contracts.Wire;
using Orvanta.Engine.Diagnostics;
using Orvanta.Engine.Hosting;
using Orvanta.Platform.Backend;
using Orvanta.Platform.Backend.Scripted;

namespace Orvanta.Platform.Tests.Backend;

public sealed class BackendClientTests
{
    /// <summary>Every operation that needs a login, called with a valid request and the given error handler.</summary>
    public static TheoryData<string, Action<BackendClient, Action<BackendError>>> SessionOperations() => new()
    {
        { ClientOperations.LinkCustomID, (c, e) => c.LinkCustomID(new LinkCustomIDRequest { CustomId = "x" }, _ => { }, e) },
        { ClientOperations.AddUsernamePassword, (c, e) => c.AddUsernamePassword(new AddUsernamePasswordRequest { Username = "pilot" }, _ => { }, e) },
        { ClientOperations.UpdateUserTitleDisplayName, (c, e) => c.UpdateUserTitleDisplayName(new UpdateUserTitleDisplayNameRequest { DisplayName = "Pilot" }, _ => { }, e) },
        { ClientOperations.UnlinkAndroidDeviceID, (c, e) => c.UnlinkAndroidDeviceID(new UnlinkAndroidDeviceIDRequest(), _ => { }, e) },
        { ClientOperations.UpdatePlayerStatistics, (c, e) => c.UpdatePlayerStatistics(Statistics(10), _ => { }, e) },
        { ClientOperations.GetLeaderboard, (c, e) => c.GetLeaderboard(new GetLeaderboardRequest { StatisticName = "distance" }, _ => { }, e) },
        { ClientOperations.GetLeaderboardAroundPlayer, (c, e) => c.GetLeaderboardAroundPlayer(new GetLeaderboardAroundPlayerRequest { StatisticName = "distance" }, _ => { }, e) },
        { ClientOperations.UpdateUserData, (c, e) => c.UpdateUserData(new UpdateUserDataRequest { Data = new() { ["skip_username"] = "true" } }, _ => { }, e) },
        { ClientOperations.GetUserData, (c, e) => c.GetUserData(new GetUserDataRequest(), _ => { }, e) },
        { ClientOperations.ExecuteCloudScript, (c, e) => c.ExecuteCloudScript(new ExecuteCloudScriptRequest { FunctionName = "GameBegin" }, _ => { }, e) },
        { ClientOperations.WritePlayerEvent, (c, e) => c.WritePlayerEvent(new WriteClientPlayerEventRequest { EventName = "game_pause" }, _ => { }, e) },
        { ClientOperations.AndroidDevicePushNotificationRegistration, (c, e) => c.AndroidDevicePushNotificationRegistration(new AndroidDevicePushNotificationRegistrationRequest { DeviceToken = "t" }, _ => { }, e) },
        { ClientOperations.GetPushMessages, (c, e) => c.GetPushMessages(new GetPushMessagesRequest(), _ => { }, e) },
    };

    /// <summary>
    /// Each row gets a fresh fixture that has not logged in. The refusal has to travel through the
    /// queue like a real answer, so callers meet the same order of events whether or not a request
    /// was sent.
    /// </summary>
    [Theory]
    [MemberData(nameof(SessionOperations))]
    public void Before_a_login_every_session_operation_is_refused_on_the_main_thread_without_a_request(string operation,
        Action<BackendClient, Action<BackendError>> call)
    {
        using var fixture = new ClientFixture();
        BackendError? error = null;

        call(fixture.Client, e => error = e);

        // Still null, because an error handler that ran inside the call would surprise a caller
        // that has not finished its own step.
        Assert.Null(error);
        fixture.Queue.Drain();
        Assert.NotNull(error);
        Assert.Equal("Must be logged in to call this method", error.ErrorMessage);
        Assert.Equal(operation, error.Operation);
        // Zero stands for an error with no HTTP answer behind it, the same value the connection
        // failure and timeout rows expect.
        Assert.Equal(0, error.HttpCode);
        Assert.Contains("Must be logged in to call this method", error.GenerateErrorReport(), StringComparison.Ordinal);
        // The transport also answers an unscripted operation with an error, so only the empty
        // request list proves that the client itself refused.
        Assert.Empty(fixture.Transport.Requests);
    }

    /// <summary>
    /// No answer is scripted for the operation and nothing is drained after the call. The request
    /// is recorded when it is sent, which is enough to check its route and ticket.
    /// </summary>
    [Theory]
    [MemberData(nameof(SessionOperations))]
    public void After_a_login_every_session_operation_goes_to_its_route_with_the_ticket(string operation,
        Action<BackendClient, Action<BackendError>> call)
    {
        using var fixture = new ClientFixture();
        fixture.LogIn();

        call(fixture.Client, _ => { });

        var request = Assert.Single(fixture.Transport.RequestsFor(operation));
        Assert.Equal(ClientFixture.Ticket, request.SessionTicket);
    }

    /// <summary>
    /// Covers two rules together: nothing is delivered before a drain, and one drain delivers
    /// everything waiting in call order, with successes and failures mixed.
    /// </summary>
    [Fact]
    public void Answers_wait_for_the_main_thread_and_arrive_in_the_order_of_the_calls()
    {
        using var fixture = new ClientFixture();
        // The leaderboard handler returns the requested statistic name as the player id, so each
        // entry in the list shows which request its answer belongs to.
        fixture.Transport
            .Enqueue(ClientOperations.LoginWithAndroidDeviceID, ScriptedAnswer.Success(ClientFixture.LoginAnswer()))
            .SetHandler(ClientOperations.GetLeaderboard, r => ScriptedAnswer.Success(new GetLeaderboardResult
            {
                Leaderboard = [new PlayerLeaderboardEntry { PlayFabId = r.Read<GetLeaderboardRequest>().StatisticName! }],
            }));
        var seen = new List<string>();

        fixture.Client.LoginWithAndroidDeviceID(new LoginWithAndroidDeviceIDRequest { AndroidDeviceId = "dev-1", CreateAccount = true },
            r => seen.Add("login " + r.PlayFabId), e => seen.Add("login failed"));
        // The scripted answer is available at once, yet the login takes effect only on delivery.
        // Game code therefore never sees the state change in the middle of its own call.
        Assert.False(fixture.Client.IsClientLoggedIn());
        fixture.Queue.Drain();
        Assert.True(fixture.Client.IsClientLoggedIn());
        Assert.Equal(ClientFixture.PlayerId, fixture.Client.PlayFabId);

        foreach (var board in new[] { "distance_daily", "distance_w", "distance" })
        {
            fixture.Client.GetLeaderboard(new GetLeaderboardRequest { StatisticName = board },
                r => seen.Add("board " + r.Leaderboard[0].PlayFabId), e => seen.Add("board failed"));
        }
        // Nothing is scripted for this operation, so the transport answers with an error that
        // names it. That puts a failure behind three successes in the expected order.
        fixture.Client.UpdatePlayerStatistics(Statistics(1), _ => seen.Add("never"), e => seen.Add("stats " + e.ErrorMessage));

        // Four answers are waiting by now, but the list still holds just the login from the first
        // drain.
        Assert.Equal(["login A1B2C3D4"], seen);
        fixture.Queue.Drain();
        Assert.Equal(["login A1B2C3D4", "board distance_daily", "board distance_w", "board distance",
            "stats No scripted answer for UpdatePlayerStatistics."], seen);
    }

    [Fact]
    public void A_login_fills_in_the_title_id_and_stores_the_ticket_that_later_calls_send()
    {
        using var fixture = new ClientFixture();
        fixture.Transport.Enqueue(ClientOperations.LoginWithEmailAddress, ScriptedAnswer.Success(ClientFixture.LoginAnswer("t-1")));
        fixture.Transport.Enqueue(ClientOperations.UpdatePlayerStatistics, ScriptedAnswer.Success(new UpdatePlayerStatisticsResult()));

        // Both handlers are null, so the ticket has to be stored by the client itself and not as a
        // side effect of a caller's handler. The request leaves TitleId unset to let the client's
        // own "orvanta" fill it.
        fixture.Client.LoginWithEmailAddress(new LoginWithEmailAddressRequest { Email = "a@b.io", Password = "secret" }, null, null);
        fixture.Queue.Drain();
        // This call depends on the drain above: before the login is delivered, the client would
        // refuse it and no second request would exist.
        fixture.Client.UpdatePlayerStatistics(Statistics(42), null, null);

        var requests = fixture.Transport.Requests;
        // The login goes first and cannot carry a ticket, as it is the call that obtains one.
        Assert.Null(requests[0].SessionTicket);
        Assert.Equal("orvanta", requests[0].Read<LoginWithEmailAddressRequest>().TitleId);
        Assert.Equal("t-1", requests[1].SessionTicket);
        var sent = Assert.Single(requests[1].Read<UpdatePlayerStatisticsRequest>().Statistics!);
        Assert.Equal(("distance", 42), (sent.StatisticName, sent.Value));
    }

    /// <summary>
    /// The request's title id comes before the client's. When neither is set, the login is refused
    /// locally with InvalidParams instead of being sent.
    /// </summary>
    [Fact]
    public void A_title_id_in_the_request_wins_and_a_missing_one_everywhere_is_refused()
    {
        using var fixture = new ClientFixture();
        // A handler keeps answering, so a second login would succeed if it were sent; the refusal
        // below cannot come from a missing script.
        fixture.Transport.SetHandler(ClientOperations.LoginWithCustomID, _ => ScriptedAnswer.Success(ClientFixture.LoginAnswer()));
        fixture.Client.LoginWithCustomID(new LoginWithCustomIDRequest { TitleId = "other", CustomId = "c" }, null, null);
        Assert.Equal("other", fixture.Transport.Requests[0].Read<LoginWithCustomIDRequest>().TitleId);

        fixture.Client.TitleId = "";
        BackendError? error = null;
        fixture.Client.LoginWithCustomID(new LoginWithCustomIDRequest { CustomId = "c" }, null, e => error = e);
        fixture.Queue.Drain();
        Assert.Equal(ErrorCodes.InvalidParams, error?.ErrorCode);
        // Still the one request from the first login, so the second call never reached the
        // transport.
        Assert.Single(fixture.Transport.Requests);
    }

    /// <summary>
    /// Covers a login refused by the backend and one that is answered as a success but brings no
    /// ticket. The second must also count as a failure, because later calls would have nothing to
    /// send.
    /// </summary>
    [Theory]
    [InlineData("200 without a ticket")]
    [InlineData("refused")]
    public void A_failed_login_leaves_the_client_logged_out(string how)
    {
        using var fixture = new ClientFixture();
        fixture.Transport.Enqueue(ClientOperations.LoginWithAndroidDeviceID, how == "refused"
            ? ScriptedAnswer.Error(ErrorCodes.AccountNotFound, "No account.")
            : ScriptedAnswer.Success(ClientFixture.LoginAnswer(ticket: "")));
        BackendError? error = null;

        fixture.Client.LoginWithAndroidDeviceID(new LoginWithAndroidDeviceIDRequest { AndroidDeviceId = "d" }, _ => Assert.Fail("no success"), e => error = e);
        fixture.Queue.Drain();

        // An exception thrown in a handler is logged and does not leave the drain, so this check
        // is what fails the test if the success handler ran instead.
        Assert.NotNull(error);
        Assert.False(fixture.Client.IsClientLoggedIn());
        // The answer without a ticket still carries a player id, which must not be kept from a
        // login that failed.
        Assert.Equal("", fixture.Client.PlayFabId);
    }

    /// <summary>
    /// Shows the two ways a session ends here: the backend rejects the ticket, which takes effect
    /// on delivery, or the caller forgets the credentials, which takes effect at once.
    /// </summary>
    [Fact]
    public void An_expired_ticket_logs_the_client_out_and_forgetting_credentials_refuses_later_calls()
    {
        using var fixture = new ClientFixture();
        fixture.LogIn();
        fixture.Transport.Enqueue(ClientOperations.GetLeaderboard,
            ScriptedAnswer.Error(ErrorCodes.InvalidSessionTicket, "The session ticket is unknown or has expired; log in again.", 401));

        // With no error handler given, the logout has to happen inside the client and cannot
        // depend on the caller reacting.
        fixture.Client.GetLeaderboard(new GetLeaderboardRequest { StatisticName = "distance" }, null, null);
        Assert.True(fixture.Client.IsClientLoggedIn());
        fixture.Queue.Drain();
        Assert.False(fixture.Client.IsClientLoggedIn());

        // Logging in again after the expiry must work and gives ForgetAllCredentials a live
        // session to clear.
        fixture.LogIn("second");
        fixture.Client.ForgetAllCredentials();
        // No drain comes before this check, since forgetting credentials changes the state
        // directly.
        Assert.False(fixture.Client.IsClientLoggedIn());
        Assert.Equal("", fixture.Client.PlayFabId);
        BackendError? error = null;
        fixture.Client.UpdateUserData(new UpdateUserDataRequest(), null, e => error = e);
        fixture.Queue.Drain();
        Assert.Equal(BackendClient.NotLoggedInMessage, error?.ErrorMessage);
    }

    /// <summary>
    /// Each row gives a label, the scripted answer, then the expected error name, error code, HTTP
    /// code and a piece of the message. The HTTP code is kept whenever an answer arrived, even an
    /// unreadable one, and is 0 when none did. A 429 without a body gets a message built from the
    /// status and the delay, so 30 seconds gives "retry after 30 seconds", while a 429 with an
    /// envelope keeps the backend's own text.
    /// </summary>
    public static TheoryData<string, ScriptedAnswer, string, int, int, string> BadAnswers() => new()
    {
        { "malformed JSON", ScriptedAnswer.Raw(200, "{\"code\":200,\"data\":{\"Leaderboard\":[{"), "BadServerAnswer", ClientErrorCodes.BadServerAnswer, 200, "The backend's answer to GetLeaderboard is not valid" },
        { "wrong shape", ScriptedAnswer.Raw(200, "{\"data\":{\"Leaderboard\":\"many\"}}"), "BadServerAnswer", ClientErrorCodes.BadServerAnswer, 200, "is not valid" },
        { "no data", ScriptedAnswer.Raw(200, "{\"code\":200,\"status\":\"OK\"}"), "BadServerAnswer", ClientErrorCodes.BadServerAnswer, 200, "The backend's answer to GetLeaderboard carries no data." },
        { "HTML error page", ScriptedAnswer.Raw(502, "<html>Bad Gateway</html>"), "BadServerAnswer", ClientErrorCodes.BadServerAnswer, 502, "The backend answered GetLeaderboard with HTTP 502 and no readable error." },
        { "429 without body", ScriptedAnswer.Raw(429, "", TimeSpan.FromSeconds(30)), "APIClientRequestRateLimitExceeded", ErrorCodes.APIClientRequestRateLimitExceeded, 429, "too many requests (HTTP 429); retry after 30 seconds." },
        { "429 envelope", ScriptedAnswer.Error(ErrorCodes.APIClientRequestRateLimitExceeded, "Too many failed attempts; try again in 9 seconds.", 429, TimeSpan.FromSeconds(9)), "APIClientRequestRateLimitExceeded", ErrorCodes.APIClientRequestRateLimitExceeded, 429, "Too many failed attempts; try again in 9 seconds." },
        { "refusal envelope", ScriptedAnswer.Error(ErrorCodes.InvalidParams, "StatisticName is not a known statistic."), "InvalidParams", ErrorCodes.InvalidParams, 400, "StatisticName is not a known statistic." },
        { "network failure", ScriptedAnswer.ConnectionFailure("Could not reach the backend."), "ConnectionError", ClientErrorCodes.ConnectionError, 0, "Could not reach the backend." },
        { "timeout", ScriptedAnswer.Timeout("The backend did not answer in time."), "RequestTimeout", ClientErrorCodes.RequestTimeout, 0, "The backend did not answer in time." },
    };

    [Theory]
    [MemberData(nameof(BadAnswers))]
    public void Every_unusable_answer_becomes_an_error_result(string what, ScriptedAnswer answer, string name, int code,
        int httpCode, string message)
    {
        using var fixture = new ClientFixture();
        fixture.LogIn();
        fixture.Transport.Enqueue(ClientOperations.GetLeaderboard, answer);
        BackendError? error = null;

        // The label goes into the failure text so that the log names the row whose answer was
        // wrongly taken as a success.
        fixture.Client.GetLeaderboard(new GetLeaderboardRequest { StatisticName = "distance" }, _ => Assert.Fail(what), e => error = e);
        fixture.Queue.Drain();

        Assert.NotNull(error);
        Assert.Equal((name, code, httpCode), (error.Error, error.ErrorCode, error.HttpCode));
        Assert.Contains(message, error.ErrorMessage, StringComparison.Ordinal);
        // Compared with the scripted answer itself, so the 429 rows must keep their 30 and 9
        // seconds and the other rows must not gain a delay.
        Assert.Equal(answer.Response.RetryAfter, error.RetryAfter);
        Assert.Contains(error.ErrorMessage, error.GenerateErrorReport(), StringComparison.Ordinal);
    }

    /// <summary>
    /// The answer is scripted as raw text so that the envelope can carry errorDetails. The details
    /// must survive both as data, keyed by field, and in the printed report.
    /// </summary>
    [Fact]
    public void A_refusal_keeps_the_field_details_in_the_error_and_its_report()
    {
        using var fixture = new ClientFixture();
        fixture.LogIn();
        fixture.Transport.Enqueue(ClientOperations.UpdateUserTitleDisplayName, ScriptedAnswer.Raw(400,
            """{"code":400,"status":"BadRequest","error":"InvalidParams","errorCode":1000,"errorMessage":"DisplayName must be 3 to 25 characters.","errorDetails":{"DisplayName":["DisplayName must be 3 to 25 characters."]}}"""));
        BackendError? error = null;

        fixture.Client.UpdateUserTitleDisplayName(new UpdateUserTitleDisplayNameRequest { DisplayName = "x" }, null, e => error = e);
        fixture.Queue.Drain();

        Assert.Equal(["DisplayName must be 3 to 25 characters."], error!.ErrorDetails["DisplayName"]);
        // Pins the exact report: operation, message, error name with code, HTTP code, then a new
        // line with the field and its detail. The separator is "\n" on every platform.
        Assert.Equal("UpdateUserTitleDisplayName failed: DisplayName must be 3 to 25 characters. (InvalidParams 1000, HTTP 400)\n"
            + "DisplayName: DisplayName must be 3 to 25 characters.", error.GenerateErrorReport());
    }

    /// <summary>
    /// JSON has no way to write NaN as a number, so the first request fails while it is being
    /// written; the second is null altogether. Both must end as errors before anything reaches the
    /// transport, and neither may throw at the caller.
    /// </summary>
    [Fact]
    public void A_request_that_cannot_be_written_is_refused_without_sending()
    {
        using var fixture = new ClientFixture();
        fixture.LogIn();
        BackendError? error = null;

        fixture.Client.ExecuteCloudScript(new ExecuteCloudScriptRequest
        {
            FunctionName = "GameEnd",
            FunctionParameter = new Dictionary<string, object> { ["gd"] = float.NaN },
        }, null, e => error = e);
        // The ??= keeps the first error, so the assertions below describe the cloud script call
        // although this call is expected to fail too.
        fixture.Client.WritePlayerEvent(null!, null, e => error ??= e);
        fixture.Queue.Drain();

        Assert.Equal(ErrorCodes.InvalidParams, error?.ErrorCode);
        Assert.StartsWith("The ExecuteCloudScript request cannot be written as JSON", error!.ErrorMessage, StringComparison.Ordinal);
        // LogIn sent one LoginWithCustomID, so that operation is the only one allowed in the
        // record.
        Assert.DoesNotContain(fixture.Transport.Requests, r => r.Operation != ClientOperations.LoginWithCustomID);
    }

    /// <summary>
    /// The map holds an int, a float and a string, and each must keep its JSON kind: 120 and 12.5
    /// stay bare numbers, while "1.0" stays quoted.
    /// </summary>
    [Fact]
    public void A_cloud_function_parameter_map_goes_out_as_a_json_object()
    {
        using var fixture = new ClientFixture();
        fixture.LogIn();
        fixture.Client.ExecuteCloudScript(new ExecuteCloudScriptRequest
        {
            FunctionName = "GameEnd",
            FunctionParameter = new Dictionary<string, object> { ["d"] = 120, ["gd"] = 12.5f, ["av"] = "1.0" },
            RevisionSelection = "Live",
            GeneratePlayStreamEvent = true,
        }, null, null);

        var body = fixture.Transport.RequestsFor(ClientOperations.ExecuteCloudScript)[0].Body;
        // The comparison covers the whole body, so member order and the absence of extra members
        // are fixed as well.
        Assert.Equal("""{"FunctionName":"GameEnd","FunctionParameter":{"d":120,"gd":12.5,"av":"1.0"},"RevisionSelection":"Live","GeneratePlayStreamEvent":true}""", body);
    }

    /// <summary>
    /// One drain delivers three answers, and the first two handlers throw. Each exception must be
    /// caught for its own handler, or the rest of the queue would be lost with it.
    /// </summary>
    [Fact]
    public void A_throwing_handler_is_logged_and_the_next_answers_still_arrive()
    {
        using var fixture = new ClientFixture();
        fixture.LogIn();
        fixture.Transport.SetHandler(ClientOperations.WritePlayerEvent, _ => ScriptedAnswer.Success(new WriteEventResponse { EventId = "e1" }));
        var later = 0;

        fixture.Client.WritePlayerEvent(new WriteClientPlayerEventRequest { EventName = "a" },
            _ => throw new InvalidOperationException("handler broke"), null);
        // This operation has no script, so it ends in an error and runs the error handler. The
        // test thereby covers a throw from both kinds of handler.
        fixture.Client.GetLeaderboard(new GetLeaderboardRequest(), null, _ => throw new FormatException("error handler broke"));
        fixture.Client.WritePlayerEvent(new WriteClientPlayerEventRequest { EventName = "b" }, _ => later++, null);
        fixture.Queue.Drain();

        Assert.Equal(1, later);
        var errors = fixture.Log.TextsAt(LogLevel.Error);
        Assert.Equal(2, errors.Count);
        // Only the beginning is compared, because the text of a logged exception goes on with a
        // stack trace that varies.
        Assert.StartsWith("The success handler of backend operation WritePlayerEvent failed: System.InvalidOperationException: handler broke",
            errors[0], StringComparison.Ordinal);
        Assert.StartsWith("The error handler of backend operation GetLeaderboard failed: System.FormatException: error handler broke",
            errors[1], StringComparison.Ordinal);
    }

    /// <summary>
    /// Follows held answers through real frames. An answer delayed by three frames must be absent
    /// after two and fully delivered by the end of the third, and one still held when the client is
    /// disposed must never reach its handler.
    /// </summary>
    [Fact]
    public void Delayed_answers_arrive_at_the_end_of_their_frame_and_disposal_drops_the_rest()
    {
        using var host = new HeadlessHost(new RuntimeOptions { DataFolder = Path.GetTempPath() });
        var transport = new ScriptedBackendTransport();
        // Attaching to the runtime ties the transport's held answers to the host's frames, which
        // is what AfterFrames counts.
        transport.AttachTo(host.Runtime);
        using var client = new BackendClient(transport, host.Runtime.MainThread) { TitleId = "orvanta" };
        transport.Enqueue(ClientOperations.LoginWithCustomID, ScriptedAnswer.Success(ClientFixture.LoginAnswer()).AfterFrames(3));
        transport.Enqueue(ClientOperations.GetLeaderboard, ScriptedAnswer.Success(new GetLeaderboardResult()).AfterFrames(2));
        var arrivals = new List<string>();

        client.LoginWithCustomID(new LoginWithCustomIDRequest { CustomId = "c" }, _ => arrivals.Add("login"), null);
        host.StepFrames(2);
        Assert.Empty(arrivals);
        // A held answer still counts as in flight, so the client knows it is waiting although
        // nothing is queued yet.
        Assert.Equal(1, client.InFlightCount);
        host.Step();
        // All three counts are zero after the same step: the answer was released, queued and
        // handled within one frame and did not slip into the next.
        Assert.Equal((0, 0, 0), (transport.HeldCount, client.InFlightCount, host.Runtime.MainThread.Count));
        Assert.Equal(["login"], arrivals);

        client.GetLeaderboard(new GetLeaderboardRequest(), _ => arrivals.Add("board"), null);
        host.Step();
        // Only one of the two frames has passed, so the answer is still pending. The using
        // declaration disposes the client again at the end of the test, so a second Dispose must
        // be harmless.
        client.Dispose();
        // Three more frames go beyond the point where the answer was due, which shows that it was
        // dropped and not just late.
        host.StepFrames(3);
        Assert.Equal(["login"], arrivals);
        Assert.Equal(0, transport.HeldCount);
        Assert.Equal(0, client.InFlightCount);
    }

    private static UpdatePlayerStatisticsRequest Statistics(int distance) =>
        new() { Statistics = [new StatisticUpdate { StatisticName = "distance", Value = distance }] };
}
