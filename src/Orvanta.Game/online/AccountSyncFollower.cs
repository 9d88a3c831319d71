using Orvanta.Engine.Hosting;
using Orvanta.Engine.Scenes;

namespace Orvanta.Game.Online;

/// <summary>
/// Keeps the account-sync handler of a manager that outlives scenes on the login window's
/// <see cref="LoginWindowView.OnAccountSynced"/> (each game scene brings a window of its own, so
/// after a scene load it moves to the new one) and on the authentication service's own, which
/// also announces the configuration of an anonymous login whose profile has no display name yet.
/// A login raising both runs the handler once. Looks for the window only when the scene changed.
/// </summary>
public sealed class AccountSyncFollower
{
    private readonly Action _handler;
    private readonly Action _once;
    private LoginWindowView? _window;
    private PlayFabAuthService? _service;
    private Scene? _scene;
    private long _lastFrame = -1;

    public AccountSyncFollower(Action handler)
    {
        _handler = handler;
        _once = RunOncePerFrame;
    }

    /// <summary>Subscribes to the window and the service of the loaded scene; cheap to call every frame.</summary>
    public void Follow()
    {
        var scene = Runtime.Current?.Scenes.Active;
        if (ReferenceEquals(scene, _scene))
        {
            return;
        }
        _scene = scene;
        var window = LoginWindowView.Existing;
        if (!ReferenceEquals(window, _window))
        {
            StopWindow();
            if (window != null)
            {
                window.OnAccountSynced += _once;
                _window = window;
            }
        }
        var service = PlayFabAuthService.Existing;
        if (!ReferenceEquals(service, _service))
        {
            StopService();
            if (service != null)
            {
                service.OnAccountSynced += _once;
                _service = service;
            }
        }
    }

    public void Stop()
    {
        StopWindow();
        StopService();
    }

    private void RunOncePerFrame()
    {
        var frame = Runtime.Current?.GameTime.FrameCount ?? -1;
        if (frame == _lastFrame)
        {
            return;
        }
        _lastFrame = frame;
        _handler();
    }

    private void StopWindow()
    {
        if (_window is not null)
        {
            _window.OnAccountSynced -= _once;
            _window = null;
        }
    }

    private void StopService()
    {
        if (_service is not null)
        {
            _service.OnAccountSynced -= _once;
            _service = null;
        }
    }
}
