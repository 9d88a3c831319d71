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

    public virtual void OnZBEvent(ZBGameEvent gameEvent)
    {
    }
}
