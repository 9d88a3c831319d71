namespace Orvanta.Engine.Hosting;

/// <summary>
/// Takes over how a host advances the world while it is set on <see cref="Runtime.FrameDriver"/>:
/// how many frames run for each one shown, and how long each lasts. A recorded run being watched
/// needs its own frame lengths to play as it was flown, and two frames a shown one to play at twice the speed.
/// </summary>
public interface IFrameDriver
{
    /// <summary>Frames of the world to run before the next one is shown; at least one.</summary>
    int FramesPerShownFrame { get; }

    /// <summary>Seconds the next frame of the world lasts.</summary>
    float NextFrameTime { get; }
}
