using Orvanta.Backend.Infrastructure;

namespace Orvanta.Backend.Features.Statistics;

/// <summary>
/// Versions of resetting statistics: the number of reset boundaries passed since the database was
/// created. A reset is thus a new, empty version; no job has to run at the boundary.
/// </summary>
internal sealed class StatisticVersions(DateTime origin, IClock clock)
{
    private static readonly TimeSpan Day = TimeSpan.FromDays(1);
    private static readonly TimeSpan Week = TimeSpan.FromDays(7);

    public int Current(StatisticReset reset)
    {
        if (reset == StatisticReset.Never)
            return 0;
        var passed = PeriodStart(reset, clock.UtcNow) - PeriodStart(reset, origin);
        return Math.Max(0, (int)(passed.Ticks / Length(reset).Ticks));
    }

    /// <summary>When the current version ends; null for statistics that never reset.</summary>
    public DateTime? NextReset(StatisticReset reset) =>
        reset == StatisticReset.Never ? null : PeriodStart(reset, clock.UtcNow) + Length(reset);

    /// <summary>When version <paramref name="version"/> of a resetting statistic ended (or ends).</summary>
    public DateTime? EndOf(StatisticReset reset, int version) =>
        reset == StatisticReset.Never ? null : PeriodStart(reset, origin) + Length(reset) * (version + 1);

    private static TimeSpan Length(StatisticReset reset) => reset == StatisticReset.Weekly ? Week : Day;

    private static DateTime PeriodStart(StatisticReset reset, DateTime utc)
    {
        var day = DateTime.SpecifyKind(utc.Date, DateTimeKind.Utc);
        if (reset == StatisticReset.Daily)
            return day;
        var daysSinceMonday = ((int)day.DayOfWeek + 6) % 7;
        return day.AddDays(-daysSinceMonday);
    }
}
