/*
 * Sends malformed, mistyped, unauthenticated, oversized and hostile requests to one backend and
 * checks that each is refused without side effects. Cases builds the table of requests; the theory
 * turns a row into bytes and a ticket, posts it, and compares the reply with the expected status
 * and code and the database with a snapshot taken beforehand. The fixture supplies a live ticket,
 * an expired one and a distance score of 120, which the closing check reads back. The backend is
 * shared by the tests here, so a request that left something behind would disturb later ones.
 */
using System.Net;
using System.Text;
using Orvanta.Backend.Contracts.Leaderboards;
using Orvanta.Backend.Contracts.Statistics;
using Orvanta.Backend.Contracts.Wire;
using Orvanta.Backend.Tests.Support;

namespace Orvanta.Backend.Tests.Operations;

/// <summary>
/// Bad requests of every kind: each gets the right HTTP status and failure envelope, the database
/// stays exactly as it was, and the service goes on serving.
/// </summary>
public class BadRequestTests(BadRequestTests.Fixture backend) : IClassFixture<BadRequestTests.Fixture>
{
    /// <summary>
    /// Names the kind of ticket a row needs, because Cases is static and cannot reach the fixture's
    /// ticket strings; TicketFor turns the name into a string once the test runs.
    /// </summary>
    public enum Ticket
    {
        Valid,
        None,
        Garbage,
        /// <summary>
        /// As long as a real ticket, so its length alone does not give it away.
        /// </summary>
        WellFormedUnknown,
        Expired,
    }

    /// <summary>A backend with some players, scores and title data, plus one ticket that has expired.</summary>
    public class Fixture : TestBackend
    {
        public string ValidTicket { get; private set; } = "";

        public string ExpiredTicket { get; private set; } = "";

        /// <summary>
        /// The order of steps makes one ticket expire: the first player logs in, the clock moves
        /// on, and the second player logs in afterwards with a fresh session. The base call comes
        /// first because it prepares the backend that Client talks to.
        /// </summary>
        public override async Task InitializeAsync()
        {
            await base.InitializeAsync();
            ExpiredTicket = await Client.NewPlayerAsync("en-US");
            // Moves on by exactly one lifetime, so the expired-ticket rows also require that a
            // session has ended at the boundary itself, not just after it.
            Clock.Advance(Options.SessionLifetime);
            ValidTicket = await Client.NewPlayerAsync("de-DE");
            // AssertStillServing expects this 120 to be the sole entry on the distance board, so a
            // second distance score added here would break every case.
            await Client.Post(ValidTicket, (StatisticNames.Distance, 120), (StatisticNames.DistanceWeekly, 120), (StatisticNames.Gem, 3));
            await Client.CallOkAsync<Contracts.UserData.UpdateUserDataResult>(ClientOperations.UpdateUserData,
                new Contracts.UserData.UpdateUserDataRequest { Data = new() { ["skip_username"] = "true" } }, ValidTicket);
        }
    }

    /// <summary>
    /// A marker rather than a body: Encoding.UTF8 cannot produce invalid bytes from a string, so
    /// the theory replaces this text with bytes put together by hand.
    /// </summary>
    private const string InvalidUtf8 = "<invalid utf-8>";
    /// <summary>
    /// The status codes are plain ints because the rows carry them as such; the theory casts them
    /// to HttpStatusCode.
    /// </summary>
    private const int BadRequest = 400;
    private const int Unauthorized = 401;
    private const int NotFound = 404;
    private const int TooLarge = 413;

    /// <summary>
    /// Left without its closing brace so that a row can append further members; each row that uses
    /// it has to close the object itself.
    /// </summary>
    private static readonly string Device = """{"TitleId":"ORVANTA","AndroidDeviceId":"dev-1","CreateAccount":true""";
    /// <summary>
    /// A complete, well-formed body, so that the ticket rows are refused for their ticket and the
    /// trailing-garbage row for the text after it.
    /// </summary>
    private static readonly string Stat = """{"Statistics":[{"StatisticName":"distance","Value":1}]}""";

    /// <summary>
    /// Builds rows of name, path, body, ticket kind, status and error code, in the order of the
    /// theory's parameters.
    /// </summary>
    public static TheoryData<string, string, string, Ticket, int, int> Cases()
    {
        var data = new TheoryData<string, string, string, Ticket, int, int>();
        // Takes the ticket last so that it can default to Valid, though the row stores it fourth.
        // An operation that starts with a slash is used as the whole path; another one gets
        // RoutePrefix in front.
        void Add(string name, string operation, string body, int status, int code, Ticket ticket = Ticket.Valid) =>
            data.Add(name, operation.StartsWith('/') ? operation : ClientOperations.RoutePrefix + operation, body, ticket, status, code);
        const int invalid = ErrorCodes.InvalidParams;
        var login = ClientOperations.LoginWithAndroidDeviceID;
        var stats = ClientOperations.UpdatePlayerStatistics;
        var board = ClientOperations.GetLeaderboard;
        var around = ClientOperations.GetLeaderboardAroundPlayer;
        var userData = ClientOperations.UpdateUserData;
        var cloud = ClientOperations.ExecuteCloudScript;
        var evt = ClientOperations.WritePlayerEvent;
        var custom = ClientOperations.LoginWithCustomID;
        var email = ClientOperations.LoginWithEmailAddress;
        var name = ClientOperations.UpdateUserTitleDisplayName;

        // Malformed JSON
        Add("unclosed object", board, "{", BadRequest, invalid);
        Add("empty body", board, "", BadRequest, invalid);
        // This is valid JSON, so parsing succeeds and the request has to be refused for having no
        // object.
        Add("null body", board, "null", BadRequest, invalid);
        Add("array body", board, "[]", BadRequest, invalid);
        // The part before the extra word would parse by itself, so a reader that stopped after the
        // first value would accept the score.
        Add("trailing garbage", stats, Stat + " trailing", BadRequest, invalid);
        // The second member alone is a valid score, so a parser that let the last duplicate win
        // would write it.
        Add("duplicate member", stats, """{"Statistics":[],"Statistics":[{"StatisticName":"distance","Value":1}]}""", BadRequest, invalid);
        Add("invalid UTF-8", stats, InvalidUtf8, BadRequest, invalid);
        Add("login that is not JSON", login, "AndroidDeviceId=dev-1", BadRequest, invalid, Ticket.None);
        // Without the comment this would be complete JSON, so the comment has to be the cause of
        // the refusal.
        Add("comment in JSON", login, Device + "/* hi */}", BadRequest, invalid, Ticket.None);

        // Wrong types and missing fields
        Add("value as text", stats, """{"Statistics":[{"StatisticName":"distance","Value":"abc"}]}""", BadRequest, invalid);
        // One more than int.MaxValue, 2147483647, so it must be refused instead of wrapping round
        // to a negative score.
        Add("value past 32 bits", stats, """{"Statistics":[{"StatisticName":"distance","Value":2147483648}]}""", BadRequest, invalid);
        Add("fractional value", stats, """{"Statistics":[{"StatisticName":"distance","Value":1.5}]}""", BadRequest, invalid);
        Add("statistics as object", stats, """{"Statistics":{"StatisticName":"distance","Value":1}}""", BadRequest, invalid);
        Add("no statistics", stats, """{"Statistics":[]}""", BadRequest, invalid);
        Add("null statistic", stats, """{"Statistics":[null]}""", BadRequest, invalid);
        // A missing value has to be told apart from a score of 0, which a non-nullable int would
        // silently become.
        Add("missing value", stats, """{"Statistics":[{"StatisticName":"distance"}]}""", BadRequest, invalid);
        Add("statistic name as number", board, """{"StatisticName":5}""", BadRequest, invalid);
        Add("flag as text", login, """{"TitleId":"ORVANTA","AndroidDeviceId":"dev-1","CreateAccount":"yes"}""", BadRequest, invalid, Ticket.None);
        Add("missing title id", login, """{"AndroidDeviceId":"dev-1","CreateAccount":true}""", BadRequest, invalid, Ticket.None);
        Add("missing device id", login, """{"TitleId":"ORVANTA","CreateAccount":true}""", BadRequest, invalid, Ticket.None);
        Add("user data as text", userData, """{"Data":"x"}""", BadRequest, invalid);
        Add("user data value as number", userData, """{"Data":{"k":5}}""", BadRequest, invalid);
        Add("unknown permission", userData, """{"Data":{"k":"v"},"Permission":"Everyone"}""", BadRequest, invalid);
        Add("cloud parameter as array", cloud, """{"FunctionName":"GameEnd","FunctionParameter":[1,2]}""", BadRequest, invalid);
        // A flat object of parameters is accepted elsewhere; here the object nested under d is the
        // cause of the refusal.
        Add("nested cloud parameter", cloud, """{"FunctionName":"GameEnd","FunctionParameter":{"d":{"x":1}}}""", BadRequest, invalid);

        // Tickets
        Add("no ticket", stats, Stat, Unauthorized, ErrorCodes.NotAuthenticated, Ticket.None);
        Add("garbage ticket", stats, Stat, Unauthorized, ErrorCodes.InvalidSessionTicket, Ticket.Garbage);
        Add("unknown ticket", stats, Stat, Unauthorized, ErrorCodes.InvalidSessionTicket, Ticket.WellFormedUnknown);
        Add("expired ticket", stats, Stat, Unauthorized, ErrorCodes.InvalidSessionTicket, Ticket.Expired);
        Add("expired ticket on a read", board, """{"StatisticName":"distance"}""", Unauthorized, ErrorCodes.InvalidSessionTicket, Ticket.Expired);

        // Oversized bodies and fields
        Add("body over the limit", board, "{\"StatisticName\":\"distance\",\"Pad\":\"" + new string('x', 70_000) + "\"}", TooLarge, invalid);
        Add("login body over the limit", login, Device + ",\"Pad\":\"" + new string('x', 70_000) + "\"}", TooLarge, invalid, Ticket.None);
        // Pins the limit from above: accepting custom ids of 101 characters or more would fail
        // this row. The other length rows work in the same way.
        Add("long custom id", custom, "{\"TitleId\":\"ORVANTA\",\"CustomId\":\"" + new string('c', 101) + "\"}", BadRequest, invalid, Ticket.None);
        Add("long device id", login, "{\"TitleId\":\"ORVANTA\",\"CreateAccount\":true,\"AndroidDeviceId\":\"" + new string('d', 101) + "\"}", BadRequest, invalid, Ticket.None);
        Add("long device model", login, Device + ",\"AndroidDevice\":\"" + new string('m', 101) + "\"}", BadRequest, invalid, Ticket.None);
        Add("long user data value", userData, "{\"Data\":{\"k\":\"" + new string('v', 10_001) + "\"}}", BadRequest, invalid);
        // Range(0, 11) gives k0 to k10, eleven different keys, so their number is at fault and not
        // a repeated key.
        Add("too many user data keys", userData, "{\"Data\":{" + string.Join(',', Enumerable.Range(0, 11).Select(i => $"\"k{i}\":\"v\"")) + "}}", BadRequest, invalid);
        Add("too many statistics", stats, "{\"Statistics\":[" + string.Join(',', Enumerable.Repeat("""{"StatisticName":"gem","Value":1}""", 26)) + "]}", BadRequest, invalid);
        Add("large event body", evt, "{\"EventName\":\"big\",\"Body\":{\"b\":\"" + new string('b', 17_000) + "\"}}", BadRequest, invalid);
        Add("long event name", evt, "{\"EventName\":\"" + new string('e', 65) + "\"}", BadRequest, invalid);
        Add("long display name", name, "{\"DisplayName\":\"" + new string('n', 26) + "\"}", BadRequest, invalid);
        // The 250 letters and the 12 characters of the domain part make 262. This row and the
        // password row expect a code of their own instead of InvalidParams.
        Add("long e-mail address", email, "{\"TitleId\":\"ORVANTA\",\"Password\":\"password\",\"Email\":\"" + new string('a', 250) + "@example.org\"}", BadRequest, ErrorCodes.InvalidEmailAddress, Ticket.None);
        Add("long password", email, "{\"TitleId\":\"ORVANTA\",\"Email\":\"a@example.org\",\"Password\":\"" + new string('p', 101) + "\"}", BadRequest, ErrorCodes.InvalidPassword, Ticket.None);
        // Range(0, 101) gives k0 to k100, which is 101 different keys.
        Add("too many title-data keys", login, Device + ",\"InfoRequestParameters\":{\"GetTitleData\":true,\"TitleDataKeys\":[" + string.Join(',', Enumerable.Range(0, 101).Select(i => $"\"k{i}\"")) + "]}}", BadRequest, invalid, Ticket.None);
        Add("too many results", board, """{"StatisticName":"distance","MaxResultsCount":1000}""", BadRequest, invalid);
        Add("negative start", board, """{"StatisticName":"distance","StartPosition":-1}""", BadRequest, invalid);

        // Unknown statistics and cloud functions
        Add("unknown statistic", stats, """{"Statistics":[{"StatisticName":"distance_monthly","Value":1}]}""", BadRequest, invalid);
        // Statistic names are matched by case, so distance is known but Distance is not.
        Add("statistic in other case", stats, """{"Statistics":[{"StatisticName":"Distance","Value":1}]}""", BadRequest, invalid);
        // The valid entry comes first, so a handler that wrote entries as it went would leave 9999
        // behind, and the snapshots would differ.
        Add("one unknown among known", stats, """{"Statistics":[{"StatisticName":"distance","Value":9999},{"StatisticName":"coins","Value":1}]}""", BadRequest, invalid);
        Add("board of unknown statistic", board, """{"StatisticName":"kills"}""", BadRequest, invalid);
        Add("around unknown statistic", around, """{"StatisticName":"kills"}""", BadRequest, invalid);
        Add("unknown cloud function", cloud, """{"FunctionName":"DeleteEverything"}""", BadRequest, invalid);
        Add("cloud function in other case", cloud, """{"FunctionName":"gamebegin"}""", BadRequest, invalid);
        Add("no cloud function", cloud, """{"FunctionParameter":{}}""", BadRequest, invalid);
        Add("unknown revision", cloud, """{"FunctionName":"GameBegin","RevisionSelection":"Old"}""", BadRequest, invalid);

        // Hostile strings
        Add("SQL in statistic name", stats, """{"Statistics":[{"StatisticName":"distance' OR '1'='1","Value":1}]}""", BadRequest, invalid);
        Add("SQL in user data key", userData, """{"Data":{"'; DROP TABLE user_data; --":"x"}}""", BadRequest, invalid);
        Add("path in user data key", userData, """{"Data":{"../../etc/passwd":"x"}}""", BadRequest, invalid);
        Add("markup in event name", evt, """{"EventName":"<script>alert(1)</script>"}""", BadRequest, invalid);
        // In a raw string literal the escape stays as six plain characters, so the server's JSON
        // reader turns it into the control character, not the C# compiler.
        Add("control character in event body key", evt, """{"EventName":"e","Body":{"\u0001k":1}}""", BadRequest, invalid);
        Add("line break in custom id", custom, """{"TitleId":"ORVANTA","CustomId":"abc\ndef"}""", BadRequest, invalid, Ticket.None);
        Add("NUL in device id", login, """{"TitleId":"ORVANTA","CreateAccount":true,"AndroidDeviceId":"dev\u0000ice"}""", BadRequest, invalid, Ticket.None);
        Add("SQL in locale", login, Device + ",\"Locale\":\"en-US'); DROP TABLE players;--\"}", BadRequest, invalid, Ticket.None);
        Add("shell in title id", login, """{"TitleId":"ORV; rm -rf /","AndroidDeviceId":"dev-1","CreateAccount":true}""", BadRequest, invalid, Ticket.None);
        Add("bidi override in display name", name, """{"DisplayName":"\u202Eevil name"}""", BadRequest, invalid);
        Add("SQL in PlayFabId", around, """{"StatisticName":"distance","PlayFabId":"' OR 1=1 --"}""", BadRequest, invalid);
        // Written as a JSON escape because a lone surrogate in the C# string itself would be
        // replaced by Encoding.UTF8 before it was sent.
        Add("lone surrogate in user data", userData, """{"Data":{"k":"a\uD800b"}}""", BadRequest, invalid);
        Add("control character in push token", ClientOperations.AndroidDevicePushNotificationRegistration, """{"DeviceToken":"tok\u0007en"}""", BadRequest, invalid);

        // Unknown operations
        Add("unknown operation", "/Client/DropTables", "{}", NotFound, invalid);
        // Sent without a ticket yet expected to give 404, not 401, so an unknown path has to be
        // settled before the caller's login is.
        Add("unknown admin operation", "/Admin/DeletePlayers", "{}", NotFound, invalid, Ticket.None);
        return data;
    }

    /// <summary>
    /// Posts one row and checks the reply first, then the database, and last that the service still
    /// answers. The snapshots are compared before AssertStillServing, so the requests it makes
    /// cannot affect the comparison.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public async Task Is_refused_with_its_envelope_and_changes_nothing(string name, string path, string body, Ticket ticket, int status, int errorCode)
    {
        var before = DatabaseSnapshot.Take(backend);
        // Puts 0xFF and 0xFE, which cannot occur in UTF-8, in the middle of the word distance. The
        // text around them forms valid JSON, so the encoding is the one thing wrong.
        var bytes = body == InvalidUtf8
            ? [.. Encoding.UTF8.GetBytes("""{"Statistics":[{"StatisticName":"dist"""), 0xFF, 0xFE, .. Encoding.UTF8.GetBytes("""ance","Value":1}]}""")]
            : Encoding.UTF8.GetBytes(body);

        // Posts raw bytes because serializing a request object could not produce most of these
        // bodies.
        var reply = await backend.Client.PostAsync(path, bytes, TicketFor(ticket));

        reply.AssertError((HttpStatusCode)status, errorCode);
        // The name otherwise serves just to label the row in the test output; reading it here
        // keeps the xUnit analyzer from reporting an unused theory parameter.
        Assert.False(string.IsNullOrEmpty(name));
        Assert.Equal(before, DatabaseSnapshot.Take(backend));
        await AssertStillServing();
    }

    /// <summary>
    /// Uses a player of its own, because the fixture's player already has a distance of 120 and the
    /// check needs one that starts at nothing.
    /// </summary>
    [SkippableFact]
    public async Task A_failed_update_leaves_every_statistic_of_the_call_unwritten()
    {
        var ticket = await backend.Client.NewPlayerAsync();
        var reply = await backend.Client.CallAsync(ClientOperations.UpdatePlayerStatistics, new UpdatePlayerStatisticsRequest
        {
            Statistics = [new() { StatisticName = StatisticNames.Distance, Value = 5000 }, new() { StatisticName = "bogus", Value = 1 }],
        }, ticket);
        reply.AssertError(HttpStatusCode.BadRequest, ErrorCodes.InvalidParams);
        // Zero shows that the valid entry of 5000 was not kept, although it came before the
        // unknown one.
        Assert.Equal(0, await backend.Client.Own(ticket, StatisticNames.Distance));
        // The message has to name the unknown statistic, so that a caller who sent several can
        // tell which was refused.
        Assert.Contains("bogus", reply.ErrorMessage, StringComparison.Ordinal);
    }

    /// <summary>
    /// Resolves a row's ticket kind against the fixture. Ticket.None falls through to null, which
    /// stands for no ticket, and the unknown one repeats the letter A to the length of the valid
    /// ticket.
    /// </summary>
    private string? TicketFor(Ticket ticket) => ticket switch
    {
        Ticket.Valid => backend.ValidTicket,
        Ticket.Garbage => "not a ticket at all",
        Ticket.WellFormedUnknown => new string('A', backend.ValidTicket.Length),
        Ticket.Expired => backend.ExpiredTicket,
        _ => null,
    };

    /// <summary>
    /// Checks an anonymous request and then one with the valid ticket, which also shows that the
    /// refused call did not end that session. Single holds because no test here stores another
    /// distance score, and 120 shows that the fixture's own score is unchanged.
    /// </summary>
    private async Task AssertStillServing()
    {
        using var health = await backend.Client.Http.GetAsync("/health");
        Assert.Equal(HttpStatusCode.OK, health.StatusCode);
        var top = await backend.Client.CallOkAsync<GetLeaderboardResult>(ClientOperations.GetLeaderboard,
            new GetLeaderboardRequest { StatisticName = StatisticNames.Distance }, backend.ValidTicket);
        Assert.Equal(120, Assert.Single(top.Leaderboard).StatValue);
    }
}
