/*
 * Unlocks or advances achievements by event name through ZBAchievementManager. Events arrive from
 * the base class's listener, which drops them during a watched replay; the base call handles
 * "Save".
 */
using Orvanta.Game.Core.Events;

namespace Orvanta.Game.World.Achievements;

/// <summary>The game's mapping of events to achievements.</summary>
public class AchievementRules : ZBAchievementRules
{
    public override void OnZBEvent(ZBGameEvent gameEvent)
    {
        base.OnZBEvent(gameEvent);
        switch (gameEvent.EventName)
        {
            case "GameStart":
                ZBAchievementManager.UnlockAchievement("theFirestarter");
                break;
            case "LifeLost":
                ZBAchievementManager.UnlockAchievement("theEndOfEverything");
                break;
            case "Pause":
                ZBAchievementManager.UnlockAchievement("timeStop");
                break;
            // Each jump counts one toward the second goal; the first unlocks once, and later calls
            // return early.
            case "Jump":
                ZBAchievementManager.UnlockAchievement("aSmallStepForMan");
                ZBAchievementManager.AddProgress("toInfinityAndBeyond", 1);
                break;
            default:
                break;
        }
    }
}
