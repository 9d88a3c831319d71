using Orvanta.Engine.Objects;
using Orvanta.Game.Core;
using Orvanta.Game.Core.Events;

namespace Orvanta.Game.World.Achievements;

/// <summary>Turns game events into achievement unlocks; the base rule saves on "Save".</summary>
public class ZBAchievementRules : Behaviour, ZBEventListener<ZBGameEvent>
{
    protected override void OnCreated()
    {
        ZBAchievementManager.LoadAchievementList();
        ZBAchievementManager.LoadSavedAchievements();
    }

    protected override void OnEnabled() => this.ZBEventStartListening<ZBGameEvent>();

    /// <summary>Hears the game's events, except while a watched replay plays: what it does is not the player's.</summary>
    void ZBEventListener<ZBGameEvent>.OnZBEvent(ZBGameEvent gameEvent)
    {
        if (!LevelManager.IsWatchingReplay)
        {
            OnZBEvent(gameEvent);
        }
    }

    protected override void OnDisabled() => this.ZBEventStopListening<ZBGameEvent>();

    public virtual void OnZBEvent(ZBGameEvent gameEvent)
    {
        if (gameEvent.EventName == "Save")
        {
            ZBAchievementManager.SaveAchievements();
        }
    }
}
