namespace Orvanta.Engine.Timing;

/// <summary>What a routine waits for before it goes on. A value type, so yielding allocates nothing.</summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, float seconds, Routine? routine)
    {
        Kind = kind;
        Seconds = seconds;
        Other = routine;
    }

    internal WaitKind Kind { get; }

    internal float Seconds { get; }

    internal Routine? Other { get; }

    /// <summary>Goes on in the next frame.</summary>
    public static Wait NextFrame => default;

    /// <summary>Goes on once this many seconds of scaled game time have passed (frozen while the time scale is 0); never in the same frame.</summary>
    public static Wait ForSeconds(float seconds) => new(WaitKind.GameSeconds, seconds, null);

    /// <summary>Goes on after this many seconds of real time, whatever the time scale.</summary>
    public static Wait ForRealSeconds(float seconds) => new(WaitKind.RealSeconds, seconds, null);

    /// <summary>Goes on in the frame after the other routine has finished.</summary>
    public static Wait For(Routine routine) => new(WaitKind.Routine, 0f, routine);
}
