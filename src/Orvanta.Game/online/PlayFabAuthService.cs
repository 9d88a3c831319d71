using System.Globalization;
using System.Security.Cryptography;
using Orvanta.Backend.Contracts.Account;
using Orvanta.Backend.Contracts.Login;
using Orvanta.Backend.Contracts.Wire;
using Orvanta.Engine.Diagnostics;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Storage;
using Orvanta.Game.Core;
using Orvanta.Game.Telemetry;
using Orvanta.Platform.Backend;

namespace Orvanta.Game.Online;

/// <summary>
/// Logs the player in to the backend: anonymously by this installation's device id, by the
/// remembered custom id of a registered account, or by e-mail and password; registers the
/// anonymous account; changes the display name. Lives on its own object for the whole session.
/// Secrets (the device id, the remember-me id, passwords, session tickets) never reach a log.
/// </summary>
public class PlayFabAuthService : Singleton<PlayFabAuthService>
{
    public const string AuthTypeKey = "PlayFabAuthType";
    public const string RememberMeKey = "PlayFabLoginRemember";
    public const string RememberMeIdKey = "PlayFabIdPassGuid";
    public const string AccountIdKey = "AccountID";
    public const string AccountUsernameKey = "AccountUsername";

    /// <summary>The credential key of this installation's device id.</summary>
    public const string DeviceIdKey = "AndroidDeviceId";

    public const string DeviceLoginFailedMessage = "Silent Authentication by Device failed";

    private static ClassState s_state = new(null);

    public string Email = string.Empty;
    public string Username = string.Empty;
    public string Password = string.Empty;
    public GetPlayerCombinedInfoRequestParams? InfoRequestParams;
    public bool ForceLink;
    public bool askForUserName;
    public bool isWaitingForLogin;

    /// <summary>Raised after a device login stored a remote configuration record.</summary>
    public event Action? OnAccountSynced;

    public static event Action? OnDisplayAuthentication
    {
        add => State.DisplayAuthentication += value;
        remove => State.DisplayAuthentication -= value;
    }

    public static event Action<LoginResult>? OnLoginSuccess
    {
        add => State.LoginSuccess += value;
        remove => State.LoginSuccess -= value;
    }

    public static event Action<UpdateUserTitleDisplayNameResult>? OnUserNameSuccess
    {
        add => State.UserNameSuccess += value;
        remove => State.UserNameSuccess -= value;
    }

    public static event Action<BackendError>? OnUserNameFailedEvent
    {
        add => State.UserNameFailed += value;
        remove => State.UserNameFailed -= value;
    }

    public static event Action<BackendError>? OnPlayFabError
    {
        add => State.PlayFabError += value;
        remove => State.PlayFabError -= value;
    }

    /// <summary>The backend id of the player of the last successful login; empty before one.</summary>
    public static string PlayFabId => State.PlayFabId;

    /// <summary>The session ticket of the last successful login; empty before one.</summary>
    public static string SessionTicket => State.SessionTicket;

    /// <summary>True while the game holds a live backend login.</summary>
    public static bool IsLoggedIn => GameBackend.Client?.IsClientLoggedIn() == true && State.SessionTicket.Length > 0;

    /// <summary>The logged-in player's backend account id, or null while not logged in.</summary>
    public static string? LoggedInPlayerId => IsLoggedIn ? State.PlayFabId : null;

    public string DisplayName { get; set; } = string.Empty;

    public Authtypes AuthType
    {
        get => (Authtypes)LocalPrefs.GetInt(AuthTypeKey, 0);
        set => LocalPrefs.SetInt(AuthTypeKey, (int)value);
    }

    public bool RememberMe
    {
        get => LocalPrefs.GetInt(RememberMeKey, 0) != 0;
        set => LocalPrefs.SetInt(RememberMeKey, value ? 1 : 0);
    }

    /// <summary>The remember-me id, kept in the protected credential store. Setting an empty text stores a new id.</summary>
    public string RememberMeId
    {
        get => Credentials.GetString(RememberMeIdKey, string.Empty);
        set
        {
            Credentials.SetString(RememberMeIdKey, string.IsNullOrEmpty(value) ? NewRememberMeId() : value);
            Credentials.Save();
        }
    }

    public bool IsLinkedAccount
    {
        get => LocalPrefs.GetString(AccountIdKey, string.Empty).Length > 0;
        set => LocalPrefs.SetString(AccountIdKey, value ? PlayFabId : string.Empty);
    }

    public string AccountUsername => LocalPrefs.GetString(AccountUsernameKey, string.Empty);

    public bool IsAccountUsernameSet => AccountUsername.Length > 0;

    /// <summary>
    /// This installation's device id: made once from a secure random source and kept in the
    /// credential store, so nothing about the machine itself leaves it.
    /// </summary>
    public static string AndroidDeviceId
    {
        get
        {
            var id = Credentials.GetString(DeviceIdKey, string.Empty);
            if (id.Length == 0)
            {
                id = RandomNumberGenerator.GetHexString(32, lowercase: true);
                Credentials.SetString(DeviceIdKey, id);
                Credentials.Save();
            }
            return id;
        }
    }

    private static CredentialStore Credentials => Runtime.Require().Credentials;

    /// <summary>The class-wide state belongs to the running world; a new world (a new game, a test) starts clean.</summary>
    private static ClassState State
    {
        get
        {
            var world = Runtime.Current;
            if (!ReferenceEquals(s_state.Runtime, world))
            {
                s_state = new ClassState(world);
            }
            return s_state;
        }
    }

    protected override void OnCreated()
    {
        if (KeptCopy.Exists(this))
        {
            Destroy(SceneObject);
        }
    }

    protected override void OnFirstFrame() => SceneObject.KeepAcrossSceneLoads();

    public void Authenticate(Authtypes authType)
    {
        AuthType = authType;
        Authenticate();
    }

    public void Authenticate()
    {
        var type = AuthType;
        EngineConsole.Info("Authenticate Called with AuthType: " + type.ToString());
        switch (type)
        {
            case Authtypes.None:
                Log.i("Login with None");
                Authenticate(Authtypes.Silent);
                break;
            case Authtypes.Silent:
                Log.i("Login with Silent");
                SilentlyAuthenticate();
                break;
            case Authtypes.EmailAndPassword:
                Log.i("Login with Email & Password");
                AuthenticateEmailPassword();
                break;
            case Authtypes.RegisterPlayFabAccount:
                Log.i("Login with PlayFab");
                AddAccountAndPassword();
                break;
            case Authtypes.Facebook:
                Log.i("Login with Facebook");
                break;
            case Authtypes.Google:
                Log.i("Login with Google");
                break;
        }
    }

    /// <summary>
    /// Logs in without asking: by the remembered id when there is one (<paramref name="completion"/>
    /// is then not used), else by the device id, creating the account on first use. With a
    /// completion it replaces the normal success handling and also runs, with null, on failure.
    /// </summary>
    public void SilentlyAuthenticate(Action<LoginResult?>? completion = null)
    {
        var client = GameBackend.Current;
        if (RememberMe && RememberMeId.Length > 0)
        {
            Log.i(" >> SilentlyAuthenticate USer Already Created ID ");
            client.LoginWithCustomID(new LoginWithCustomIDRequest
            {
                TitleId = client.TitleId,
                CustomId = RememberMeId,
                InfoRequestParameters = InfoRequestParams,
            }, result =>
            {
                StoreLogin(result);
                if (State.LoginSuccess is null)
                {
                    Log.i(">> SilentlyAuthenticate User login failure " + nameof(LoginResult));
                    return;
                }
                Log.i(">> SilentlyAuthenticate User Login Success " + nameof(LoginResult));
                State.LoginSuccess.Invoke(result);
            }, RaisePlayFabError);
            return;
        }

        EngineConsole.Info("Waiting for login..");
        isWaitingForLogin = true;
        var device = Runtime.Require().Device;
        client.LoginWithAndroidDeviceID(new LoginWithAndroidDeviceIDRequest
        {
            TitleId = client.TitleId,
            AndroidDevice = device.Model,
            OS = device.OperatingSystem,
            AndroidDeviceId = AndroidDeviceId,
            CreateAccount = true,
            InfoRequestParameters = InfoRequestParams,
        }, result =>
        {
            EngineConsole.Info("Login Complete");
            isWaitingForLogin = false;
            StoreLogin(result);
            if (completion is not null)
            {
                completion(result);
                return;
            }
            if (State.LoginSuccess is null)
            {
                return;
            }
            State.LoginSuccess.Invoke(result);
            if (DynamicData.TryReplaceConfig(result.InfoResultPayload))
            {
                OnAccountSynced?.Invoke();
            }
        }, error =>
        {
            isWaitingForLogin = false;
            if (completion is null)
            {
                RaisePlayFabError(error);
                return;
            }
            completion(null);
            EngineConsole.Error(error.GenerateErrorReport());
        });
    }

    /// <summary>The remembered login of a registered account, or a login with the e-mail and password entered.</summary>
    public void AuthenticateEmailPassword()
    {
        var client = GameBackend.Current;
        if (RememberMe && RememberMeId.Length > 0)
        {
            EngineConsole.Info(">> AuthenticateEmailPassword User Opted to be rememebred");
            client.LoginWithCustomID(new LoginWithCustomIDRequest
            {
                TitleId = client.TitleId,
                CustomId = RememberMeId,
                InfoRequestParameters = InfoRequestParams,
            }, result =>
            {
                StoreLogin(result);
                IsLinkedAccount = true;
                if (State.LoginSuccess is null)
                {
                    EngineConsole.Info(">> AuthenticateEmailPassword User login failure " + nameof(LoginResult));
                    return;
                }
                EngineConsole.Info(">> AuthenticateEmailPassword User Login Success " + nameof(LoginResult));
                State.LoginSuccess.Invoke(result);
            }, RaisePlayFabError);
            return;
        }

        EngineConsole.Info(">> AuthenticateEmailPassword users has not opted to be remembered.");
        if (!RememberMe && Email.Length == 0 && Password.Length == 0)
        {
            State.DisplayAuthentication?.Invoke();
            return;
        }
        client.LoginWithEmailAddress(new LoginWithEmailAddressRequest
        {
            TitleId = client.TitleId,
            Email = Email,
            Password = Password,
            InfoRequestParameters = InfoRequestParams,
        }, result =>
        {
            EngineConsole.Info(">> AuthenticateEmailPassword LoginWithEmailAddress " + nameof(LoginResult));
            StoreLogin(result);
            IsLinkedAccount = true;
            if (RememberMe)
            {
                LinkRememberMeId();
                AuthType = Authtypes.EmailAndPassword;
            }
            State.LoginSuccess?.Invoke(result);
        }, error =>
        {
            EngineConsole.Info(">> AuthenticateEmailPassword LoginWithEmailAddress ERROR " + error.ErrorMessage);
            RaisePlayFabError(error);
        });
    }

    /// <summary>Registration: a silent login, then user name, e-mail and password added to that account.</summary>
    public void AddAccountAndPassword() => SilentlyAuthenticate(login =>
    {
        if (login is null)
        {
            RaisePlayFabError(new BackendError
            {
                Error = nameof(ErrorCodes.UnknownError),
                ErrorCode = ErrorCodes.UnknownError,
                ErrorMessage = DeviceLoginFailedMessage,
            });
            return;
        }
        var username = Username.Length > 0 ? Username : login.PlayFabId;
        EngineConsole.Info("Adding user name " + username + " and e-mail " + Email + " to the account");
        GameBackend.Current.AddUsernamePassword(new AddUsernamePasswordRequest
        {
            Username = username,
            Email = Email,
            Password = Password,
        }, _ =>
        {
            if (State.LoginSuccess is null)
            {
                return;
            }
            StoreLogin(login);
            IsLinkedAccount = true;
            if (RememberMe)
            {
                LinkRememberMeId();
            }
            AuthType = Authtypes.EmailAndPassword;
            UpdateDisplayName();
        }, RaisePlayFabError);
    });

    public void UpdateDisplayName()
    {
        Log.i("!!! updating  DisplayName: " + Username);
        var name = Username;
        GameBackend.Current.UpdateUserTitleDisplayName(new UpdateUserTitleDisplayNameRequest { DisplayName = name }, result =>
        {
            LocalPrefs.SetString(AccountUsernameKey, name);
            State.UserNameSuccess?.Invoke(result);
        }, error =>
        {
            Log.e("!!! Failed To save DisplayName: " + error.ErrorMessage);
            State.UserNameFailed?.Invoke(error);
        });
    }

    /// <summary>A silent login, then this installation's device id detached from the account (not on the remembered path).</summary>
    public void UnlinkSilentAuth() => SilentlyAuthenticate(_ =>
        GameBackend.Current.UnlinkAndroidDeviceID(new UnlinkAndroidDeviceIDRequest { AndroidDeviceId = AndroidDeviceId }, null, null));

    /// <summary><paramref name="length"/> decimal digits from the game's random source.</summary>
    public static string RandomDigits(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        var random = Runtime.Require().Random;
        var digits = new char[length];
        for (var i = 0; i < length; i++)
        {
            digits[i] = (char)('0' + random.Range(0, 10));
        }
        return new string(digits);
    }

    public void ClearRememberMe()
    {
        LocalPrefs.DeleteKey(RememberMeKey);
        Credentials.DeleteKey(RememberMeIdKey);
        Credentials.Save();
    }

    private static string NewRememberMeId() => Guid.NewGuid().ToString("D", CultureInfo.InvariantCulture);

    private static void StoreLogin(LoginResult result)
    {
        State.PlayFabId = result.PlayFabId;
        State.SessionTicket = result.SessionTicket;
    }

    private static void RaisePlayFabError(BackendError error) => State.PlayFabError?.Invoke(error);

    /// <summary>A fresh remember-me id linked to the account, so later starts log in with it alone.</summary>
    private void LinkRememberMeId()
    {
        RememberMeId = NewRememberMeId();
        GameBackend.Current.LinkCustomID(new LinkCustomIDRequest { CustomId = RememberMeId, ForceLink = ForceLink }, null, null);
    }

    /// <summary>The id, ticket and events shared by every copy of the service, for one world.</summary>
    private sealed class ClassState(Runtime? world)
    {
        public Runtime? Runtime { get; } = world;
        public string PlayFabId { get; set; } = string.Empty;
        public string SessionTicket { get; set; } = string.Empty;
        public Action? DisplayAuthentication;
        public Action<LoginResult>? LoginSuccess;
        public Action<UpdateUserTitleDisplayNameResult>? UserNameSuccess;
        public Action<BackendError>? UserNameFailed;
        public Action<BackendError>? PlayFabError;
    }
}
