/*
 * Drives the backend's login, linking, registration and title-data calls through its client API
 * and checks replies, error codes and, where the API shows nothing, the stored rows and files. The
 * tests share one backend and its database through the class fixture, so each makes its device
 * ids, custom ids and addresses from new GUIDs to keep clear of the others' accounts. A typical
 * test logs a new device in to get an account and a session ticket, passes that ticket to later
 * calls, then logs in again to see which account answers. Title data belongs to no player, so what
 * one test sets stays visible to the rest.
 */
using System.Net;
using Orvanta.Backend.Contracts.Account;
using Orvanta.Backend.Contracts.Admin;
using Orvanta.Backend.Contracts.Login;
using Orvanta.Backend.Contracts.Wire;
using Orvanta.Backend.Hosting;
using Orvanta.Backend.Tests.Support;

namespace Orvanta.Backend.Tests.Login;

/// <summary>The three login families, linking ids to an account, and what a login result carries.</summary>
public class LoginTests(TestBackend backend) : IClassFixture<TestBackend>
{
    /// <summary>
    /// Holds no player's session: a ticket is handed over with each call that needs one, so this
    /// one client can act as several players within a test.
    /// </summary>
    private readonly BackendClient _client = backend.Client;

    /// <summary>
    /// The same id is sent twice, so the differences between the two results show what belongs to
    /// the account (PlayFabId) and what to the single login (ticket, NewlyCreated, LastLoginTime).
    /// </summary>
    [SkippableFact]
    public async Task Device_login_creates_the_account_once_and_finds_it_again()
    {
        var device = "device-" + Guid.NewGuid();
        var first = await _client.LoginDeviceAsync(device);
        var second = await _client.LoginDeviceAsync(device);

        Assert.True(first.NewlyCreated);
        Assert.False(second.NewlyCreated);
        Assert.Equal(first.PlayFabId, second.PlayFabId);
        Assert.NotEqual(first.SessionTicket, second.SessionTicket);
        // At six bits a character, 128 bits need 128 / 6 = 21.3 characters, rounded up to 22. Only
        // the length is measured here.
        Assert.True(first.SessionTicket.Length >= 22, "a ticket carries at least 128 random bits");
        // LastLoginTime tells of the login before this one, so it is null on the account's first
        // login and set from the second on.
        Assert.Null(first.LastLoginTime);
        Assert.NotNull(second.LastLoginTime);

        // Both tickets stay valid: a second device of the same player does not log the first out.
        foreach (var ticket in new[] { first.SessionTicket, second.SessionTicket })
        {
            // Renaming serves here as a call that needs a valid ticket. Both rounds ask for the
            // same name, so the second also requires that a player may take the name he already
            // holds.
            await _client.CallOkAsync<UpdateUserTitleDisplayNameResult>(ClientOperations.UpdateUserTitleDisplayName,
                new UpdateUserTitleDisplayNameRequest { DisplayName = "Dev" + first.PlayFabId[..6] }, ticket);
        }
    }

    [SkippableTheory]
    [InlineData(ClientOperations.LoginWithAndroidDeviceID, "AndroidDeviceId")]
    [InlineData(ClientOperations.LoginWithCustomID, "CustomId")]
    public async Task Login_with_an_unknown_id_and_no_account_creation_is_AccountNotFound(string operation, string idField)
    {
        // A dictionary stands in for the typed request because the name of the id field changes
        // with the operation. The GUID is new, so no account can match it.
        var reply = await _client.CallAsync(operation, new Dictionary<string, object>
        {
            ["TitleId"] = BackendClient.TitleId,
            [idField] = Guid.NewGuid().ToString(),
            ["CreateAccount"] = false,
        });
        reply.AssertError(HttpStatusCode.BadRequest, ErrorCodes.AccountNotFound);
    }

    /// <summary>
    /// The custom id goes through three states: linked to the owner, claimed in vain by the other
    /// player, then moved by force. A login after each step shows whose account it opens.
    /// </summary>
    [SkippableFact]
    public async Task A_linked_custom_id_logs_the_same_account_in_and_can_be_moved_only_with_ForceLink()
    {
        var owner = await _client.LoginDeviceAsync("device-" + Guid.NewGuid());
        var other = await _client.LoginDeviceAsync("device-" + Guid.NewGuid());
        var customId = Guid.NewGuid().ToString();

        // The request names only the custom id; the account it is linked to is the one behind the
        // session ticket.
        await _client.CallOkAsync<LinkCustomIDResult>(ClientOperations.LinkCustomID,
            new LinkCustomIDRequest { CustomId = customId }, owner.SessionTicket);
        var remembered = await _client.CallOkAsync<LoginResult>(ClientOperations.LoginWithCustomID,
            new LoginWithCustomIDRequest { TitleId = BackendClient.TitleId, CustomId = customId });
        Assert.Equal(owner.PlayFabId, remembered.PlayFabId);
        Assert.False(remembered.NewlyCreated);

        (await _client.CallAsync(ClientOperations.LinkCustomID, new LinkCustomIDRequest { CustomId = customId }, other.SessionTicket))
            .AssertError(HttpStatusCode.BadRequest, ErrorCodes.LinkedAccountAlreadyClaimed);
        // A refused link must change nothing, so the id still opens the owner's account.
        Assert.Equal(owner.PlayFabId, (await _client.CallOkAsync<LoginResult>(ClientOperations.LoginWithCustomID,
            new LoginWithCustomIDRequest { TitleId = BackendClient.TitleId, CustomId = customId })).PlayFabId);

        // Apart from ForceLink this is the request that was just refused, so the flag alone
        // decides whether a claimed id changes hands.
        await _client.CallOkAsync<LinkCustomIDResult>(ClientOperations.LinkCustomID,
            new LinkCustomIDRequest { CustomId = customId, ForceLink = true }, other.SessionTicket);
        Assert.Equal(other.PlayFabId, (await _client.CallOkAsync<LoginResult>(ClientOperations.LoginWithCustomID,
            new LoginWithCustomIDRequest { TitleId = BackendClient.TitleId, CustomId = customId })).PlayFabId);
    }

    [SkippableFact]
    public async Task Registration_makes_the_device_account_reachable_by_email_and_password()
    {
        var device = await _client.LoginDeviceAsync("device-" + Guid.NewGuid());
        var email = $"Pilot.{Guid.NewGuid():N}@Example.org";
        // Username is built from the new account's own id, which keeps it distinct between tests;
        // the id must have at least 12 characters or the slice throws.
        var registered = await _client.CallOkAsync<AddUsernamePasswordResult>(ClientOperations.AddUsernamePassword,
            new AddUsernamePasswordRequest { Username = "u" + device.PlayFabId[..12], Email = email, Password = "correct horse" }, device.SessionTicket);
        Assert.Equal("u" + device.PlayFabId[..12], registered.Username);

        // Addresses are matched without regard to case.
        var login = await _client.CallOkAsync<LoginResult>(ClientOperations.LoginWithEmailAddress,
            new LoginWithEmailAddressRequest { TitleId = BackendClient.TitleId, Email = email.ToUpperInvariant(), Password = "correct horse" });
        Assert.Equal(device.PlayFabId, login.PlayFabId);
        Assert.False(login.NewlyCreated);

        (string, object?) id = ("@id", device.PlayFabId);
        // The iteration count is stored with the player, and it is compared with the count this
        // test backend is configured with, not with a fixed number.
        Assert.Equal(backend.Options.PasswordIterations, backend.Scalar("SELECT password_iterations FROM players WHERE playfab_id = @id", id));
        Assert.Equal(16, backend.Scalar("SELECT length(password_salt) FROM players WHERE playfab_id = @id", id));
        Assert.Equal(32, backend.Scalar("SELECT length(password_hash) FROM players WHERE playfab_id = @id", id));
        // Fresh options give the default count, which the test backend's own setting may differ
        // from.
        Assert.True(new BackendOptions().PasswordIterations >= 600_000, "production hashes use at least 600,000 iterations");
    }

    /// <summary>
    /// A differing answer would tell a caller which addresses are registered.
    /// </summary>
    [SkippableFact]
    public async Task Unknown_address_and_wrong_password_get_the_same_answer()
    {
        var device = await _client.LoginDeviceAsync("device-" + Guid.NewGuid());
        var email = $"known.{Guid.NewGuid():N}@example.org";
        await _client.CallOkAsync<AddUsernamePasswordResult>(ClientOperations.AddUsernamePassword,
            new AddUsernamePasswordRequest { Username = "k" + device.PlayFabId[..12], Email = email, Password = "secret-1" }, device.SessionTicket);

        var wrongPassword = await _client.CallAsync(ClientOperations.LoginWithEmailAddress,
            new LoginWithEmailAddressRequest { TitleId = BackendClient.TitleId, Email = email, Password = "secret-2" });
        // The password is one that does exist, on the other account, so only the address is wrong
        // here.
        var unknownAddress = await _client.CallAsync(ClientOperations.LoginWithEmailAddress,
            new LoginWithEmailAddressRequest { TitleId = BackendClient.TitleId, Email = $"nobody.{Guid.NewGuid():N}@example.org", Password = "secret-1" });

        wrongPassword.AssertError(HttpStatusCode.BadRequest, ErrorCodes.InvalidEmailOrPassword);
        unknownAddress.AssertError(HttpStatusCode.BadRequest, ErrorCodes.InvalidEmailOrPassword);
        // The whole bodies are compared, so a different message text fails the test even when the
        // error codes match. The error body can therefore hold nothing that varies by request.
        Assert.Equal(wrongPassword.Body.ToString(), unknownAddress.Body.ToString());
    }

    [SkippableFact]
    public async Task The_login_result_carries_display_name_title_data_and_the_country_of_the_locale()
    {
        // Title data is set through the admin route, which is opened by the secret header instead
        // of a session ticket.
        await _client.PostAsync(AdminOperations.RoutePrefix + AdminOperations.SetTitleData,
            new SetTitleDataRequest { Key = "Config", Value = """{"Ad":{"InterstitialAd":{"enabled":false}}}""" },
            headers: new Dictionary<string, string> { [AdminOperations.SecretHeader] = TestBackend.AdminSecret });
        // This second key gives the result something to leave out: the Assert.Single on TitleData
        // below would fail if all stored keys came back.
        await _client.PostAsync(AdminOperations.RoutePrefix + AdminOperations.SetTitleData,
            new SetTitleDataRequest { Key = "Other", Value = "not asked for" },
            headers: new Dictionary<string, string> { [AdminOperations.SecretHeader] = TestBackend.AdminSecret });
        var device = "device-" + Guid.NewGuid();
        var created = await _client.LoginDeviceAsync(device, locale: "de_AT", profileAndTitleData: true);
        Assert.Null(created.InfoResultPayload!.PlayerProfile!.DisplayName);
        await _client.CallOkAsync<UpdateUserTitleDisplayNameResult>(ClientOperations.UpdateUserTitleDisplayName,
            new UpdateUserTitleDisplayNameRequest { DisplayName = "Ace " + created.PlayFabId[..8] }, created.SessionTicket);

        // The request carries no locale, so the country expected below rests on the "de_AT" of the
        // first login, whose region part is "AT". The with expression replaces only the profile
        // constraints and keeps the rest of the shared InfoRequest.
        var again = await _client.CallOkAsync<LoginResult>(ClientOperations.LoginWithAndroidDeviceID, new LoginWithAndroidDeviceIDRequest
        {
            TitleId = BackendClient.TitleId,
            AndroidDeviceId = device,
            CreateAccount = true,
            InfoRequestParameters = BackendClient.InfoRequest with { ProfileConstraints = new() { ShowDisplayName = true, ShowLocations = true } },
        });
        var payload = again.InfoResultPayload!;
        Assert.Equal("Ace " + created.PlayFabId[..8], payload.PlayerProfile!.DisplayName);
        Assert.Equal("AT", Assert.Single(payload.PlayerProfile.Locations!).CountryCode);
        Assert.Equal("""{"Ad":{"InterstitialAd":{"enabled":false}}}""", Assert.Single(payload.TitleData!).Value);
        Assert.Equal("Config", Assert.Single(payload.TitleData!).Key);

        // Without InfoRequestParameters there is no payload at all.
        Assert.Null((await _client.LoginDeviceAsync(device)).InfoResultPayload);
    }

    /// <summary>
    /// The ticket from before the unlinking is used again for a second unlink, which must fail with
    /// AccountNotFound because the id is gone, not because the session ended.
    /// </summary>
    [SkippableFact]
    public async Task Unlinking_the_device_id_leaves_the_account_without_that_way_in()
    {
        var device = "device-" + Guid.NewGuid();
        var login = await _client.LoginDeviceAsync(device);
        await _client.CallOkAsync<UnlinkAndroidDeviceIDResult>(ClientOperations.UnlinkAndroidDeviceID,
            new UnlinkAndroidDeviceIDRequest { AndroidDeviceId = device }, login.SessionTicket);

        (await _client.CallAsync(ClientOperations.LoginWithAndroidDeviceID,
            new LoginWithAndroidDeviceIDRequest { TitleId = BackendClient.TitleId, AndroidDeviceId = device, CreateAccount = false }))
            .AssertError(HttpStatusCode.BadRequest, ErrorCodes.AccountNotFound);
        (await _client.CallAsync(ClientOperations.UnlinkAndroidDeviceID,
            new UnlinkAndroidDeviceIDRequest { AndroidDeviceId = device }, login.SessionTicket))
            .AssertError(HttpStatusCode.BadRequest, ErrorCodes.AccountNotFound);

        // The same device id now makes a fresh account.
        var fresh = await _client.LoginDeviceAsync(device);
        Assert.True(fresh.NewlyCreated);
        // A new PlayFabId shows that the id was not quietly joined to its former account again.
        Assert.NotEqual(login.PlayFabId, fresh.PlayFabId);
    }

    /// <summary>
    /// The values are sent through the real calls first, then searched for both in a snapshot of
    /// the database and in the raw bytes of the backend's folder.
    /// </summary>
    [SkippableFact]
    public async Task Ids_tickets_and_passwords_never_reach_the_database_file_in_clear()
    {
        var device = "clear-device-" + Guid.NewGuid();
        var customId = "clear-custom-" + Guid.NewGuid();
        const string password = "clear-password-4711";
        var login = await _client.LoginDeviceAsync(device);
        await _client.CallOkAsync<LinkCustomIDResult>(ClientOperations.LinkCustomID, new LinkCustomIDRequest { CustomId = customId }, login.SessionTicket);
        await _client.CallOkAsync<AddUsernamePasswordResult>(ClientOperations.AddUsernamePassword,
            new AddUsernamePasswordRequest { Username = "c" + login.PlayFabId[..12], Email = $"clear.{Guid.NewGuid():N}@example.org", Password = password },
            login.SessionTicket);

        var snapshot = DatabaseSnapshot.Take(backend);
        // Latin-1 turns each byte into exactly one character, so binary files can be searched as
        // text and an ASCII value stored in clear would be found. Files lying beside the database
        // in the folder are read too.
        var files = string.Concat(Directory.GetFiles(backend.Folder)
            .Select(file => System.Text.Encoding.Latin1.GetString(File.ReadAllBytes(file))));
        foreach (var secret in new[] { device, customId, password, login.SessionTicket })
        {
            Assert.DoesNotContain(secret, snapshot, StringComparison.Ordinal);
            Assert.DoesNotContain(secret, files, StringComparison.Ordinal);
        }
        // Unix file modes do not exist on Windows, and on PostgreSQL the data is not in this file.
        // The match is exact: owner read and write (0600), so any group or other permission fails.
        if (!OperatingSystem.IsWindows() && !backend.OnPostgres)
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(backend.DatabasePath));
    }
}
