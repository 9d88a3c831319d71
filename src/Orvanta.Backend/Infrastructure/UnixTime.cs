/*
 * Converts between UTC DateTime values and Unix milliseconds, dropping finer ticks when storing.
 */
namespace Orvanta.Backend.Infrastructure;

/// <summary>Moments are stored as Unix milliseconds.</summary>
internal static class UnixTime
{
    /// <summary>
    /// SpecifyKind relabels the value without shifting it, so callers must pass UTC already.
    /// </summary>
    public static long ToMilliseconds(DateTime utc) => new DateTimeOffset(DateTime.SpecifyKind(utc, DateTimeKind.Utc)).ToUnixTimeMilliseconds();

    public static DateTime FromMilliseconds(long milliseconds) => DateTimeOffset.FromUnixTimeMilliseconds(milliseconds).UtcDateTime;
}
