namespace Orvanta.Engine.Timing;

/// <summary>
/// Frame and game time. Time is counted in whole ticks, so it never drifts: game time advances
/// by the frame time times the time scale, and the physics steps run from an accumulator of
/// those ticks. Every time the clock reports is its tick count converted to seconds.
/// </summary>
public sealed class GameClock
{
    public const float DefaultFixedStep = 0.02f;

    /// <summary>
    /// Ticks in one second. Divisible by the common display rates (24 to 360 Hz, 1000 Hz) and by
    /// the 50 physics steps a second, so their frames and steps are whole numbers of ticks.
    /// </summary>
    public const long TicksPerSecond = 27_720_000;

    private float _timeScale = 1f;
    private float _fixedStep = DefaultFixedStep;
    private long _stepTicks = ToTicks(DefaultFixedStep);
    private long _deltaTicks;
    private long _accumulatorTicks;
    private double _scaledRemainder;
    private float _deltaTime;

    /// <summary>Factor of game time against real time; 0 freezes game time.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be zero or more.");
            }
            _timeScale = value;
        }
    }

    /// <summary>Scaled frame time; inside a physics step, the fixed step.</summary>
    public float DeltaTime => InPhysicsStep ? _fixedStep : _deltaTime;

    public float RealDeltaTime { get; private set; }

    /// <summary>Length of one physics step in seconds.</summary>
    public float FixedStep
    {
        get => _fixedStep;
        set
        {
            if (!float.IsFinite(value) || ToTicks(value) < 1)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The physics step must be a positive number of seconds.");
            }
            _fixedStep = value;
            _stepTicks = ToTicks(value);
        }
    }

    /// <summary>Most physics steps in one frame; time beyond them is dropped so a slow frame cannot snowball.</summary>
    public int MaxStepsPerFrame { get; set; } = 5;

    /// <summary>Scaled game time since start, in ticks.</summary>
    public long Ticks { get; private set; }

    /// <summary>Unscaled time since start, in ticks.</summary>
    public long RealTicks { get; private set; }

    /// <summary>Scaled game time since start, in seconds.</summary>
    public double ElapsedPrecise => (double)Ticks / TicksPerSecond;

    public float Elapsed => (float)ElapsedPrecise;

    /// <summary>Unscaled time since start, in seconds.</summary>
    public double RealTime => (double)RealTicks / TicksPerSecond;

    public long FrameCount { get; private set; }

    /// <summary>Physics steps run since start.</summary>
    public long StepCount { get; private set; }

    /// <summary>The frame rate the game asks for; -1 leaves it to the host.</summary>
    public int RequestedFrameRate { get; set; } = -1;

    public bool InPhysicsStep { get; internal set; }

    /// <summary>
    /// Drops the part of a physics step owed so far, so the steps fall on the same frames after
    /// this point whatever ran before; a recorded run starts here and so replays step for step.
    /// </summary>
    public void RestartStepPhase()
    {
        _accumulatorTicks = 0;
        _scaledRemainder = 0;
    }

    /// <summary>The nearest whole number of ticks to <paramref name="seconds"/>.</summary>
    public static long ToTicks(double seconds) => (long)Math.Round(seconds * TicksPerSecond, MidpointRounding.AwayFromZero);

    internal void BeginFrame(float unscaledDeltaTime)
    {
        if (!float.IsFinite(unscaledDeltaTime) || unscaledDeltaTime < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(unscaledDeltaTime), unscaledDeltaTime, "Frame time must be zero or more.");
        }
        FrameCount++;
        var realTicks = ToTicks(unscaledDeltaTime);
        RealTicks += realTicks;
        RealDeltaTime = (float)((double)realTicks / TicksPerSecond);
        // The part of a tick that scaling leaves over is carried to the next frame, so a scaled
        // clock loses nothing either.
        var scaled = (realTicks * (double)_timeScale) + _scaledRemainder;
        _deltaTicks = (long)Math.Floor(scaled);
        _scaledRemainder = scaled - _deltaTicks;
        _deltaTime = (float)((double)_deltaTicks / TicksPerSecond);
        Ticks += _deltaTicks;
        _accumulatorTicks += _deltaTicks;
    }

    /// <summary>
    /// Whether another physics step is due in this frame, given the steps already run in it; a
    /// due step is taken from the accumulator. Past the per-frame cap the whole steps still owed
    /// are dropped and only the part of a step carries over.
    /// </summary>
    internal bool TakeStep(int stepsThisFrame)
    {
        if (_accumulatorTicks < _stepTicks)
        {
            return false;
        }
        if (stepsThisFrame >= MaxStepsPerFrame)
        {
            _accumulatorTicks %= _stepTicks;
            return false;
        }
        _accumulatorTicks -= _stepTicks;
        StepCount++;
        return true;
    }
}
