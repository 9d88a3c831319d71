namespace Orvanta.Backend.Features.Statistics;

internal enum StatisticReset
{
    Never,

    /// <summary>A new version every day at 00:00 UTC.</summary>
    Daily,

    /// <summary>A new version every Monday at 00:00 UTC.</summary>
    Weekly,
}
