namespace Orvanta.Game.World.Achievements;

/// <summary>The achievements shipped with the game.</summary>
public class ZBAchievementList
{
    public const string ResourcePath = "Achievements/AchievementList";

    public string AchievementsListID = string.Empty;
    public List<ZBAchievement> Achievements = [];
}
