/*
 * Ties one toggle to the login service between enabling and disabling, so a hidden panel neither
 * follows nor changes the setting.
 */
using Orvanta.Engine.Objects;
using Orvanta.Engine.UI;

namespace Orvanta.Game.Online;

/// <summary>The remember-me switch: shows the service's setting while its panel is shown and writes each change back.</summary>
public class LoggedInWindowView : Behaviour
{
    public Toggle? RememberMe;
    public PlayFabAuthService? _AuthService;

    protected override void OnCreated() => _AuthService = PlayFabAuthService.Existing;

    protected override void OnEnabled()
    {
        // The lookup is repeated because the service may not have existed yet when OnCreated ran.
        _AuthService ??= PlayFabAuthService.Existing;
        if (RememberMe == null)
        {
            return;
        }
        if (_AuthService != null)
        {
            // Set quietly and before subscribing, so loading the setting is not written back as a
            // player's change.
            RememberMe.SetOnQuietly(_AuthService.RememberMe);
        }
        RememberMe.ValueChanged += OnRememberMeChanged;
    }

    protected override void OnDisabled()
    {
        if (RememberMe != null)
        {
            RememberMe.ValueChanged -= OnRememberMeChanged;
        }
    }

    public void OnRememberMeChanged(bool value)
    {
        if (_AuthService != null)
        {
            _AuthService.RememberMe = value;
        }
    }
}
