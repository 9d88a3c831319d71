using Orvanta.Engine.Hosting;
using Orvanta.Engine.Scenes;

namespace Orvanta.Game.Online;

/// <summary>
/// Keeps a handler of a manager that outlives scenes on the login window's
/// <see cref="LoginWindowView.OnAccountSynced"/>: each game scene brings a window of its own, so
/// after a scene load the handler moves to the new one. Looks only when the scene has changed.
/// </summary>
public sealed class AccountSyncFollower(Action handler)
{
    private LoginWindowView? _window;
    private Scene? _scene;

    /// <summary>Subscribes to the window of the loaded scene, once per scene; cheap to call every frame.</summary>
    public void Follow()
    {
        var scene = Runtime.Current?.Scenes.Active;
        if (ReferenceEquals(scene, _scene))
        {
            return;
        }
        _scene = scene;
        var window = LoginWindowView.Existing;
        if (ReferenceEquals(window, _window))
        {
            return;
        }
        Stop();
        if (window != null)
        {
            window.OnAccountSynced += handler;
            _window = window;
        }
    }

    public void Stop()
    {
        if (_window is not null)
        {
            _window.OnAccountSynced -= handler;
            _window = null;
        }
    }
}
