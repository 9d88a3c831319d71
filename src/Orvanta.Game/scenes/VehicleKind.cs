namespace Orvanta.Game.Scenes;

/// <summary>How a vehicle is flown.</summary>
public enum VehicleKind
{
    /// <summary>Hold to climb, release to fall.</summary>
    Rocket = 0,

    /// <summary>Tap to flap.</summary>
    Flapper = 1,

    /// <summary>Steered left and right while it bobs on the air.</summary>
    Glider = 2,
}
