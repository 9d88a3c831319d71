/*
 * Holds an achievement's definition together with its live state. Both progress calls end in
 * EvaluateProgress, which unlocks at the target; unlocking raises a "Save" event and an unlock
 * event, once until it is locked again.
 */
using Orvanta.Engine.Audio;
using Orvanta.Engine.Rendering;
using Orvanta.Game.Core.Events;

namespace Orvanta.Game.World.Achievements;

/// <summary>One named goal: simple (unlocked once) or with progress toward a target.</summary>
public class ZBAchievement
{
    public string AchievementID = string.Empty;
    public AchievementTypes AchievementType;
    public bool HiddenAchievement;
    public bool UnlockedStatus;
    public string Title = string.Empty;
    public string Description = string.Empty;
    public int Points;
    public Sprite? LockedImage;
    public Sprite? UnlockedImage;
    public Waveform? UnlockedSound;
    public int ProgressTarget;
    public int ProgressCurrent;

    public virtual void UnlockAchievement()
    {
        if (UnlockedStatus)
        {
            return;
        }
        // Set before the events go out, so a save they cause records the unlock.
        UnlockedStatus = true;
        ZBEventManager.TriggerEvent(new ZBGameEvent("Save"));
        ZBEventManager.TriggerEvent(new ZBAchievementUnlockedEvent(this));
    }

    public virtual void LockAchievement() => UnlockedStatus = false;

    public virtual void AddProgress(int newProgress)
    {
        ProgressCurrent += newProgress;
        EvaluateProgress();
    }

    public virtual void SetProgress(int newProgress)
    {
        ProgressCurrent = newProgress;
        EvaluateProgress();
    }

    protected virtual void EvaluateProgress()
    {
        if (ProgressCurrent >= ProgressTarget)
        {
            // Capped at the target: 9 of 10 plus 3 is stored as 10.
            ProgressCurrent = ProgressTarget;
            UnlockAchievement();
        }
    }

    /// <summary>
    /// The copy is shallow: flags and counts are its own, sprites and sound are shared.
    /// </summary>
    public virtual ZBAchievement Copy() => (ZBAchievement)MemberwiseClone();
}
