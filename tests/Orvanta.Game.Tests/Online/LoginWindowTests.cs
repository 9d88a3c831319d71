/*
 * Drives the login window of a booted, headless game and checks its texts, panels and progress
 * bar, and the requests it sends to a scripted backend. xUnit builds a new instance for each test
 * case, so each one starts with its own host, transport and freshly booted scene. A test usually
 * scripts an answer, fills the fields, presses a button and then steps frames, because answers and
 * bar movement arrive only as the game advances. Scripted answers must therefore be in place
 * before the press that needs them.
 */
using Orvanta.Backend.Contracts.Account;
using Orvanta.Backend.Contracts.Wire;
using Orvanta.Engine.UI;
using Orvanta.Game.Online;
using Orvanta.Platform.Backend.Scripted;

namespace Orvanta.Game.Tests.Online;

public sealed class LoginWindowTests : IDisposable
{
    private readonly OnlineFixture _online = new();

    /// <summary>
    /// Both sets of answers are installed before the boot because booting already sends the device
    /// login, which the first test counts. The general fallback covers operations that a test does
    /// not script itself.
    /// </summary>
    public LoginWindowTests()
    {
        _online.AnswerDeviceLogins();
        _online.AnswerEverythingElse();
        _online.BootGameScene();
    }

    /// <summary>
    /// Detaches the static backend as well as disposing the host, so a later test does not inherit
    /// this one's client.
    /// </summary>
    public void Dispose() => _online.Dispose();

    /// <summary>
    /// Looks the window up again on every use, so after a scene reload the tests talk to the
    /// current instance and not to one kept from before. It is null until the game scene has been
    /// booted.
    /// </summary>
    private static LoginWindowView Login => LoginWindowView.Existing!;

    private static Button Press(Button? button)
    {
        button!.Press();
        return button;
    }

    /// <summary>
    /// Sets the text directly, without focus or key events; the test of the Enter key goes through
    /// the input system instead.
    /// </summary>
    private void Fill(TextEntry? field, string text) => field!.Text = text;

    [Fact]
    public void A_second_load_of_the_scene_sends_no_second_login()
    {
        Assert.Single(_online.Sent(ClientOperations.LoginWithAndroidDeviceID));

        _online.Game.Runtime.Scenes.Load(Scenes.VolarixEditScene.Name);
        // Gives the reloaded window a few frames in which a second login would show up. The count
        // covers the whole test, so a single request afterwards is still the one from the boot.
        _online.Game.Step(3);

        Assert.Single(_online.Sent(ClientOperations.LoginWithAndroidDeviceID));
        Assert.True(_online.Logged("session ticket not empty"));
    }

    [Fact]
    public void The_remember_me_switch_shows_the_services_setting_each_time_the_form_opens_and_writes_changes_back()
    {
        var auth = PlayFabAuthService.Existing!;
        var toggle = Login.RememberMe!;
        // Starts with false and then true, so the switch has to follow the service in both
        // directions. Within a pass the service is set first, the form is opened and stepped, and
        // then the switch is flipped to see the opposite value arrive in the service.
        foreach (var stored in new[] { false, true })
        {
            auth.RememberMe = stored;
            Login.Panel!.SetActive(true);
            _online.Game.Step();
            Assert.Equal(stored, toggle.IsOn);

            toggle.IsOn = !stored;
            Assert.Equal(!stored, auth.RememberMe);
            Login.Panel.SetActive(false);
            _online.Game.Step();
        }

        // While the form is closed the switch no longer speaks for the service.
        auth.RememberMe = true;
        toggle.IsOn = !toggle.IsOn;
        Assert.True(auth.RememberMe);
    }

    [Theory]
    [InlineData(ErrorCodes.InvalidEmailAddress, "Invalid Email or Password")]
    [InlineData(ErrorCodes.InvalidPassword, "Invalid Email or Password")]
    [InlineData(ErrorCodes.InvalidEmailOrPassword, "Invalid Email or Password")]
    [InlineData(ErrorCodes.InvalidUsername, "UserName is invalid")]
    [InlineData(ErrorCodes.UsernameNotAvailable, "UserName Not available")]
    [InlineData(ErrorCodes.DuplicateUsername, "UserName Already Exists")]
    [InlineData(ErrorCodes.EmailAddressNotAvailable, RefusalMessages.EmailTaken)]
    [InlineData(ErrorCodes.APIClientRequestRateLimitExceeded, "Too many tries. Please wait a moment and try again.")]
    public void A_refused_login_shows_a_short_sentence_that_stays(int code, string message)
    {
        // Queued for one request, ahead of the fallback that would otherwise report success. The
        // text "refused for the test" differs from every expected message, so the window must
        // choose its sentence by the error code.
        _online.Transport.Enqueue(ClientOperations.LoginWithEmailAddress, ScriptedAnswer.Error(code, "refused for the test"));
        Login.ShowLoginPanel();
        Fill(Login.Email, "me@example.org");
        Fill(Login.Password, "secret-words");

        Press(Login.LoginButton);
        Assert.Equal("Logging In As me@example.org ...", Login.StatusText);
        // Five seconds is long past the two bar passes of an email login, so a message that was
        // cleared along with the bar would be noticed here.
        _online.Game.Host.StepSeconds(5f);

        Assert.Equal(message, Login.StatusText);
        Assert.True(Login.Panel!.ActiveFlag);
        // The typed password must not reach the log, not even when the login is refused.
        Assert.DoesNotContain(_online.Lines, l => l.Contains("secret-words", StringComparison.Ordinal));
    }

    [Fact]
    public void An_unknown_account_changes_nothing_and_logs_nothing()
    {
        Login.ShowLoginPanel();
        // Taken after the panel opens, so lines logged by the boot or by opening are not counted
        // against the error handler.
        var lines = _online.Lines.Count;

        // Hands the error straight to the handler, with no request in between, so any new status
        // text or log line would come from the handler itself.
        Login.OnPlayFaberror(new Platform.Backend.BackendError { Error = "AccountNotFound", ErrorCode = ErrorCodes.AccountNotFound });

        Assert.Equal(string.Empty, Login.StatusText);
        Assert.Equal(lines, _online.Lines.Count);
    }

    [Fact]
    public void The_bar_fills_twice_for_a_login_and_the_line_clears_after_the_answer()
    {
        // At 60 frames a second, 200 frames are about 3.3 seconds. The checks up to 2.5 seconds
        // thus run while the login is pending, and the one at 4.5 seconds runs after the answer.
        _online.Transport.Enqueue(ClientOperations.LoginWithEmailAddress,
            ScriptedAnswer.Success(OnlineFixture.LoginAnswer(displayName: "Pilot")).AfterFrames(200));
        Login.ShowLoginPanel();
        Fill(Login.Email, "me@example.org");
        Fill(Login.Password, "secret-words");
        Press(Login.LoginButton);

        _online.Game.Host.StepSeconds(0.5f);
        var bar = Login.ProgressBar!;
        // Half full at 0.5 seconds and again at 1.5 seconds means that one pass takes a second and
        // the second pass starts over from empty.
        Assert.InRange(bar.Value, 0.45f, 0.55f);
        _online.Game.Host.StepSeconds(1f);
        Assert.InRange(bar.Value, 0.45f, 0.55f);
        // Past both passes the answer is still awaited: the line and the bar go on.
        _online.Game.Host.StepSeconds(1f);
        Assert.Equal("Logging In As me@example.org ...", Login.StatusText);
        Assert.True(bar.IsAnimating);

        _online.Game.Host.StepSeconds(2f);
        Assert.False(Login.Panel!.ActiveFlag);
        Assert.Equal("Pilot", PlayFabAuthService.Existing!.DisplayName);
        // The password is wiped from its field once the login succeeds.
        Assert.Equal(string.Empty, Login.Password!.Text);
    }

    [Fact]
    public void Enter_in_the_password_field_logs_in()
    {
        // The delay of 100 frames keeps the form open while the request is inspected: about 12
        // frames pass before the checks, and the 100 stepped afterwards bring the answer.
        _online.Transport.Enqueue(ClientOperations.LoginWithEmailAddress,
            ScriptedAnswer.Success(OnlineFixture.LoginAnswer(displayName: "Pilot")).AfterFrames(100));
        Login.ShowLoginPanel();
        Fill(Login.Email, "me@example.org");
        // Typed text goes to the selected field, so the selection has to come before the text
        // input.
        Login.Password!.Select();
        var input = _online.Game.Runtime.UserInput;
        input.AddTextInput("secret-words");
        _online.Game.Step();
        // The key is down for one frame and then released, and a single request is expected from
        // the whole stroke.
        input.SetKey(Engine.Input.Key.Enter, true);
        _online.Game.Step();
        input.SetKey(Engine.Input.Key.Enter, false);
        _online.Game.Step(10);

        Assert.True(Login.Panel!.ActiveFlag);
        Assert.Equal("secret-words", Assert.Single(_online.Sent(ClientOperations.LoginWithEmailAddress)).Read<Orvanta.Backend.Contracts.Login.LoginWithEmailAddressRequest>().Password);
        _online.Game.Step(100);
        Assert.False(Login.Panel.ActiveFlag);
        Assert.True(PlayFabAuthService.Existing!.IsLinkedAccount);
    }

    [Fact]
    public void The_guest_button_fills_the_bar_once()
    {
        Login.ShowLoginPanel();
        Press(Login.PlayAsGuestButton);
        Assert.Equal("Logging In As Guest ...", Login.StatusText);

        // Long enough for one pass of a second but not for the two passes of an email login, so an
        // empty line and a bar at zero show that the guest login stops after one.
        _online.Game.Host.StepSeconds(1.2f);

        Assert.Equal(string.Empty, Login.StatusText);
        Assert.Equal(0f, Login.ProgressBar!.Value);
    }

    /// <summary>
    /// Each row breaks one rule: the first has differing passwords with a valid name, the second
    /// matching passwords with an empty name. The message therefore tells which check stopped the
    /// registration.
    /// </summary>
    [Theory]
    [InlineData("secret-one", "secret-two", "Pilot", "Passwords do not Match.")]
    [InlineData("secret-one", "secret-one", "", "Username cant be empty")]
    public void Registration_checks_its_fields_before_sending(string password, string confirmation, string username, string message)
    {
        Login.ShowLoginPanel();
        Login.OnShowRegisterClicked();
        Fill(Login.Email, "me@example.org");
        Fill(Login.Password, password);
        Fill(Login.ConfirmPassword, confirmation);
        Fill(Login.Username, username);

        Press(Login.RegisterButton);
        _online.Game.Step(5);

        Assert.Equal(message, Login.StatusText);
        Assert.Empty(_online.Sent(ClientOperations.AddUsernamePassword));
    }

    [Fact]
    public void Registration_adds_the_account_saves_its_name_and_closes_the_form()
    {
        Login.ShowLoginPanel();
        Login.OnShowRegisterClicked();
        Assert.False(Login.LoginActions!.ActiveFlag);
        Fill(Login.Email, "me@example.org");
        Fill(Login.Password, "secret-words");
        Fill(Login.ConfirmPassword, "secret-words");
        Fill(Login.Username, "PilotOne");
        // Echoes the requested name, since the fallback's empty result would carry no display name
        // for the service to take over.
        _online.Transport.SetHandler(ClientOperations.UpdateUserTitleDisplayName,
            r => ScriptedAnswer.Success(new UpdateUserTitleDisplayNameResult { DisplayName = r.Read<UpdateUserTitleDisplayNameRequest>().DisplayName! }));

        Press(Login.RegisterButton);
        // Read before any frame is stepped, while the registration is still under way; later the
        // form closes.
        Assert.Equal("Registering User me@example.org ...", Login.StatusText);
        _online.Game.Step(10);

        var added = Assert.Single(_online.Sent(ClientOperations.AddUsernamePassword)).Read<AddUsernamePasswordRequest>();
        Assert.Equal(("PilotOne", "me@example.org"), (added.Username, added.Email));
        Assert.False(Login.Panel!.ActiveFlag);
        var auth = PlayFabAuthService.Existing!;
        // After registering, the service holds the chosen name, no longer asks for one and has
        // switched to email and password.
        Assert.Equal(("PilotOne", false, Authtypes.EmailAndPassword), (auth.DisplayName, auth.askForUserName, auth.AuthType));
        Assert.Single(_online.Sent(ClientOperations.LinkCustomID));
    }

    [Fact]
    public void A_refused_name_after_registration_opens_the_new_name_panel()
    {
        // Only the naming step fails here; adding the account still succeeds through the fallback.
        // The player is left with an account but no name, which is why a panel for a new name has
        // to open.
        _online.Transport.SetHandler(ClientOperations.UpdateUserTitleDisplayName, _ => ScriptedAnswer.Error(ErrorCodes.NameNotAvailable, "This display name is taken."));
        Login.ShowLoginPanel();
        Login.OnShowRegisterClicked();
        Fill(Login.Email, "me@example.org");
        Fill(Login.Password, "secret-words");
        Fill(Login.ConfirmPassword, "secret-words");
        Fill(Login.Username, "PilotOne");

        Press(Login.RegisterButton);
        _online.Game.Step(10);

        Assert.True(Login.NewUserPanel!.ActiveFlag);
        Assert.Equal(RefusalMessages.NameTaken, Login.StatusText);

        // Cancelling closes both panels and also empties the email and password fields.
        Login.OnCancelRegisterButtonClicked();
        Assert.False(Login.NewUserPanel.ActiveFlag);
        Assert.False(Login.RegisterPanel!.ActiveFlag);
        Assert.Equal((string.Empty, string.Empty), (Login.Email!.Text, Login.Password!.Text));
    }

    /// <summary>
    /// The rows sit on both sides of each limit: 3 characters are refused, 4 and 14 are sent, and
    /// 15 are refused.
    /// </summary>
    [Theory]
    [InlineData("Abc", false)]
    [InlineData("Abcd", true)]
    [InlineData("Abcdefghijklmn", true)]
    [InlineData("Abcdefghijklmno", false)]
    public void The_display_name_form_takes_4_to_14_characters(string name, bool sent)
    {
        var save = Login.displayNameSaveButton!.GetComponent<Button>()!;
        // Remembered before saving, because the same label shows the progress message and must
        // return to this text afterwards.
        var description = Login.displayNameMessage!.Content;
        _online.Transport.SetHandler(ClientOperations.UpdateUserTitleDisplayName,
            r => ScriptedAnswer.Success(new UpdateUserTitleDisplayNameResult { DisplayName = r.Read<UpdateUserTitleDisplayNameRequest>().DisplayName! }));
        Fill(Login.displayUserName, name);

        Login.UpdateUsername();

        if (!sent)
        {
            Assert.Equal(LoginWindowView.InvalidDisplayNameMessage, Login.displayNameMessage.Content);
            Assert.Empty(_online.Sent(ClientOperations.UpdateUserTitleDisplayName));
            // A refused name leaves the button enabled so that the player can correct it and try
            // again. During a save it is disabled until the answer arrives.
            Assert.True(save.Interactable);
            return;
        }
        Assert.Equal(LoginWindowView.SavingNameMessage, Login.displayNameMessage.Content);
        Assert.False(save.Interactable);
        _online.Game.Step(3);
        Assert.Equal(name, PlayFabAuthService.Existing!.DisplayName);
        Assert.Equal(description, Login.displayNameMessage.Content);
        Assert.True(save.Interactable);
    }

    [Fact]
    public void A_name_request_without_an_answer_closes_the_name_panel_after_6_seconds()
    {
        // 100000 frames are close to 28 minutes at 60 frames a second, so the answer cannot arrive
        // within the test and the window's own time limit has to close the panel.
        _online.Transport.SetHandler(ClientOperations.UpdateUserTitleDisplayName, _ => ScriptedAnswer.Success(new UpdateUserTitleDisplayNameResult()).AfterFrames(100000));
        var board = LeaderboardManager.Existing!;
        board.ShowNameChangeViewForce();
        Fill(Login.displayUserName, "Pilot");

        Login.UpdateUsername();
        // The two steps bracket the limit: the panel is still open at 5.9 seconds and closed at
        // 6.1.
        _online.Game.Host.StepSeconds(5.9f);
        Assert.True(board.SetUsernamePanel!.ActiveFlag);
        Assert.True(Login.displayNameProgress!.IsAnimating);
        _online.Game.Host.StepSeconds(0.2f);

        Assert.False(board.SetUsernamePanel.ActiveFlag);
        Assert.NotEmpty(_online.Sent(ClientOperations.GetLeaderboardAroundPlayer));
    }

    [Fact]
    public void A_login_whose_name_is_too_short_asks_for_one_and_still_applies_the_configuration()
    {
        var synced = 0;
        // Subscribed after the boot, so the login made there is not counted.
        Login.OnAccountSynced += () => synced++;

        // "Abc" has 3 characters, one below the minimum. The name is not stored in the
        // preferences, yet the configuration in the same answer is still read and the synced event
        // is raised once.
        Login.OnLoginSuccess(OnlineFixture.LoginAnswer("""{"Ad":{"BannerAd":{"interval":45}}}""", displayName: "Abc"));

        Assert.True(PlayFabAuthService.Existing!.askForUserName);
        Assert.Equal(string.Empty, _online.Game.Runtime.Preferences.GetString(LoginWindowView.UsernameKey, string.Empty));
        Assert.Equal(45, DynamicData.Config!.Ad.BannerAd.interval);
        Assert.Equal(1, synced);
    }

    [Fact]
    public void The_social_buttons_are_shown_disabled_with_their_reason()
    {
        Login.ShowLoginPanel();
        _online.Game.Step();

        Assert.False(Login.LoginWithGoogle!.IsInteractable());
        Assert.False(Login.LoginWithFacebook!.IsInteractable());
        Assert.Equal(LoginWindowView.SocialUnavailableReason, Login.Panel!.FindChild("Card/LoginActions/SocialReason")!.GetComponent<Text>()!.Content);
    }
}
