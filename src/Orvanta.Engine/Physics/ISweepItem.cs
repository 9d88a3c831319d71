namespace Orvanta.Engine.Physics;

/// <summary>A collider in the broad phase's sweep along x.</summary>
internal interface ISweepItem
{
    float SweepMinX { get; }
}
