using Orvanta.Engine.Rendering;

namespace Orvanta.Game.Scenes;

/// <summary>How one vehicle looks and handles.</summary>
public sealed record VehicleDesign(string Name, string SpriteName, Color StandIn, float FlyForce, float MaximumVelocity, float GravityScale, float Width, float Height);
