using Orvanta.Game.Core.Events;

namespace Orvanta.Game.Core;

/// <summary>The in-game interface: redraws points and lives when the run's state changes.</summary>
public class GUIManager : Singleton<GUIManager>, ZBEventListener<ZBGameEvent>
{
    public virtual void Initialize()
    {
    }

    public virtual void RefreshPoints()
    {
    }

    public virtual void InitializeLives()
    {
    }

    public virtual void SetLevelName(string levelName)
    {
    }

    /// <summary>Fades the full-screen fader in (<paramref name="state"/> true, to opaque) or out.</summary>
    public virtual void FaderOn(bool state, float duration)
    {
    }

    public virtual void SetCountdownActive(bool state)
    {
    }

    public virtual void SetCountdownText(string text)
    {
    }

    /// <summary>True when the interface has a countdown text widget to write to.</summary>
    public virtual bool HasCountdownText => false;

    public virtual void SetGameOverScreen(bool state)
    {
    }

    public virtual void OnZBEvent(ZBGameEvent gameEvent)
    {
    }
}
