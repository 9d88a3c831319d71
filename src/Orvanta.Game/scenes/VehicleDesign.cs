using Orvanta.Engine.Rendering;

namespace Orvanta.Game.Scenes;

/// <summary>How one vehicle looks, handles and sells: the collider is <see cref="Width"/> by <see cref="Height"/>.</summary>
public sealed record VehicleDesign(
    string Name, string SpriteName, Color StandIn, float FlyForce, float MaximumVelocity, float GravityScale, float Width, float Height,
    int Price = 0, VehicleKind Kind = VehicleKind.Rocket, bool Sky = false, string Description = "");
