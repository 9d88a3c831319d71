namespace Orvanta.Game.World.Autopilot;

/// <summary>How the autopilot steers.</summary>
public enum AutopilotStyle
{
    /// <summary>Reads the passage ahead and keeps to its free middle.</summary>
    LookAhead = 0,

    /// <summary>Holds the passage's resting middle line without looking at the cave.</summary>
    CentreLine = 1,
}
