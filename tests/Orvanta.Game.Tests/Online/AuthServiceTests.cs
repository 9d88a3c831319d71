/*
 * Drives PlayFabAuthService through its ways of logging in, registering and naming a player,
 * against a scripted transport. A test first sets the answers, then calls the service, steps the
 * game so that the answers arrive, and checks the requests sent, the state kept and the events
 * raised. Errors and successful logins are collected from the service's static events into two
 * lists. Several tests also check that passwords, ids and the session ticket do not appear in the
 * log.
 */
using Orvanta.Backend.Contracts.Account;
using Orvanta.Backend.Contracts.Login;
using Orvanta.Backend.Contracts.Wire;
using Orvanta.Engine.Objects;
using Orvanta.Game.Online;
using Orvanta.Platform.Backend;
using Orvanta.Platform.Backend.Scripted;

namespace Orvanta.Game.Tests.Online;

public sealed class AuthServiceTests : IDisposable
{
    private readonly OnlineFixture _online = new();
    private readonly PlayFabAuthService _auth;
    private readonly List<BackendError> _errors = [];
    private readonly List<LoginResult> _logins = [];

    /// <summary>
    /// The events belong to the type and not to this instance, so the lists record whatever is
    /// raised while they are subscribed.
    /// </summary>
    public AuthServiceTests()
    {
        _auth = new SceneObject("Auth").AddComponent<PlayFabAuthService>();
        _online.Game.Step();
        PlayFabAuthService.OnPlayFabError += _errors.Add;
        PlayFabAuthService.OnLoginSuccess += _logins.Add;
    }

    private string Credential(string key) => _online.Game.Runtime.Credentials.GetString(key, "");

    [Fact]
    public void A_fresh_install_logs_in_anonymously_by_a_random_device_id_kept_as_a_credential()
    {
        // The two frames of delay leave a gap in which the waiting state can be seen before the
        // answer arrives. The answer also carries a banner interval of 30, which is checked later
        // in DynamicData.
        _online.Transport.Enqueue(ClientOperations.LoginWithAndroidDeviceID,
            ScriptedAnswer.Success(OnlineFixture.LoginAnswer("""{"Ad":{"BannerAd":{"interval":30}}}""")).AfterFrames(2));
        var synced = 0;
        _auth.OnAccountSynced += () => synced++;

        // Called without a type, it starts as None and falls through to Silent, which is why both
        // log lines are expected.
        _auth.Authenticate();

        Assert.Equal(Authtypes.Silent, _auth.AuthType);
        Assert.Contains("<color=green> Info </color> : Login with None", _online.Lines);
        Assert.Contains("<color=green> Info </color> : Login with Silent", _online.Lines);
        Assert.True(_auth.isWaitingForLogin);
        var request = Assert.Single(_online.Sent(ClientOperations.LoginWithAndroidDeviceID)).Read<LoginWithAndroidDeviceIDRequest>();
        Assert.Equal(GameBackend.TitleId, request.TitleId);
        Assert.True(request.CreateAccount);
        // The device id is 32 hexadecimal digits without dashes, unlike the remembered id, which
        // has them.
        Assert.Matches("^[0-9a-f]{32}$", request.AndroidDeviceId!);
        Assert.Equal(request.AndroidDeviceId, Credential(PlayFabAuthService.DeviceIdKey));
        // The id must be found among the credentials only; a copy in the ordinary preferences
        // fails the test.
        Assert.False(_online.Game.Runtime.Preferences.HasKey(PlayFabAuthService.DeviceIdKey));

        // Three steps are enough for an answer that was delayed by two frames.
        _online.Game.Step(3);

        Assert.False(_auth.isWaitingForLogin);
        Assert.Equal(OnlineFixture.PlayerId, PlayFabAuthService.PlayFabId);
        Assert.True(PlayFabAuthService.IsLoggedIn);
        Assert.Single(_logins);
        Assert.Equal(30, DynamicData.Config!.Ad.BannerAd.interval);
        Assert.Equal(1, synced);
        // Neither the device id nor the session ticket may appear in any log line, because either
        // one identifies the player's session or account.
        Assert.DoesNotContain(_online.Lines, l => l.Contains(request.AndroidDeviceId!, StringComparison.Ordinal) || l.Contains(OnlineFixture.Ticket, StringComparison.Ordinal));

        // The next login of this installation uses the same id.
        _auth.SilentlyAuthenticate();
        Assert.Equal(request.AndroidDeviceId, _online.Sent(ClientOperations.LoginWithAndroidDeviceID)[1].Read<LoginWithAndroidDeviceIDRequest>().AndroidDeviceId);
    }

    /// <summary>
    /// Facebook and Google write a login line of their own, while the other types leave only the
    /// line for the call itself. None of them sends a request.
    /// </summary>
    [Theory]
    [InlineData(Authtypes.UsernameAndPassword, null)]
    [InlineData(Authtypes.Steam, null)]
    [InlineData(Authtypes.Facebook, "Login with Facebook")]
    [InlineData(Authtypes.Google, "Login with Google")]
    [InlineData((Authtypes)9, null)]
    public void Auth_types_without_a_login_of_their_own_send_nothing(Authtypes type, string? line)
    {
        _auth.Authenticate(type);
        _online.Game.Step();

        Assert.Empty(_online.Transport.Requests);
        Assert.Contains("Authenticate Called with AuthType: " + type, _online.Lines);
        if (line is not null)
        {
            Assert.Contains("<color=green> Info </color> : " + line, _online.Lines);
        }
    }

    [Fact]
    public void A_remembered_player_logs_in_by_the_remembered_id_and_a_completion_is_never_run()
    {
        _auth.RememberMe = true;
        _auth.RememberMeId = "";
        var id = _auth.RememberMeId;
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", id);
        Assert.False(_online.Game.Runtime.Preferences.HasKey(PlayFabAuthService.RememberMeIdKey));
        _online.Transport.SetHandler(ClientOperations.LoginWithCustomID, static _ => ScriptedAnswer.Success(OnlineFixture.LoginAnswer()));
        var completed = false;

        // The completion passed here is not called even though the login succeeds. A caller that
        // needs the result has to listen to OnLoginSuccess.
        _auth.SilentlyAuthenticate(_ => completed = true);
        _online.Game.Step();

        Assert.Equal(id, Assert.Single(_online.Sent(ClientOperations.LoginWithCustomID)).Read<LoginWithCustomIDRequest>().CustomId);
        Assert.False(completed);
        Assert.False(_auth.isWaitingForLogin);
        Assert.Single(_logins);
        // The remembered id replaces the device login; it is not sent in addition to it.
        Assert.Empty(_online.Sent(ClientOperations.LoginWithAndroidDeviceID));
        Assert.DoesNotContain(_online.Lines, l => l.Contains(id, StringComparison.Ordinal));
    }

    [Fact]
    public void An_email_login_links_a_new_remember_me_id_so_later_starts_need_no_password()
    {
        // The email login gets its own answer, and the general handler covers what follows it,
        // such as the link request.
        _online.Transport.SetHandler(ClientOperations.LoginWithEmailAddress, static _ => ScriptedAnswer.Success(OnlineFixture.LoginAnswer()));
        _online.AnswerEverythingElse();
        _auth.RememberMe = true;
        _auth.Email = "pilot@example.org";
        _auth.Password = "s3cret-pass";

        // With RememberMe set, a successful email login is followed by a request linking the
        // remembered id to the account. That link is what lets the later call log in by the id
        // alone.
        _auth.Authenticate(Authtypes.EmailAndPassword);
        _online.Game.Step(2);

        var login = Assert.Single(_online.Sent(ClientOperations.LoginWithEmailAddress)).Read<LoginWithEmailAddressRequest>();
        Assert.Equal(("pilot@example.org", "s3cret-pass"), (login.Email, login.Password));
        Assert.True(_auth.IsLinkedAccount);
        Assert.Equal(Authtypes.EmailAndPassword, _auth.AuthType);
        var link = Assert.Single(_online.Sent(ClientOperations.LinkCustomID)).Read<LinkCustomIDRequest>();
        Assert.Equal(_auth.RememberMeId, link.CustomId);
        Assert.Single(_logins);
        Assert.DoesNotContain(_online.Lines, l => l.Contains("s3cret-pass", StringComparison.Ordinal) || l.Contains(link.CustomId!, StringComparison.Ordinal));

        // No type is given, and the service now picks the custom id login by itself, without email
        // or password.
        _auth.Authenticate();
        Assert.Single(_online.Sent(ClientOperations.LoginWithCustomID));
    }

    [Fact]
    public void An_email_login_with_nothing_entered_asks_for_the_form()
    {
        var asked = 0;
        PlayFabAuthService.OnDisplayAuthentication += () => asked++;

        // With no email or password set, the service raises OnDisplayAuthentication and sends
        // nothing, so the form can be opened first.
        _auth.AuthenticateEmailPassword();

        Assert.Equal(1, asked);
        Assert.Empty(_online.Transport.Requests);
    }

    [Fact]
    public void Registration_adds_name_and_password_to_the_device_account_then_sets_the_display_name()
    {
        _online.AnswerDeviceLogins();
        _online.AnswerEverythingElse();
        _auth.Email = "pilot@example.org";
        _auth.Password = "s3cret-pass";
        _auth.Username = "";

        // Registration runs as a chain: a device login, then AddUsernamePassword on that account,
        // then the display name. Each needs the answer before it, hence the three steps.
        _auth.Authenticate(Authtypes.RegisterPlayFabAccount);
        _online.Game.Step(3);

        var added = Assert.Single(_online.Sent(ClientOperations.AddUsernamePassword)).Read<AddUsernamePasswordRequest>();
        // The name sent is the player id that the device login returned.
        Assert.Equal(OnlineFixture.PlayerId, added.Username);
        Assert.Equal(Authtypes.EmailAndPassword, _auth.AuthType);
        Assert.True(_auth.IsLinkedAccount);
        Assert.Single(_online.Sent(ClientOperations.UpdateUserTitleDisplayName));
        // Registration does not raise OnLoginSuccess, so listeners must not count on it after a
        // new account is made.
        Assert.Empty(_logins);
        Assert.DoesNotContain(_online.Lines, l => l.Contains("s3cret-pass", StringComparison.Ordinal));
    }

    [Fact]
    public void Registration_errors_come_back_through_the_error_event()
    {
        // The first link of the chain fails here, so the account request must not go out at all.
        // Code and message are compared together, which pins both for whoever shows the error.
        _online.Transport.SetHandler(ClientOperations.LoginWithAndroidDeviceID, static _ => ScriptedAnswer.ConnectionFailure());
        _auth.Authenticate(Authtypes.RegisterPlayFabAccount);
        _online.Game.Step();

        var failed = Assert.Single(_errors);
        Assert.Equal((1039, "Silent Authentication by Device failed"), (failed.ErrorCode, failed.ErrorMessage));
        Assert.Empty(_online.Sent(ClientOperations.AddUsernamePassword));

        // The device login now succeeds and only the second link is refused, which shows that
        // AddAccountAndPassword reports its own failure too.
        _online.AnswerDeviceLogins();
        _online.Transport.SetHandler(ClientOperations.AddUsernamePassword, static _ => ScriptedAnswer.Error(ErrorCodes.UsernameNotAvailable, "User name not available"));
        _auth.Username = "taken";
        _auth.AddAccountAndPassword();
        _online.Game.Step(2);

        // The last entry is read because the connection failure from above is still in the list.
        Assert.Equal(ErrorCodes.UsernameNotAvailable, _errors[^1].ErrorCode);
        Assert.False(_auth.IsLinkedAccount);
    }

    [Fact]
    public void A_display_name_is_stored_before_its_success_is_announced_and_a_refusal_is_passed_on()
    {
        _online.LogIn();
        _online.Transport.Enqueue(ClientOperations.UpdateUserTitleDisplayName, ScriptedAnswer.Success(new UpdateUserTitleDisplayNameResult { DisplayName = "Skyler" }));
        string? storedWhenAnnounced = null;
        // Reads the stored name at the moment the event is raised. If the service announced the
        // name before storing it, this would capture the old value and the check below would fail.
        PlayFabAuthService.OnUserNameSuccess += _ => storedWhenAnnounced = _auth.AccountUsername;
        _auth.Username = "Skyler";

        _auth.UpdateDisplayName();
        _online.Game.Step();

        Assert.Equal("Skyler", storedWhenAnnounced);
        Assert.True(_auth.IsAccountUsernameSet);

        BackendError? refused = null;
        PlayFabAuthService.OnUserNameFailedEvent += e => refused = e;
        // The second name is refused, so the error reaches the failure event and the stored name
        // stays "Skyler" instead of becoming "Other".
        _online.Transport.Enqueue(ClientOperations.UpdateUserTitleDisplayName, ScriptedAnswer.Error(ErrorCodes.NameNotAvailable, "Name not available"));
        _auth.Username = "Other";
        _auth.UpdateDisplayName();
        _online.Game.Step();

        Assert.Equal(ErrorCodes.NameNotAvailable, refused!.ErrorCode);
        Assert.Equal("Skyler", _auth.AccountUsername);
        Assert.Contains("<color=red> Error </color> : !!! Failed To save DisplayName: Name not available", _online.Lines);
    }

    [Fact]
    public void Clearing_the_remembered_login_removes_the_flag_and_the_id()
    {
        _auth.RememberMe = true;
        _auth.RememberMeId = "";

        // The flag and the id lead to the custom id login together, so both have to be gone
        // afterwards.
        _auth.ClearRememberMe();

        Assert.False(_auth.RememberMe);
        Assert.Equal("", _auth.RememberMeId);
    }

    [Fact]
    public void Random_digits_are_digits_of_the_asked_length()
    {
        Assert.Matches("^[0-9]{12}$", PlayFabAuthService.RandomDigits(12));
        // A length of zero is accepted and gives no digits instead of throwing.
        Assert.Equal("", PlayFabAuthService.RandomDigits(0));
    }

    public void Dispose() => _online.Dispose();
}
