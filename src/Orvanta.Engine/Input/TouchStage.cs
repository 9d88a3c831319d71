namespace Orvanta.Engine.Input;

/// <summary>Where a touch is in its life during the current frame.</summary>
public enum TouchStage
{
    Started,
    Moving,
    Resting,
    Finished,

    /// <summary>The system took the touch away; it ends without a click.</summary>
    Dropped,
}
