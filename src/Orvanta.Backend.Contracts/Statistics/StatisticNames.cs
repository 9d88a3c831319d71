namespace Orvanta.Backend.Contracts.Statistics;

/// <summary>The statistics the backend keeps; any other name is refused.</summary>
public static class StatisticNames
{
    /// <summary>Best distance ever; never resets.</summary>
    public const string Distance = "distance";

    /// <summary>Best distance of the week; resets Monday 00:00 UTC.</summary>
    public const string DistanceWeekly = "distance_w";

    /// <summary>Best distance of the day; resets 00:00 UTC.</summary>
    public const string DistanceDaily = "distance_daily";

    /// <summary>Best distance of the day's challenge run; resets 00:00 UTC.</summary>
    public const string DailyChallenge = "daily_challenge";

    public const string Gem = "gem";
    public const string TotalGames = "totalgames";
    public const string GamesPerSession = "gamespersession";
    public const string SessionDuration = "session_duration";
    public const string GameplayDuration = "gameplay_duration";
    public const string SessionCount = "session_count";
}
