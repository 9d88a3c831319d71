using Orvanta.Engine.Hosting;

namespace Orvanta.Engine.Timing;

/// <summary>The running world's clock, for components.</summary>
public static class GameTime
{
    private static GameClock Current => Runtime.Require().GameTime;

    public static float DeltaTime => Current.DeltaTime;

    public static float RealDeltaTime => Current.RealDeltaTime;

    public static float FixedStep => Current.FixedStep;

    public static float Elapsed => Current.Elapsed;

    /// <summary>Game time at full precision, for deadlines far into a long session.</summary>
    public static double ElapsedPrecise => Current.ElapsedPrecise;

    /// <summary>Game time in whole clock ticks: the difference of two is exact, however long the session has run.</summary>
    public static long Ticks => Current.Ticks;

    public static double RealTime => Current.RealTime;

    public static long FrameCount => Current.FrameCount;

    public static float TimeScale
    {
        get => Current.TimeScale;
        set => Current.TimeScale = value;
    }

    public static int RequestedFrameRate
    {
        get => Current.RequestedFrameRate;
        set => Current.RequestedFrameRate = value;
    }
}
