using Orvanta.Engine.Hosting;

namespace Orvanta.Engine.Timing;

/// <summary>The running world's clock, for components.</summary>
public static class Clock
{
    private static GameClock Current => World.Require().Clock;

    public static float DeltaTime => Current.DeltaTime;

    public static float UnscaledDeltaTime => Current.UnscaledDeltaTime;

    public static float FixedStep => Current.FixedStep;

    public static float Time => Current.Time;

    /// <summary>Game time at full precision, for deadlines far into a long session.</summary>
    public static double TimeAsDouble => Current.TimeAsDouble;

    public static double RealTime => Current.RealTime;

    public static long FrameCount => Current.FrameCount;

    public static float TimeScale
    {
        get => Current.TimeScale;
        set => Current.TimeScale = value;
    }

    public static int TargetFrameRate
    {
        get => Current.TargetFrameRate;
        set => Current.TargetFrameRate = value;
    }
}
