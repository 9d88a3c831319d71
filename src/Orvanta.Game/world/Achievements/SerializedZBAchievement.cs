namespace Orvanta.Game.World.Achievements;

/// <summary>The saved state of one achievement.</summary>
public sealed record SerializedZBAchievement(string AchievementID, bool UnlockedStatus, int ProgressCurrent);
