/*
 * Follows the normal use of user data, cloud functions, player events, push messages and the
 * health endpoint. Each test except the health one logs in players of its own, calls the operation
 * through BackendClient and checks the result by reading it back, either through another operation
 * or straight from the database. The tests share one backend, so counts over a whole table are
 * compared with a count taken earlier. OnPostgres on that backend decides which dependencies the
 * health test expects.
 */
using System.Net;
using System.Text.Json;
using Orvanta.Backend.Contracts.CloudScript;
using Orvanta.Backend.Contracts.Events;
using Orvanta.Backend.Contracts.Push;
using Orvanta.Backend.Contracts.UserData;
using Orvanta.Backend.Contracts.Wire;
using Orvanta.Backend.Data;
using Orvanta.Backend.Tests.Support;

namespace Orvanta.Backend.Tests.Operations;

/// <summary>The main path of user data, cloud functions, player events, push registration and health.</summary>
public class OperationTests(TestBackend backend) : IClassFixture<TestBackend>
{
    private readonly BackendClient _client = backend.Client;

    [SkippableFact]
    public async Task User_data_is_written_read_back_removed_and_versioned()
    {
        var ticket = await _client.NewPlayerAsync();
        var first = await _client.CallOkAsync<UpdateUserDataResult>(ClientOperations.UpdateUserData,
            new UpdateUserDataRequest { Data = new() { ["skip_username"] = "true", ["note"] = "line one\nline two" } }, ticket);
        // A request without keys returns all of the player's entries.
        var read = await _client.CallOkAsync<GetUserDataResult>(ClientOperations.GetUserData, new GetUserDataRequest(), ticket);
        Assert.Equal("true", read.Data["skip_username"].Value);
        Assert.Equal("line one\nline two", read.Data["note"].Value);
        // The write named no permission, so this pins Private as the default.
        Assert.Equal(UserDataPermission.Private, read.Data["note"].Permission);
        // No test in this class moves the clock, so the time of the write can be compared exactly
        // with the backend's start time.
        Assert.Equal(TestBackend.Start, read.Data["note"].LastUpdated);
        Assert.Equal(first.DataVersion, read.DataVersion);

        // Overwrites one key and removes another in a single call, which has to raise the version
        // by one and not by two.
        var second = await _client.CallOkAsync<UpdateUserDataResult>(ClientOperations.UpdateUserData,
            new UpdateUserDataRequest { Data = new() { ["skip_username"] = "false" }, KeysToRemove = ["note"] }, ticket);
        Assert.Equal(first.DataVersion + 1, second.DataVersion);
        // Asks for the removed key by name as well: it has to be left out of the result, without
        // an error or an empty entry.
        read = await _client.CallOkAsync<GetUserDataResult>(ClientOperations.GetUserData, new GetUserDataRequest { Keys = ["skip_username", "note"] }, ticket);
        Assert.Equal("false", Assert.Single(read.Data).Value.Value);
    }

    [SkippableFact]
    public async Task Private_user_data_stays_private_to_other_players()
    {
        // Logs in by device because the test needs the owner's PlayFabId as well as the ticket.
        var owner = await _client.LoginDeviceAsync("device-" + Guid.NewGuid());
        var other = await _client.NewPlayerAsync();
        await _client.CallOkAsync<UpdateUserDataResult>(ClientOperations.UpdateUserData,
            new UpdateUserDataRequest { Data = new() { ["secret"] = "mine" } }, owner.SessionTicket);
        // Needs a call of its own, since Permission applies to the request as a whole and secret
        // has to keep the default.
        await _client.CallOkAsync<UpdateUserDataResult>(ClientOperations.UpdateUserData,
            new UpdateUserDataRequest { Data = new() { ["motto"] = "fly low" }, Permission = UserDataPermission.Public }, owner.SessionTicket);

        var seen = await _client.CallOkAsync<GetUserDataResult>(ClientOperations.GetUserData, new GetUserDataRequest { PlayFabId = owner.PlayFabId }, other);
        // The other player's call succeeds and just leaves the private key out, so the caller is
        // not told that it exists.
        Assert.Equal("motto", Assert.Single(seen.Data).Key);
    }

    [SkippableTheory]
    [InlineData(CloudFunctionNames.GameBegin)]
    [InlineData(CloudFunctionNames.GameEnd)]
    public async Task GameBegin_and_GameEnd_record_the_run_with_its_parameters(string function)
    {
        var ticket = await _client.NewPlayerAsync();
        // Mixes whole numbers, a fraction and text, including digits sent as text, so the checks
        // below can show that the stored JSON keeps the type of d, gd and av.
        var parameters = new Dictionary<string, object> { ["d"] = 1234, ["gps"] = 2, ["gd"] = 41.5, ["tp"] = 77, ["av"] = "1.0.3", ["td"] = "1772625600" };
        var result = await _client.CallOkAsync<ExecuteCloudScriptResult>(ClientOperations.ExecuteCloudScript, new ExecuteCloudScriptRequest
        {
            FunctionName = function,
            FunctionParameter = parameters,
            RevisionSelection = "Live",
            GeneratePlayStreamEvent = true,
        }, ticket);
        Assert.Equal(function, result.FunctionName);
        Assert.Null(result.Error);
        // FunctionResult is declared as a plain object, so System.Text.Json leaves it as a
        // JsonElement. Its RunId is the key of the stored row, which the query below reads
        // directly.
        var runId = ((JsonElement)result.FunctionResult!).GetProperty("RunId").GetInt64();

        using var connection = backend.OpenDatabase();
        using var command = connection.Command(null, "SELECT function_name, parameter FROM game_runs WHERE id = @id", ("@id", runId));
        using var reader = command.ExecuteReader();
        Assert.True(reader.Read());
        Assert.Equal(function, reader.GetString(0));
        using var stored = JsonDocument.Parse(reader.GetString(1));
        Assert.Equal(1234, stored.RootElement.GetProperty("d").GetInt32());
        Assert.Equal(41.5, stored.RootElement.GetProperty("gd").GetDouble());
        Assert.Equal("1.0.3", stored.RootElement.GetProperty("av").GetString());
    }

    [SkippableFact]
    public async Task A_player_event_is_stored_with_its_body()
    {
        var ticket = await _client.NewPlayerAsync();
        // Counts first and expects one more afterwards, so events already in the shared table do
        // not matter.
        var before = backend.Scalar("SELECT COUNT(*) FROM player_events WHERE event_name = 'review_panel_showed'");
        var response = await _client.CallOkAsync<WriteEventResponse>(ClientOperations.WritePlayerEvent, new WriteClientPlayerEventRequest
        {
            EventName = "review_panel_showed",
            Body = new() { ["count"] = 3, ["where"] = "home" },
        }, ticket);
        Assert.False(string.IsNullOrEmpty(response.EventId));
        Assert.Equal(before + 1, backend.Scalar("SELECT COUNT(*) FROM player_events WHERE event_name = 'review_panel_showed'"));
        using var connection = backend.OpenDatabase();
        // EventId is the row's numeric id in text form, so it is parsed back before it goes into
        // the query.
        using var body = JsonDocument.Parse(connection.Scalar<string>(null, "SELECT body FROM player_events WHERE id = @id",
            ("@id", long.Parse(response.EventId, System.Globalization.CultureInfo.InvariantCulture)))!);
        Assert.Equal(3, body.RootElement.GetProperty("count").GetInt32());
    }

    [SkippableFact]
    public async Task Push_registration_stores_the_token_and_queues_the_confirmation_once()
    {
        var ticket = await _client.NewPlayerAsync();
        await _client.CallOkAsync<AndroidDevicePushNotificationRegistrationResult>(ClientOperations.AndroidDevicePushNotificationRegistration,
            new AndroidDevicePushNotificationRegistrationRequest
            {
                DeviceToken = "token-" + Guid.NewGuid(),
                SendPushNotificationConfirmation = true,
                ConfirmationMessage = "Push notifications registered successfully",
            }, ticket);

        // The confirmation text sent at registration comes back as the Title of the queued
        // message.
        var messages = await _client.CallOkAsync<GetPushMessagesResult>(ClientOperations.GetPushMessages, new GetPushMessagesRequest(), ticket);
        Assert.Equal("Push notifications registered successfully", Assert.Single(messages.Messages).Title);
        // The first read takes the message off the queue, so a second read by the same player has
        // to find nothing.
        Assert.Empty((await _client.CallOkAsync<GetPushMessagesResult>(ClientOperations.GetPushMessages, new GetPushMessagesRequest(), ticket)).Messages);
    }

    [SkippableFact]
    public async Task Health_answers_in_the_envelope()
    {
        // Goes through the raw HTTP client without a ticket, so the endpoint has to answer callers
        // who have not logged in.
        using var response = await _client.Http.GetAsync("/health");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        using var body = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        // The body repeats the HTTP status as code and keeps the actual report under data.
        Assert.Equal(200, body.RootElement.GetProperty("code").GetInt32());
        var data = body.RootElement.GetProperty("data");
        Assert.Equal("ok", data.GetProperty("Status").GetString());
        // Each dependency on its own: the database, and Redis where the server shares its ranks.
        var dependencies = data.GetProperty("Dependencies").EnumerateObject().ToDictionary(d => d.Name, d => d.Value.GetProperty("Kind").GetString());
        // Compares the whole dictionary, so an extra dependency fails the test just as a missing
        // one does. Without PostgreSQL the expected list holds SQLite alone, with no Redis entry.
        Assert.Equal(backend.OnPostgres
            ? new Dictionary<string, string?> { ["database"] = "postgresql", ["redis"] = "redis" }
            : new Dictionary<string, string?> { ["database"] = "sqlite" }, dependencies);
        // The overall Status was checked above; this also requires each dependency to report ok
        // for itself.
        Assert.All(data.GetProperty("Dependencies").EnumerateObject(), d => Assert.Equal("ok", d.Value.GetProperty("Status").GetString()));
    }
}
