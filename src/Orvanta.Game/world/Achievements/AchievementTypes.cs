/*
 * Labels an achievement as one-step or counted, with explicit numeric values.
 */
namespace Orvanta.Game.World.Achievements;

public enum AchievementTypes
{
    Simple = 0,
    Progress = 1,
}
