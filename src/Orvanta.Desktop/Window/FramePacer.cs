namespace Orvanta.Desktop.Window;

/// <summary>
/// Holds the window to the display's refresh rate (60 when the display does not say), or to the
/// game's own request when that is lower, whether or not the driver honours v-sync: a frame that
/// ends early waits for its slot. A frame that runs late moves the next slot on instead of
/// rushing to catch up.
/// </summary>
public sealed class FramePacer
{
    public const int UnknownRefreshRate = 60;

    private double _nextFrame = double.NaN;

    /// <summary>Frames per second the window may draw: the refresh rate, or the game's request (above 0) when lower.</summary>
    public static int CapFor(int refreshRate, int requestedRate)
    {
        var cap = refreshRate > 0 ? refreshRate : UnknownRefreshRate;
        return requestedRate > 0 ? Math.Min(requestedRate, cap) : cap;
    }

    /// <summary>Seconds to wait from <paramref name="now"/>, when a frame has just ended, before the next one may start.</summary>
    public double WaitAfterFrame(double now, int framesPerSecond)
    {
        var period = 1.0 / Math.Max(1, framesPerSecond);
        if (double.IsNaN(_nextFrame))
        {
            _nextFrame = now;
            return 0.0;
        }
        _nextFrame += period;
        if (now - _nextFrame > period)
        {
            // More than a slot late: count from here rather than rush the frames that follow.
            _nextFrame = now;
            return 0.0;
        }
        return Math.Max(0.0, _nextFrame - now);
    }
}
