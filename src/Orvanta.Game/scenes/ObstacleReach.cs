namespace Orvanta.Game.Scenes;

/// <summary>How an obstacle comes to reach the share of the passage the difficulty asks for.</summary>
public enum ObstacleReach
{
    /// <summary>It lengthens away from the wall (a rock spike).</summary>
    Stretches = 0,

    /// <summary>It keeps its size and is moved out from the wall (a gliding bird, a penguin on its own cloud).</summary>
    Moves = 1,
}
