namespace Orvanta.Engine.Physics;

/// <summary>A force acts over the next step (scaled by the step length); an impulse changes the velocity at once.</summary>
public enum ForceKind2D
{
    Force,
    Impulse,
}
