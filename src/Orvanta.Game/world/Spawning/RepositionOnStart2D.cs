/*
 * On activation, casts a ray straight up and moves its object to the ground object it hits, plus
 * an offset; without a hit it stays put.
 */
using System.Numerics;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Physics;

namespace Orvanta.Game.World.Spawning;

/// <summary>Snaps its piece to the ground above it each time it is activated.</summary>
public class RepositionOnStart2D : Behaviour
{
    public Vector3 PositionOffset;
    public float RaycastLength = 20f;

    /// <summary>
    /// Layer 3 gives mask 8; a missing layer gives 0.
    /// </summary>
    private static int GroundMask => Layers.LayerNamed("Ground") is var layer and >= 0 ? 1 << layer : 0;

    protected override void OnEnabled()
    {
        var position = Transform.Position;
        var hit = Space2D.CastRay(new Vector2(position.X, position.Y), Vector2.UnitY, RaycastLength, GroundMask);
        if (hit.Hit && hit.SceneObject != null)
        {
            // Uses the ground object's own position, not the point hit.
            Reposition(hit.SceneObject.Transform.Position);
        }
    }

    public void Reposition(Vector3 origin) => Transform.Position = origin + PositionOffset;
}
