/*
 * Covers three paths: an e-mail login that returns a combined payload, title data together with
 * the figures of a cloud script call, and a past version of a daily leaderboard. Each test creates
 * its own player and goes through the same BackendClient, but the database and the clock belong to
 * a backend shared by the class. Checks on the daily board therefore look for one score and not
 * for an exact list, and the test that moves the clock sets it to fixed moments.
 */
using System.Net;
using Orvanta.Backend.Contracts.Account;
using Orvanta.Backend.Contracts.Admin;
using Orvanta.Backend.Contracts.CloudScript;
using Orvanta.Backend.Contracts.Leaderboards;
using Orvanta.Backend.Contracts.Login;
using Orvanta.Backend.Contracts.Statistics;
using Orvanta.Backend.Contracts.TitleData;
using Orvanta.Backend.Contracts.UserData;
using Orvanta.Backend.Contracts.Wire;
using Orvanta.Backend.Tests.Support;

namespace Orvanta.Backend.Tests.Operations;

/// <summary>The operations and fields the hosted service's own client libraries use besides those the game calls.</summary>
public class HostedSdkOperationTests(TestBackend backend) : IClassFixture<TestBackend>
{
    private readonly BackendClient _client = backend.Client;

    [SkippableFact]
    public async Task A_registered_user_logs_in_with_statistics_user_data_and_account_info_in_the_payload()
    {
        var email = $"sdk.{Guid.NewGuid():N}@example.org";
        // Ten hex digits of a GUID make a name of 13 characters that is different on each run. The
        // range 3..9 then skips the prefix and puts six of those digits into the display name.
        var username = "sdk" + Guid.NewGuid().ToString("N")[..10];
        var registered = await _client.CallOkAsync<RegisterPlayFabUserResult>(ClientOperations.RegisterPlayFabUser, new RegisterPlayFabUserRequest
        {
            TitleId = BackendClient.TitleId,
            Username = username,
            Email = email,
            Password = "password-1",
            DisplayName = "Sdk " + username[3..9],
        });
        await _client.Post(registered.SessionTicket, (StatisticNames.Distance, 420), (StatisticNames.Gem, 9));
        // Keeps the version that this write returned, to compare it with the one in the login
        // payload.
        var version = (await _client.CallOkAsync<UpdateUserDataResult>(ClientOperations.UpdateUserData,
            new UpdateUserDataRequest { Data = new() { ["skip_username"] = "true", ["other"] = "x" } }, registered.SessionTicket)).DataVersion;
        await _client.CallOkAsync<AddOrUpdateContactEmailResult>(ClientOperations.AddOrUpdateContactEmail,
            new AddOrUpdateContactEmailRequest { EmailAddress = "news@example.org" }, registered.SessionTicket);
        // Counts rows in the whole table, so another test that stored this address in the same
        // database would break the check.
        Assert.Equal(1, backend.Scalar("SELECT COUNT(*) FROM contact_emails WHERE email = 'news@example.org'"));

        var login = await _client.CallOkAsync<LoginResult>(ClientOperations.LoginWithEmailAddress, new LoginWithEmailAddressRequest
        {
            TitleId = BackendClient.TitleId,
            Email = email,
            Password = "password-1",
            InfoRequestParameters = new()
            {
                GetPlayerStatistics = true,
                PlayerStatisticNames = [StatisticNames.Distance],
                GetUserData = true,
                UserDataKeys = ["skip_username"],
                GetUserReadOnlyData = true,
                GetUserAccountInfo = true,
            },
        });
        var payload = login.InfoResultPayload!;
        Assert.Equal(registered.PlayFabId, login.PlayFabId);
        // Gem was posted as well, so a single entry shows that PlayerStatisticNames narrowed the
        // payload.
        var distance = Assert.Single(payload.PlayerStatistics!);
        Assert.Equal((StatisticNames.Distance, 420, 0), (distance.StatisticName, distance.Value, distance.Version));
        // The key other was stored too, so a single entry shows that UserDataKeys was applied.
        Assert.Equal("true", Assert.Single(payload.UserData!).Value.Value);
        Assert.Equal(version, payload.UserDataVersion);
        // Read-only data was asked for but none was stored, which gives an empty collection and
        // not null.
        Assert.Empty(payload.UserReadOnlyData!);
        Assert.Equal((registered.PlayFabId, username, email), (payload.AccountInfo!.PlayFabId, payload.AccountInfo.Username, payload.AccountInfo.PrivateInfo!.Email));
        Assert.Equal("Sdk " + username[3..9], payload.AccountInfo.TitleInfo!.DisplayName);
        // The profile and the title data were not asked for, so these parts are null, unlike a
        // part that was requested but is empty.
        Assert.Null(payload.PlayerProfile);
        Assert.Null(payload.TitleData);

        var all = await _client.CallOkAsync<GetPlayerStatisticsResult>(ClientOperations.GetPlayerStatistics, new GetPlayerStatisticsRequest(), registered.SessionTicket);
        // An empty request returns both statistics, and the comparison is ordered, so distance has
        // to come before gem.
        Assert.Equal([StatisticNames.Distance, StatisticNames.Gem], all.Statistics.Select(s => s.StatisticName));
    }

    [SkippableFact]
    public async Task Title_data_reads_for_players_and_cloud_results_carry_their_figures()
    {
        // Title data is written over the admin route, which takes a secret header in place of a
        // ticket. The reply is not looked at, so a failed write shows up when Config is read
        // below.
        await _client.PostAsync(AdminOperations.RoutePrefix + AdminOperations.SetTitleData, new SetTitleDataRequest { Key = "Config", Value = "{}" },
            headers: new Dictionary<string, string> { [AdminOperations.SecretHeader] = TestBackend.AdminSecret });
        var ticket = await _client.NewPlayerAsync();
        var titleData = await _client.CallOkAsync<GetTitleDataResult>(ClientOperations.GetTitleData, new GetTitleDataRequest { Keys = ["Config"] }, ticket);
        Assert.Equal("{}", titleData.Data["Config"]);
        (await _client.CallAsync(ClientOperations.GetTitleData, new GetTitleDataRequest())).AssertError(HttpStatusCode.Unauthorized, ErrorCodes.NotAuthenticated);

        var run = await _client.CallAsync(ClientOperations.ExecuteCloudScript, new ExecuteCloudScriptRequest { FunctionName = CloudFunctionNames.GameBegin }, ticket);
        var data = run.Data;
        // Time and memory differ from run to run, so each figure just has to be present and not
        // negative; the field name is the assertion's message and tells which one failed.
        foreach (var field in new[] { "APIRequestsIssued", "HttpRequestsIssued", "ExecutionTimeSeconds", "ProcessorTimeSeconds", "MemoryConsumedBytes" })
            Assert.True(data.TryGetProperty(field, out var value) && value.GetDouble() >= 0, field);
    }

    [SkippableFact]
    public async Task A_past_version_of_a_resetting_board_is_served_as_it_ended()
    {
        var device = "device-" + Guid.NewGuid();
        // One hour before midnight UTC. The later jump to 01:00 on 11 March crosses one daily
        // reset, which is why the version has to rise by exactly one.
        backend.Clock.Set(new DateTime(2026, 3, 10, 23, 0, 0, DateTimeKind.Utc));
        var ticket = (await _client.LoginDeviceAsync(device)).SessionTicket;
        await _client.Post(ticket, (StatisticNames.DistanceDaily, 777));
        var yesterday = (await _client.Top(ticket, StatisticNames.DistanceDaily)).Version;

        backend.Clock.Set(new DateTime(2026, 3, 11, 1, 0, 0, DateTimeKind.Utc));
        // Logs the same device in again, so that the test does not depend on the first ticket
        // outlasting the clock change.
        ticket = (await _client.LoginDeviceAsync(device)).SessionTicket;
        var today = await _client.Top(ticket, StatisticNames.DistanceDaily);
        Assert.Equal(yesterday + 1, today.Version);
        Assert.DoesNotContain(today.Leaderboard, e => e.StatValue == 777);

        var past = await _client.CallOkAsync<GetLeaderboardResult>(ClientOperations.GetLeaderboard,
            new GetLeaderboardRequest { StatisticName = StatisticNames.DistanceDaily, Version = yesterday, MaxResultsCount = 100 }, ticket);
        Assert.Equal(yesterday, past.Version);
        Assert.Contains(past.Leaderboard, e => e.StatValue == 777);
        // For a past version NextReset is the midnight that ended it, 11 March, and not the next
        // one to come on 12 March.
        Assert.Equal(new DateTime(2026, 3, 11, 0, 0, 0, DateTimeKind.Utc), past.NextReset);
        (await _client.CallAsync(ClientOperations.GetLeaderboard,
            new GetLeaderboardRequest { StatisticName = StatisticNames.DistanceDaily, Version = today.Version + 1 }, ticket))
            .AssertError(HttpStatusCode.BadRequest, ErrorCodes.InvalidParams);
    }
}
