using System.Globalization;
using Orvanta.Engine.Hosting;

namespace Orvanta.Game.Replays;

/// <summary>
/// One run a day from a seed that only the UTC date decides, so every player flies the same
/// cave that day. The date comes from the world's clock, which tests set.
/// </summary>
public static class DailyChallenge
{
    public const string DateFormat = "yyyy-MM-dd";

    /// <summary>The preference holding the UTC day whose challenge was flown.</summary>
    public const string FlownKey = "DailyChallengeFlown";

    public static DateOnly Today(Runtime world) => DateOnly.FromDateTime(world.Options.WallClock.GetUtcNow().UtcDateTime);

    public static string DateText(DateOnly day) => day.ToString(DateFormat, CultureInfo.InvariantCulture);

    /// <summary>The seed of a day's cave: the day's number mixed, so neighbouring days share nothing.</summary>
    public static ulong SeedFor(DateOnly day)
    {
        var z = (ulong)day.DayNumber + 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public static bool FlownToday(Runtime world) =>
        world.Preferences.GetString(FlownKey, string.Empty) == DateText(Today(world));
}
