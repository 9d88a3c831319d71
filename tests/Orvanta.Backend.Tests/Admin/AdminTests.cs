/*
 * Exercises title data and push messages along two paths into one database: HTTP operations that
 * carry the admin secret, and the command line run inside the test process. Admin sends the first
 * kind and Run the second, and the results are then read back as a player would see them, through
 * a login or a fetch of messages. The tests share the backend and write the same "Config" key, so
 * each one that reads it stores its own value first.
 */
using System.Net;
using Orvanta.Backend.Contracts.Admin;
using Orvanta.Backend.Contracts.Push;
using Orvanta.Backend.Contracts.TitleData;
using Orvanta.Backend.Contracts.Wire;
using Orvanta.Backend.Hosting;
using Orvanta.Backend.Tests.Support;

namespace Orvanta.Backend.Tests.Admin;

/// <summary>Title data and push sending, through the secret-guarded operations and through the commands.</summary>
public class AdminTests(AdminTests.Fixture backend) : IClassFixture<AdminTests.Fixture>
{
    /// <summary>
    /// The theory on secrets makes two bad calls for each of 4 rows, 8 in all, far below 1,000, so
    /// the answer stays Unauthorized and does not turn into a throttling refusal.
    /// </summary>
    public class Fixture : TestBackend
    {
        // Wrong secrets are tried on purpose here; their throttling is tested with the logins'.
        protected override void Configure(BackendOptions options)
        {
            options.LoginFailuresBeforeBackoff = 1_000;
            options.LoginFailuresPerAccount = 1_000;
        }
    }

    /// <summary>
    /// Compared as a whole string after each round trip, so the server must give back the text as
    /// it was sent; parsing and writing it again with other spacing or key order would fail.
    /// </summary>
    private const string Config = """{"Ad":{"BannerAd":{"enabled":false,"interval":20}},"Notifications":{"active":true,"messages":{"common":["Fly on"]},"refresh_interval":5}}""";

    private readonly BackendClient _client = backend.Client;

    [SkippableFact]
    public async Task Title_data_set_over_the_api_round_trips_and_reaches_every_login()
    {
        (await Admin(AdminOperations.SetTitleData, new SetTitleDataRequest { Key = "Config", Value = Config })).DataAs<SetTitleDataResult>();
        var read = (await Admin(AdminOperations.GetTitleData, new GetTitleDataRequest { Keys = ["Config"] })).DataAs<GetTitleDataResult>();
        Assert.Equal(Config, read.Data["Config"]);
        var login = await _client.LoginDeviceAsync("device-" + Guid.NewGuid(), profileAndTitleData: true);
        Assert.Equal(Config, login.InfoResultPayload!.TitleData!["Config"]);

        // Every client parses "Config", so anything but a JSON object is refused and the old value stays.
        foreach (var bad in new[] { "{\"Ad\":", "[1,2]", "\"text\"" })
        {
            (await Admin(AdminOperations.SetTitleData, new SetTitleDataRequest { Key = "Config", Value = bad }))
                .AssertError(HttpStatusCode.BadRequest, ErrorCodes.InvalidParams);
        }
        // A request without keys returns the stored entries without a filter, which the check for
        // "Scratch" below relies on.
        Assert.Equal(Config, (await Admin(AdminOperations.GetTitleData, new GetTitleDataRequest())).DataAs<GetTitleDataResult>().Data["Config"]);

        (await Admin(AdminOperations.SetTitleData, new SetTitleDataRequest { Key = "Scratch", Value = "x" })).DataAs<SetTitleDataResult>();
        (await Admin(AdminOperations.SetTitleData, new SetTitleDataRequest { Key = "Scratch", Value = null })).DataAs<SetTitleDataResult>();
        // Setting a null value removes the key, so it must be missing and not present with a null.
        Assert.False((await Admin(AdminOperations.GetTitleData, new GetTitleDataRequest())).DataAs<GetTitleDataResult>().Data.ContainsKey("Scratch"));
    }

    /// <summary>
    /// The rows are no header at all, an empty one, a wrong value, and the right secret with one
    /// character added, which a comparison by prefix would accept.
    /// </summary>
    [SkippableTheory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("wrong-secret-wrong-secret")]
    [InlineData(TestBackend.AdminSecret + "x")]
    public async Task Admin_operations_need_the_exact_secret(string? secret)
    {
        // Taken before the calls because other tests in the class may already have stored title
        // data; the row count is compared with this state, not with a fixed number.
        var before = DatabaseSnapshot.Take(backend);
        var headers = secret is null ? null : new Dictionary<string, string> { [AdminOperations.SecretHeader] = secret };
        (await _client.PostAsync(AdminOperations.RoutePrefix + AdminOperations.SetTitleData,
            new SetTitleDataRequest { Key = "Config", Value = "{}" }, headers: headers))
            .AssertError(HttpStatusCode.Unauthorized, ErrorCodes.NotAuthenticated);
        // A player's ticket is no admin secret either.
        (await _client.PostAsync(AdminOperations.RoutePrefix + AdminOperations.GetTitleData, "{}", ticket: await _client.NewPlayerAsync(), headers: headers))
            .AssertError(HttpStatusCode.Unauthorized, ErrorCodes.NotAuthenticated);
        Assert.Equal(Count("title_data"), CountIn(before, "title_data"));
    }

    [SkippableFact]
    public async Task A_push_message_sent_by_the_admin_reaches_the_player_once()
    {
        var login = await _client.LoginDeviceAsync("device-" + Guid.NewGuid());
        var sent = (await Admin(AdminOperations.SendPushMessage,
            new SendPushMessageRequest { PlayFabId = login.PlayFabId, Title = "New board", Body = "The weekly board started." }))
            .DataAs<SendPushMessageResult>();
        var messages = await _client.CallOkAsync<GetPushMessagesResult>(ClientOperations.GetPushMessages, new GetPushMessagesRequest(), login.SessionTicket);
        // Single fails on no message as well as on two, so it also proves that the message was not
        // queued twice.
        var message = Assert.Single(messages.Messages);
        Assert.Equal((sent.MessageId, "New board", "The weekly board started."), (message.MessageId, message.Title, message.Body));
        // Fetching a message uses it up: the same request with the same ticket now returns an
        // empty list.
        Assert.Empty((await _client.CallOkAsync<GetPushMessagesResult>(ClientOperations.GetPushMessages, new GetPushMessagesRequest(), login.SessionTicket)).Messages);

        (await Admin(AdminOperations.SendPushMessage, new SendPushMessageRequest { PlayFabId = "FFFFFFFFFFFFFFFF", Title = "x" }))
            .AssertError(HttpStatusCode.BadRequest, ErrorCodes.AccountNotFound);
    }

    [SkippableFact]
    public async Task The_commands_set_and_read_title_data_and_send_push_messages_beside_the_running_server()
    {
        var file = Path.Combine(backend.Folder, "config.json");
        const string config = """{"Features":{"sync_delay":120}}""";
        await File.WriteAllTextAsync(file, config);

        var (code, output, _) = await Run("title-data", "set", "Config", file);
        Assert.Equal(CommandLine.Ok, code);
        Assert.Contains("Config", output, StringComparison.Ordinal);
        // The command writes while the server is running, and the next login must already carry
        // the new value without a restart.
        Assert.Equal(config, (await _client.LoginDeviceAsync("device-" + Guid.NewGuid(), profileAndTitleData: true)).InfoResultPayload!.TitleData!["Config"]);
        (code, output, _) = await Run("title-data", "get", "Config");
        Assert.Equal((CommandLine.Ok, config), (code, output.Trim()));

        await File.WriteAllTextAsync(file, "not json");
        (code, _, var errors) = await Run("title-data", "set", "Config", file);
        Assert.Equal(CommandLine.Failed, code);
        Assert.Contains("JSON object", errors, StringComparison.Ordinal);
        // The failed set must leave the earlier value in place. Trim drops the line end that the
        // command may print after it.
        Assert.Equal(config, (await Run("title-data", "get", "Config")).Output.Trim());

        var login = await _client.LoginDeviceAsync("device-" + Guid.NewGuid());
        (code, _, _) = await Run("push", "send", login.PlayFabId, "Hello", "from the command line");
        Assert.Equal(CommandLine.Ok, code);
        var message = Assert.Single((await _client.CallOkAsync<GetPushMessagesResult>(ClientOperations.GetPushMessages,
            new GetPushMessagesRequest(), login.SessionTicket)).Messages);
        Assert.Equal(("Hello", "from the command line"), (message.Title, message.Body));

        // An unknown verb or option gives Usage, while a well-formed command that cannot be
        // carried out, such as reading a missing key, gives Failed. Scripts can tell the two apart
        // by the exit code.
        Assert.Equal(CommandLine.Usage, (await Run("title-data", "remove", "Config")).Code);
        Assert.Equal(CommandLine.Usage, (await Run("--bogus", "1")).Code);
        Assert.Equal(CommandLine.Failed, (await Run("title-data", "get", "NotThere")).Code);
    }

    private Task<Reply> Admin(string operation, object body) =>
        _client.PostAsync(AdminOperations.RoutePrefix + operation, body,
            headers: new Dictionary<string, string> { [AdminOperations.SecretHeader] = TestBackend.AdminSecret });

    /// <summary>
    /// Adds the backend's store arguments after the given ones, so the command opens the same
    /// database as the server. Each call gets its own writers, so output from an earlier command
    /// cannot satisfy a later assertion.
    /// </summary>
    private async Task<(int Code, string Output, string Errors)> Run(params string[] args)
    {
        using var output = new StringWriter();
        using var errors = new StringWriter();
        var code = await CommandLine.RunAsync([.. args, .. backend.StoreArguments], output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    private long Count(string table) => backend.Scalar($"SELECT COUNT(*) FROM {table}");

    /// <summary>
    /// Reads a row count out of a snapshot in which each table is "# ", its name, a line break and
    /// one line per row. "# title_data\nA\nB\n" gives a part of three lines, less one for the name,
    /// so 2. Single throws if the table is missing, and rows of the counted table must contain
    /// neither "# " nor a line break.
    /// </summary>
    private static int CountIn(string snapshot, string table) =>
        snapshot.Split("# ")[1..].Single(part => part.StartsWith(table + "\n", StringComparison.Ordinal)).Split('\n', StringSplitOptions.RemoveEmptyEntries).Length - 1;
}
