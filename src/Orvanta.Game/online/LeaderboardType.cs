/*
 * Tells four kinds of leaderboard apart by numbers 0 to 3.
 */
namespace Orvanta.Game.Online;

public enum LeaderboardType
{
    Global = 0,
    Weekly = 1,
    Daily = 2,
    DailyChallenge = 3,
}
