/*
 * Runs the player's login from the scene's side: OnCreated sends the first login, OnFirstFrame
 * subscribes to the service's static events, and the event handlers turn answers into form state.
 * Button handlers call StartStatus, which marks an answer as pending, and then pass the typed
 * values to the service. The pending flag links the two halves: it decides whether a success
 * closes the form, whether an unnamed refusal is shown and whether the bar keeps running. The
 * display-name form works apart from this, sending its request straight to the backend with its
 * own bar and a fail-safe timer.
 */
using System.Globalization;
using Orvanta.Backend.Contracts.Account;
using Orvanta.Backend.Contracts.Login;
using Orvanta.Backend.Contracts.Wire;
using Orvanta.Engine.Diagnostics;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Storage;
using Orvanta.Engine.UI;
using Orvanta.Game.Core;
using Orvanta.Game.Telemetry;
using Orvanta.Platform.Backend;
using Orvanta.Platform.SignIn;

namespace Orvanta.Game.Online;

/// <summary>
/// Starts the backend login when the game scene loads and takes what a login delivers: the
/// display name and the remote configuration, announced through <see cref="OnAccountSynced"/>.
/// Carries the login, registration, new-user-name and display-name forms: their handlers, the
/// short messages for refusals, and the status line with its bar. Every widget is optional.
/// </summary>
public class LoginWindowView : Singleton<LoginWindowView>
{
    public const string UsernameKey = "Username";
    /// <summary>
    /// Both bounds are inclusive, so UpdateUsername accepts 4 to 14 characters. OnLoginSuccess
    /// checks the lower bound only, to decide whether a delivered name counts as set.
    /// </summary>
    public const int MinDisplayNameLength = 4;
    public const int MaxDisplayNameLength = 14;
    /// <summary>
    /// How long a name request may stay unanswered before DisplayNameFailSafe runs; either answer
    /// cancels the timer.
    /// </summary>
    public const float DisplayNameFailSafeSeconds = 6f;
    public const string InvalidCredentialsMessage = "Invalid Email or Password";
    public const string InvalidDisplayNameMessage = "Invalid Input.. (Min 3 - Max 15 Letters).";
    public const string NotLoggedInMessage = "Acount not logged in.. Please try after some time";
    public const string SavingNameMessage = "Saving.. Please Wait..";
    public const string SocialUnavailableReason = "Not available on this computer";

    /// <summary>
    /// Read once, in OnCreated, and only when no session ticket exists yet.
    /// </summary>
    public bool ClearStoredLogin;
    public TextEntry? Email;
    public TextEntry? Password;
    public TextEntry? Username;
    public TextEntry? NewUsername;
    public TextEntry? ConfirmPassword;
    public Button? LoginButton;
    public Button? PlayAsGuestButton;
    public Button? LoginWithFacebook;
    public Button? LoginWithGoogle;
    public Button? RegisterButton;
    public Button? RegisterUsernameButton;
    public Button? CancelRegisterButton;
    public Toggle? RememberMe;
    public ProgressBarView? ProgressBar;
    public SceneObject? RegisterPanel;
    public SceneObject? Panel;
    public SceneObject? NewUserPanel;
    public SceneObject? Next;

    /// <summary>The login form's own buttons, hidden while the registration fields show in their place.</summary>
    public SceneObject? LoginActions;

    /// <summary>Says who is logged in, wherever the scene shows it (the settings panel).</summary>
    public Text? AccountStatus;

    /// <summary>What a login result must carry: the profile's display name and the "Config" title data.</summary>
    public GetPlayerCombinedInfoRequestParams? InfoRequestParams;

    public PlayFabAuthService? _AuthService;
    public SceneObject? displayNameSaveButton;
    public Text? displayNameMessage;
    public TextEntry? displayUserName;

    /// <summary>The display-name form's bar, looping while a name is being saved.</summary>
    public ProgressBarView? displayNameProgress;

    /// <summary>
    /// The name form's message as it stood before the first save attempt, put back after a
    /// successful save.
    /// </summary>
    public string? backupDescription;

    /// <summary>The platform sign-in behind the social buttons; the desktop has none.</summary>
    public ISocialSignIn SocialSignIn = new UnavailableSocialSignIn();

    /// <summary>
    /// Callbacks for the two bars, created on first use and then reused for later animations.
    /// </summary>
    private Action? _passDone;
    private Action? _nameLoop;
    /// <summary>
    /// Bar passes still owed to the current status text. It drops below zero when the answer takes
    /// longer than the planned passes, so test it with "&gt; 0", not for equality with zero.
    /// </summary>
    private int _passesLeft;
    /// <summary>
    /// True from StartStatus until a matching login success, a refusal or a name answer arrives.
    /// Closing the form by hand leaves it set, because the request is still under way.
    /// </summary>
    private bool _answerPending;
    /// <summary>
    /// Set by an e-mail login, so that OnLoginSuccess holds out for a linked account; a guest login
    /// clears it, and then the first success is enough.
    /// </summary>
    private bool _awaitingAccount;

    /// <summary>Raised when a login delivered the remote configuration.</summary>
    public event Action? OnAccountSynced;

    /// <summary>The form's status line as shown.</summary>
    public string StatusText => ProgressBar != null ? ProgressBar.LabelText : string.Empty;

    protected override void OnCreated()
    {
        _AuthService = PlayFabAuthService.Instance;
        if (_AuthService == null)
        {
            return;
        }
        // The ticket is static and outlives this object, so loading the scene again after a login
        // does not send a second one.
        if (PlayFabAuthService.SessionTicket.Length > 0)
        {
            EngineConsole.Info("session ticket not empty");
            return;
        }
        // Stored credentials must go before Authenticate below, or the login could still use them.
        if (ClearStoredLogin)
        {
            _AuthService.UnlinkSilentAuth();
            _AuthService.ClearRememberMe();
            _AuthService.AuthType = Authtypes.None;
        }
        // Must be set before Authenticate: OnLoginSuccess reads the display name and the
        // configuration from the payload requested here.
        _AuthService.InfoRequestParams = InfoRequestParams;
        // Comes after the clearing step above, so the setting ends up on even when the stored
        // login was just wiped.
        _AuthService.RememberMe = true;
        Log.i("LoginWindowView Start Authentication Called");
        _AuthService.Authenticate();
    }

    protected override void OnFirstFrame()
    {
        // Subscribes even when OnCreated returned early over an existing ticket, since the player
        // can still log in through the form. The events are static, so each line needs its
        // counterpart in OnDestroyed.
        PlayFabAuthService.OnDisplayAuthentication += OnDisplayAuthentication;
        PlayFabAuthService.OnLoginSuccess += OnLoginSuccess;
        PlayFabAuthService.OnPlayFabError += OnPlayFaberror;
        PlayFabAuthService.OnUserNameSuccess += OnUserNameSuccess;
        PlayFabAuthService.OnUserNameFailedEvent += OnUserNameFailedEvent;
        // Availability is read once; replacing SocialSignIn after the first frame does not change
        // the buttons.
        var social = SocialSignIn.IsAvailable;
        foreach (var button in (ReadOnlySpan<Button?>)[LoginWithFacebook, LoginWithGoogle])
        {
            if (button != null)
            {
                button.Interactable = social;
            }
        }
        ShowAccountStatus();
    }

    protected override void OnDestroyed()
    {
        // Without this the static events would keep this object alive and go on calling it after
        // its scene is gone.
        PlayFabAuthService.OnDisplayAuthentication -= OnDisplayAuthentication;
        PlayFabAuthService.OnLoginSuccess -= OnLoginSuccess;
        PlayFabAuthService.OnPlayFabError -= OnPlayFaberror;
        PlayFabAuthService.OnUserNameSuccess -= OnUserNameSuccess;
        PlayFabAuthService.OnUserNameFailedEvent -= OnUserNameFailedEvent;
        base.OnDestroyed();
    }

    public void OnLoginSuccess(LoginResult result)
    {
        // The form's own login is answered (a guest login, or an e-mail login that linked the
        // account); a login started elsewhere meanwhile, such as the one at start, is not it.
        if (_answerPending && (!_awaitingAccount || (_AuthService != null && _AuthService.IsLinkedAccount)))
        {
            _answerPending = false;
            CloseForm();
        }
        var displayName = result.InfoResultPayload?.PlayerProfile?.DisplayName;
        // Without a name the method ends here: the player is marked for naming, and neither the
        // configuration nor OnAccountSynced follows. The form may already have closed above.
        if (displayName is null)
        {
            Log.e("Null Login Response");
            if (_AuthService != null)
            {
                _AuthService.askForUserName = true;
            }
            ShowAccountStatus();
            return;
        }
        Log.i(string.Format(CultureInfo.InvariantCulture, "Logged In as: {0}", displayName));
        // A name that is too short is treated like a missing one but still lets the configuration
        // through. "Bob" (3) is not stored and a new name is asked for; "Anna" (4) is stored and
        // clears the request.
        if (displayName.Length < MinDisplayNameLength)
        {
            EngineConsole.Error("InfoResultPayload.PlayerProfile is not set");
            EngineConsole.Info("Asking for new Display name");
            if (_AuthService != null)
            {
                _AuthService.askForUserName = true;
            }
        }
        else
        {
            LocalPrefs.SetString(UsernameKey, displayName);
            if (_AuthService != null)
            {
                _AuthService.DisplayName = displayName;
                _AuthService.askForUserName = false;
            }
        }
        // Runs after the branches above because the status line reads the service's DisplayName.
        ShowAccountStatus();
        // Listeners hear of the login only if the configuration was really replaced, so they can
        // read the new values at once.
        if (DynamicData.TryReplaceConfig(result.InfoResultPayload))
        {
            OnAccountSynced?.Invoke();
        }
    }

    /// <summary>
    /// Known refusals of a login or registration become the form's short messages; an unknown
    /// account stays silent. A refusal of a request the player made in the form that the table
    /// does not name still gets a short sentence. The message stays until the player acts again.
    /// </summary>
    public void OnPlayFaberror(BackendError error)
    {
        // Copied before the flag is cleared, because the fallback message below depends on whether
        // the player was waiting.
        var asked = _answerPending;
        _answerPending = false;
        // The flag is already down at this point, so a running bar finishes its remaining passes
        // and PassDone then clears the status text.
        if (error.ErrorCode == ErrorCodes.AccountNotFound)
        {
            return;
        }
        // The codes named here are shown even for a login the player did not start. Any other code
        // yields null unless a form request was pending, and then it only reaches the console.
        var message = error.ErrorCode switch
        {
            ErrorCodes.InvalidEmailAddress or ErrorCodes.InvalidPassword or ErrorCodes.InvalidEmailOrPassword => InvalidCredentialsMessage,
            ErrorCodes.InvalidUsername => "UserName is invalid",
            ErrorCodes.UsernameNotAvailable => "UserName Not available",
            ErrorCodes.DuplicateUsername => "UserName Already Exists",
            _ => asked ? RefusalMessages.ForLogin(error) : null,
        };
        if (message is not null)
        {
            ShowRefusal(message);
        }
        EngineConsole.Info(error.Error);
        EngineConsole.Error(error.GenerateErrorReport());
    }

    public void OnDisplayAuthentication() => ShowLoginPanel();

    /// <summary>The registration's display name was accepted: the player is done with the form.</summary>
    public void OnUserNameSuccess(UpdateUserTitleDisplayNameResult result)
    {
        _answerPending = false;
        if (_AuthService != null)
        {
            _AuthService.askForUserName = false;
            // An empty name in the answer keeps the one the service already holds, which the toast
            // below then uses.
            if (result.DisplayName.Length > 0)
            {
                _AuthService.DisplayName = result.DisplayName;
            }
        }
        CloseForm();
        ShowAccountStatus();
        NotificationManager.ShowToastOnUiThread("Welcome, " + (_AuthService?.DisplayName ?? string.Empty) + "!");
    }

    /// <summary>
    /// Opens the new-name panel and leaves the form as it is, so the player can enter another name
    /// under the message. The session is not touched.
    /// </summary>
    public void OnUserNameFailedEvent(BackendError error)
    {
        _answerPending = false;
        NewUserPanel?.SetActive(true);
        ShowRefusal(RefusalMessages.ForDisplayName(error));
    }

    /// <summary>Opens the login form (from the settings panel, or when a login needs the player).</summary>
    public void ShowLoginPanel()
    {
        Panel?.SetActive(true);
        // Goes back to the login buttons and also hides the new-name panel, whichever view was
        // open last. Text typed earlier stays in the fields.
        ShowRegistration(false);
        ProgressBar?.UpdateLabel(string.Empty);
        ProgressBar?.UpdateProgress(0f);
    }

    /// <summary>Closes the login form; a request already sent still finishes.</summary>
    public void OnCloseClicked() => CloseForm();

    /// <summary>Swaps the login buttons for the registration fields.</summary>
    public void OnShowRegisterClicked()
    {
        ShowRegistration(true);
        ProgressBar?.UpdateLabel(string.Empty);
    }

    public void OnPlayAsGuestClicked()
    {
        StartStatus("Logging In As Guest ...", passes: 1);
        // Set before Authenticate, so that an answer arriving at once is judged by this request
        // and not by an earlier e-mail login.
        _awaitingAccount = false;
        _AuthService?.Authenticate(Authtypes.Silent);
    }

    public void OnLoginClicked()
    {
        var email = Email?.Text ?? string.Empty;
        StartStatus("Logging In As " + email + " ...", passes: 2);
        // Must precede Authenticate for the same reason: a success for an unlinked guest must not
        // close the form.
        _awaitingAccount = true;
        if (_AuthService == null)
        {
            return;
        }
        _AuthService.Email = email;
        _AuthService.Password = Password?.Text ?? string.Empty;
        _AuthService.Authenticate(Authtypes.EmailAndPassword);
    }

    public void OnRegisterButtonClicked()
    {
        // Missing widgets count as empty text. This check and the next run before StartStatus, so
        // a mistake in the fields leaves no answer pending and starts no bar.
        if ((Password?.Text ?? string.Empty) != (ConfirmPassword?.Text ?? string.Empty))
        {
            ProgressBar?.UpdateLabel("Passwords do not Match.");
            return;
        }
        var username = Username?.Text ?? string.Empty;
        if (username.Length == 0)
        {
            ProgressBar?.UpdateLabel("Username cant be empty");
            return;
        }
        var email = Email?.Text ?? string.Empty;
        StartStatus("Registering User " + email + " ...", passes: 2);
        if (_AuthService == null)
        {
            return;
        }
        _AuthService.Username = username;
        _AuthService.Email = email;
        _AuthService.Password = Password?.Text ?? string.Empty;
        _AuthService.Authenticate(Authtypes.RegisterPlayFabAccount);
    }

    public void OnRegisterUsernameButtonClicked()
    {
        var name = NewUsername?.Text ?? string.Empty;
        if (name.Length == 0)
        {
            ProgressBar?.UpdateLabel("Username cant be empty");
            return;
        }
        StartStatus("Updating UserName " + name + " ...", passes: 2);
        if (_AuthService == null)
        {
            return;
        }
        // UpdateDisplayName takes no argument, so the name has to be on the service before the
        // call.
        _AuthService.Username = name;
        _AuthService.UpdateDisplayName();
    }

    /// <summary>
    /// Returns to the login buttons and empties the e-mail as well, which CloseForm keeps. The
    /// fields are cleared quietly, and a request already sent is not withdrawn.
    /// </summary>
    public void OnCancelRegisterButtonClicked()
    {
        Email?.SetTextQuietly(string.Empty);
        Password?.SetTextQuietly(string.Empty);
        ConfirmPassword?.SetTextQuietly(string.Empty);
        RegisterPanel?.SetActive(false);
        NewUserPanel?.SetActive(false);
        Next?.SetActive(false);
        LoginActions?.SetActive(true);
    }

    public void OnLoginWithFacebookClicked() => ProgressBar?.UpdateLabel("Logging In to Facebook..");

    public void OnLoginWithGoogleClicked()
    {
        ProgressBar?.UpdateLabel("Logging In to Google..");
        // Sets the passes directly instead of through StartStatus, so no backend answer is marked
        // as pending. After two passes PassDone clears the text, unless another request is still
        // waiting.
        _passesLeft = 2;
        ProgressBar?.AnimateProgress(0f, 1f, _passDone ??= PassDone);
        SocialSignIn.Authenticate(signedIn =>
        {
            if (signedIn)
            {
                ProgressBar?.UpdateLabel(string.Empty);
                ProgressBar?.UpdateProgress(0f);
            }
        });
    }

    /// <summary>Saves the display name entered in the display-name form.</summary>
    public void UpdateUsername()
    {
        // Captured only once. On a later attempt the line may already hold a refusal, which must
        // not be taken for the form's own text.
        backupDescription ??= displayNameMessage != null ? displayNameMessage.Content : string.Empty;
        var save = displayNameSaveButton != null ? displayNameSaveButton.GetComponent<Button>() : null;
        // Blocks a second click while a save runs; both early returns and both answers turn the
        // button on again.
        SetInteractable(save, false);
        var name = displayUserName?.Text ?? string.Empty;
        // Lengths 3 and 15 are refused here, 4 and 14 pass. Nothing has been sent or started yet,
        // so only the button and the message need resetting.
        if (name.Length < MinDisplayNameLength || name.Length > MaxDisplayNameLength)
        {
            SetInteractable(save, true);
            SetNameMessage(InvalidDisplayNameMessage);
            return;
        }
        if (PlayFabAuthService.SessionTicket.Length == 0)
        {
            SetNameMessage(NotLoggedInMessage);
            SetInteractable(save, true);
            return;
        }
        // The timer starts before the request goes out. If the answer came back at once and the
        // timer started afterwards, CancelInvoke would find nothing and the fail-safe would fire
        // on a finished save.
        Invoke(nameof(DisplayNameFailSafe), DisplayNameFailSafeSeconds);
        SetNameMessage(SavingNameMessage);
        StartNameLoop();
        // The fail-safe does not withdraw the request, so either callback can still run after it
        // and must cope with a bar that is already stopped.
        GameBackend.Current.UpdateUserTitleDisplayName(new UpdateUserTitleDisplayNameRequest { DisplayName = name }, result =>
        {
            CancelInvoke(nameof(DisplayNameFailSafe));
            StopNameLoop();
            if (_AuthService != null)
            {
                _AuthService.askForUserName = false;
                // Stored before ShowAccountStatus below, which builds its text from this value.
                // The backend's form of the name is used, not the typed one.
                _AuthService.DisplayName = result.DisplayName;
            }
            EngineConsole.Info("The player's display name is now: " + result.DisplayName);
            SetInteractable(save, true);
            SetNameMessage(backupDescription ?? string.Empty);
            ShowAccountStatus();
            var board = LeaderboardManager.Existing;
            // The form also works in a scene without a leaderboard; the save is then complete at
            // this point.
            if (board != null)
            {
                board.LoadLeaderboard();
                // Chosen before UpdateView, so the refresh works with the new state and not with
                // the name-entry view.
                board.state = LeaderboardState.LeaderboardView;
                board.UpdateView();
            }
        }, error =>
        {
            CancelInvoke(nameof(DisplayNameFailSafe));
            StopNameLoop();
            EngineConsole.Error(error.GenerateErrorReport());
            SetInteractable(save, true);
            // The refusal stays on the line until the next attempt. Neither the service's name nor
            // the leaderboard is touched.
            SetNameMessage(RefusalMessages.ForDisplayName(error));
        });
    }

    /// <summary>No answer to a name request in time: the name panel closes and the boards reload.</summary>
    public void DisplayNameFailSafe()
    {
        // Comes before the board check, so the bar stops even in a scene without a leaderboard.
        StopNameLoop();
        var board = LeaderboardManager.Existing;
        if (board == null)
        {
            return;
        }
        board.SetUsernamePanel?.SetActive(false);
        board.LoadLeaderboard();
    }

    /// <summary>
    /// The registration fields and the login buttons are always switched to opposite states, so
    /// they never show together. The new-name panel is hidden either way.
    /// </summary>
    private void ShowRegistration(bool show)
    {
        RegisterPanel?.SetActive(show);
        LoginActions?.SetActive(!show);
        NewUserPanel?.SetActive(false);
    }

    /// <summary>
    /// Stops the bar before resetting it, so a running animation cannot overwrite the zero. Both
    /// password fields are emptied but the e-mail stays for the next attempt. The pending flag is
    /// left to the callers, since a close by hand does not end the request.
    /// </summary>
    private void CloseForm()
    {
        ProgressBar?.StopAnimation();
        ProgressBar?.UpdateLabel(string.Empty);
        ProgressBar?.UpdateProgress(0f);
        Password?.SetTextQuietly(string.Empty);
        ConfirmPassword?.SetTextQuietly(string.Empty);
        Panel?.SetActive(false);
    }

    /// <summary>The status line of a request, and the bar's passes: each fills it once; the line clears after the last unless the answer is still awaited.</summary>
    private void StartStatus(string text, int passes)
    {
        // Set before the bar check: the answer handlers rely on this flag even when the scene has
        // no bar.
        _answerPending = true;
        _passesLeft = passes;
        if (ProgressBar == null)
        {
            return;
        }
        ProgressBar.UpdateLabel(text);
        ProgressBar.UpdateProgress(0f);
        ProgressBar.AnimateProgress(0f, 1f, _passDone ??= PassDone);
    }

    /// <summary>
    /// Runs at the end of a bar pass. With two passes and no answer yet, the count goes 2 to 1 and
    /// restarts, then 1 to 0 and restarts again because the answer is pending. Once the flag is
    /// down and no pass is owed, the text is cleared and the bar rests at zero.
    /// </summary>
    private void PassDone()
    {
        if (ProgressBar == null)
        {
            return;
        }
        ProgressBar.UpdateProgress(0f);
        _passesLeft--;
        if (_passesLeft > 0 || _answerPending)
        {
            ProgressBar.AnimateProgress(0f, 1f);
            return;
        }
        ProgressBar.UpdateLabel(string.Empty);
    }

    /// <summary>
    /// The animation must stop first: callers have already lowered the pending flag, so a pass
    /// still running would end in PassDone and wipe the message.
    /// </summary>
    private void ShowRefusal(string message)
    {
        if (ProgressBar == null)
        {
            return;
        }
        ProgressBar.StopAnimation();
        ProgressBar.UpdateProgress(0f);
        ProgressBar.UpdateLabel(message);
    }

    /// <summary>
    /// The bar is reset before it is made visible, so it does not appear with the fill of an
    /// earlier save.
    /// </summary>
    private void StartNameLoop()
    {
        if (displayNameProgress == null)
        {
            return;
        }
        displayNameProgress.UpdateProgress(0f);
        displayNameProgress.SceneObject.SetActive(true);
        displayNameProgress.AnimateProgress(0f, 2f, _nameLoop ??= NameLoop);
    }

    /// <summary>
    /// Keeps no count, unlike PassDone: the bar repeats until StopNameLoop ends it.
    /// </summary>
    private void NameLoop()
    {
        displayNameProgress?.UpdateProgress(0f);
        displayNameProgress?.AnimateProgress(0f, 2f);
    }

    /// <summary>
    /// Called by both answers and by the fail-safe, so it can run twice for one save; the second
    /// call only repeats the same end state.
    /// </summary>
    private void StopNameLoop()
    {
        if (displayNameProgress == null)
        {
            return;
        }
        displayNameProgress.StopAnimation();
        displayNameProgress.UpdateProgress(0f);
        displayNameProgress.SceneObject.SetActive(false);
    }

    private void SetNameMessage(string text)
    {
        if (displayNameMessage != null)
        {
            displayNameMessage.Content = text;
        }
    }

    /// <summary>
    /// Rebuilds the whole line from the service's current state, so callers update the service
    /// first. "Not logged in" needs both the login flag off and an empty ticket. Otherwise an
    /// unlinked player named Anna reads "Guest: Anna", and a linked one without a name reads
    /// "Account: no name yet".
    /// </summary>
    private void ShowAccountStatus()
    {
        if (AccountStatus == null || _AuthService == null)
        {
            return;
        }
        var name = _AuthService.DisplayName;
        AccountStatus.Content = !PlayFabAuthService.IsLoggedIn && PlayFabAuthService.SessionTicket.Length == 0
            ? "Not logged in"
            : (_AuthService.IsLinkedAccount ? "Account: " : "Guest: ") + (name.Length > 0 ? name : "no name yet");
    }

    /// <summary>
    /// Accepts null because the save object may be missing or carry no Button component.
    /// </summary>
    private static void SetInteractable(Button? button, bool on)
    {
        if (button != null)
        {
            button.Interactable = on;
        }
    }
}
