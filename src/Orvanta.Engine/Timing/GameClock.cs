namespace Orvanta.Engine.Timing;

/// <summary>
/// Frame and game time. Game time advances by the frame time times the time scale; the physics
/// step runs from an accumulator of that scaled time.
/// </summary>
public sealed class GameClock
{
    public const float DefaultFixedStep = 0.02f;

    private float _timeScale = 1f;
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
    public float DeltaTime => InPhysicsStep ? FixedStep : _deltaTime;

    public float RealDeltaTime { get; private set; }

    /// <summary>Length of one physics step in seconds.</summary>
    public float FixedStep { get; set; } = DefaultFixedStep;

    /// <summary>Most physics steps in one frame; time beyond them is dropped so a slow frame cannot snowball.</summary>
    public int MaxStepsPerFrame { get; set; } = 5;

    /// <summary>Scaled game time since start, in seconds.</summary>
    public double ElapsedPrecise { get; private set; }

    public float Time => (float)ElapsedPrecise;

    /// <summary>Unscaled time since start, in seconds.</summary>
    public double RealTime { get; private set; }

    public long FrameCount { get; private set; }

    /// <summary>The frame rate the game asks for; -1 leaves it to the host.</summary>
    public int RequestedFrameRate { get; set; } = -1;

    public bool InPhysicsStep { get; internal set; }

    internal float StepAccumulator { get; set; }

    internal void BeginFrame(float unscaledDeltaTime)
    {
        if (float.IsNaN(unscaledDeltaTime) || unscaledDeltaTime < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(unscaledDeltaTime), unscaledDeltaTime, "Frame time must be zero or more.");
        }
        FrameCount++;
        RealDeltaTime = unscaledDeltaTime;
        _deltaTime = unscaledDeltaTime * _timeScale;
        ElapsedPrecise += _deltaTime;
        RealTime += unscaledDeltaTime;
        StepAccumulator += _deltaTime;
    }
}
