namespace Orvanta.Game.World.Achievements;

/// <summary>Raised on the game event bus when an achievement is unlocked, for an unlock display.</summary>
public readonly record struct ZBAchievementUnlockedEvent(ZBAchievement Achievement);
