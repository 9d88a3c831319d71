using Orvanta.Backend.Contracts.Login;
using Orvanta.Backend.Contracts.Wire;
using Orvanta.Engine.Diagnostics;
using Orvanta.Engine.Storage;
using Orvanta.Game.Core;
using Orvanta.Game.Telemetry;
using Orvanta.Platform.Backend;

namespace Orvanta.Game.Online;

/// <summary>
/// Starts the backend login when the game scene loads and takes what a login delivers: the
/// display name and the remote configuration, announced through <see cref="OnAccountSynced"/>.
/// The forms of this window come with its panels; every widget here is optional.
/// </summary>
public class LoginWindowView : Singleton<LoginWindowView>
{
    public const string UsernameKey = "Username";
    public const int MinDisplayNameLength = 4;

    public bool ClearStoredLogin;

    /// <summary>What a login result must carry: the profile's display name and the "Config" title data.</summary>
    public GetPlayerCombinedInfoRequestParams? InfoRequestParams;

    public PlayFabAuthService? _AuthService;

    /// <summary>Raised when a login delivered the remote configuration.</summary>
    public event Action? OnAccountSynced;

    protected override void OnCreated()
    {
        _AuthService = PlayFabAuthService.Instance;
        if (_AuthService == null)
        {
            return;
        }
        if (PlayFabAuthService.SessionTicket.Length > 0)
        {
            EngineConsole.Info("session ticket not empty");
            return;
        }
        if (ClearStoredLogin)
        {
            _AuthService.UnlinkSilentAuth();
            _AuthService.ClearRememberMe();
            _AuthService.AuthType = Authtypes.None;
        }
        _AuthService.InfoRequestParams = InfoRequestParams;
        _AuthService.RememberMe = true;
        Log.i("LoginWindowView Start Authentication Called");
        _AuthService.Authenticate();
    }

    protected override void OnFirstFrame()
    {
        PlayFabAuthService.OnLoginSuccess += OnLoginSuccess;
        PlayFabAuthService.OnPlayFabError += OnPlayFaberror;
    }

    protected override void OnDestroyed()
    {
        PlayFabAuthService.OnLoginSuccess -= OnLoginSuccess;
        PlayFabAuthService.OnPlayFabError -= OnPlayFaberror;
        base.OnDestroyed();
    }

    public void OnLoginSuccess(LoginResult result)
    {
        var displayName = result.InfoResultPayload?.PlayerProfile?.DisplayName;
        if (displayName is null)
        {
            Log.e("Null Login Response");
            if (_AuthService != null)
            {
                _AuthService.askForUserName = true;
            }
            return;
        }
        Log.i(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Logged In as: {0}", displayName));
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
            }
        }
        if (DynamicData.TryReplaceConfig(result.InfoResultPayload))
        {
            OnAccountSynced?.Invoke();
        }
    }

    /// <summary>An unknown account stays silent; every other refusal is written to the console.</summary>
    public void OnPlayFaberror(BackendError error)
    {
        if (error.ErrorCode == ErrorCodes.AccountNotFound)
        {
            return;
        }
        EngineConsole.Info(error.Error);
        EngineConsole.Error(error.GenerateErrorReport());
    }
}
