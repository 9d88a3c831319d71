/*
 * Scrolls a layer and one copy of it in step, wrapping both so the strip seems endless. The first
 * frame measures the layer, records its start and makes the copy; each later frame moves both
 * along the direction vector and checks the layer's position against that start. The width,
 * direction and start are fixed on the first frame, so changing the layer's size afterwards does
 * not alter the wrap distance.
 */
using System.Numerics;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Timing;
using Orvanta.Game.Core;
using Orvanta.Game.World.Pools;

namespace Orvanta.Game.World.Scenery;

/// <summary>
/// An endlessly repeating layer: a second copy sits one layer-size further along the axis, both
/// move together, and once the layer has gone one size past its start both jump back by that size.
/// </summary>
public class Parallax : ObjectBounds
{
    /// <summary>10 moves exactly at the level speed.</summary>
    public float ParallaxSpeed;
    public PossibleDirections ParallaxDirection = PossibleDirections.Left;

    protected SceneObject? _clone;
    protected Vector3 _movement;
    protected Vector3 _initialPosition;
    protected Vector3 _newPosition;
    protected Vector3 _direction;
    protected float _width;

    public SceneObject? Clone => _clone;

    protected override void OnFirstFrame()
    {
        // A source set in the scene is kept; detection only fills in a missing one.
        if (BoundsBasedOn == WaysToDetermineBounds.Undefined)
        {
            DetermineBoundsSource();
        }
        var size = GetBounds().Size;
        var position = Transform.Position;
        (_width, _newPosition) = ParallaxDirection switch
        {
            PossibleDirections.Left or PossibleDirections.Right => (size.X, position + new Vector3(size.X, 0f, 0f)),
            PossibleDirections.Up or PossibleDirections.Down => (size.Y, position + new Vector3(0f, size.Y, 0f)),
            _ => (size.Z, position + new Vector3(0f, 0f, size.Z)),
        };
        _direction = DirectionVector(ParallaxDirection);
        _initialPosition = position;
        // The copy shares the layer's parent, so anything that moves the parent carries both.
        _clone = SceneObject.Copy(SceneObject, _newPosition, SceneObject.Transform.Parent?.Owner);
        _clone.Transform.Rotation = Transform.Rotation;
        var copied = _clone.GetComponent<Parallax>();
        if (copied != null)
        {
            // The copy only follows the layer; it must never make a copy of its own.
            copied.Enabled = false;
            Destroy(copied);
        }
    }

    protected override void OnFrame()
    {
        var level = LevelManager.Existing;
        // With ParallaxSpeed 5 and a level speed of 8, the layer moves 4 units per unit of time.
        // Without a level it moves as if the level speed were 1.
        var factor = ParallaxSpeed / 10f * GameTime.DeltaTime;
        _movement = _direction * (level != null ? factor * level.Speed : factor);
        if (_clone != null)
        {
            _clone.Transform.Translate(_movement);
        }
        Transform.Translate(_movement);
        // Only the layer is tested; the copy jumps with it, which keeps the distance between them.
        if (GonePastStart(Transform.Position))
        {
            // Stepping back by one width, rather than resetting to the start, keeps the overshoot
            // and avoids a visible hitch. Moving left from 0 with width 20, a layer at -20.3
            // returns to -0.3.
            var back = _direction * _width;
            Transform.Translate(-back);
            if (_clone != null)
            {
                _clone.Transform.Translate(-back);
            }
        }
    }

    private bool GonePastStart(Vector3 p) => ParallaxDirection switch
    {
        PossibleDirections.Left => p.X + _width < _initialPosition.X,
        PossibleDirections.Right => _initialPosition.X < p.X - _width,
        PossibleDirections.Up => _initialPosition.Y < p.Y - _width,
        PossibleDirections.Down => _initialPosition.Y > p.Y + _width,
        PossibleDirections.Forwards => _initialPosition.Z < p.Z - _width,
        _ => _initialPosition.Z > p.Z + _width,
    };

    /// <summary>
    /// Any value not listed, including the remaining direction, maps to negative Z, matching the
    /// fallback in GonePastStart.
    /// </summary>
    public static Vector3 DirectionVector(PossibleDirections direction) => direction switch
    {
        PossibleDirections.Left => -Vector3.UnitX,
        PossibleDirections.Right => Vector3.UnitX,
        PossibleDirections.Up => Vector3.UnitY,
        PossibleDirections.Down => -Vector3.UnitY,
        PossibleDirections.Forwards => Vector3.UnitZ,
        _ => -Vector3.UnitZ,
    };
}
