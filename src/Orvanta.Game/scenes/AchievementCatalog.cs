/*
 * Builds the game's achievement list in code: each call to Create returns a new list with new
 * entries, so changing one list leaves the next one as written here. One-step entries go through
 * Simple, while the counted one is written out in full.
 */
using Orvanta.Game.World.Achievements;

namespace Orvanta.Game.Scenes;

/// <summary>The achievements the game ships with.</summary>
public static class AchievementCatalog
{
    public const string ListId = "OrvantaAchievements";

    /// <summary>
    /// The entries add up to 55 points: 10 + 10 + 5 + 5 from the simple ones and 25 from the
    /// counted one.
    /// </summary>
    public static ZBAchievementList Create() => new()
    {
        AchievementsListID = ListId,
        Achievements =
        [
            Simple("theFirestarter", "Firestarter", "Start your first flight.", 10),
            Simple("theEndOfEverything", "The End of Everything", "Lose a life.", 10),
            Simple("timeStop", "Time Stop", "Pause the game.", 5),
            Simple("aSmallStepForMan", "A Small Step", "Make your first jump.", 5),
            new ZBAchievement
            {
                AchievementID = "toInfinityAndBeyond",
                AchievementType = AchievementTypes.Progress,
                Title = "To Infinity and Beyond",
                Description = "Jump ten times.",
                Points = 25,
                ProgressTarget = 10,
            },
        ],
    };

    /// <summary>
    /// Never sets ProgressTarget, so an achievement that needs a count has to be built with its own
    /// initializer, as the ten-jump one is.
    /// </summary>
    private static ZBAchievement Simple(string id, string title, string description, int points) => new()
    {
        AchievementID = id,
        AchievementType = AchievementTypes.Simple,
        Title = title,
        Description = description,
        Points = points,
    };
}
