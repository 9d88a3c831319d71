namespace Orvanta.Game.World.Achievements;

/// <summary>The saved states of all achievements, in list order.</summary>
public sealed record SerializedZBAchievementManager(SerializedZBAchievement[] Achievements);
