namespace Orvanta.Engine.Input;

/// <summary>Where a touch is in its life during the current frame.</summary>
public enum TouchStage
{
    Began,
    Moved,
    Stationary,
    Ended,

    /// <summary>The system took the touch away; it ends without a click.</summary>
    Canceled,
}
