/*
 * Moves a character along one world axis from left and right input. The input hooks only record −1
 * or +1 per side; each frame MoveCharacter adds the two, eases the current input toward that sum
 * and writes the result straight to the transform. OnFirstFrame must have run before that, because
 * it sets the axis vector and the limits that the move is clamped to. The animator, death and
 * ground steps inherited from the base class follow the move, so they see the new position.
 */
using System.Numerics;
using Orvanta.Engine.Timing;
using Orvanta.Game.Core;

namespace Orvanta.Game.World.Characters;

/// <summary>
/// A character steered along one axis by the left and right zones, with smoothed input, kept
/// inside the level's death bounds less a safety margin.
/// </summary>
public class FreeLeftToRightMovement : PlayableCharacter
{
    public PossibleMovementAxis MovementAxis = PossibleMovementAxis.X;
    public float MoveSpeed = 5f;

    /// <summary>Seconds the input takes to follow the zones; 0 follows at once.</summary>
    public float MovementInertia;
    public bool ConstrainMovementToDeathBounds = true;

    /// <summary>Kept from the death bounds on both ends of the axis.</summary>
    public float _boundsSecurity = 10f;

    protected float _movementLeft;
    protected float _movementRight;
    protected float _movement;
    protected float _currentMovement;
    protected Vector3 _newPosition;
    protected float _minBound;
    protected float _maxBound;
    protected Vector3 _movementAxis;

    /// <summary>The smoothed input, −1 (left) to +1 (right).</summary>
    public float CurrentMovement => _currentMovement;

    public float MinimumBound => _minBound;

    public float MaximumBound => _maxBound;

    protected override void OnFirstFrame()
    {
        // The enum's numeric value doubles as the component index used by Component and by the
        // switch in MoveCharacter, so its members must keep the values 0, 1 and 2.
        var axis = (int)MovementAxis;
        var level = LevelManager.Existing;
        if (level != null)
        {
            var offset = level.Transform.Position;
            var bounds = level.DeathBounds;
            // The bounds are shifted by the level's position, then narrowed by the margin. With
            // bounds −20 to 20, a level at 5 and a margin of 10, the range is −5 to 15.
            _minBound = Component(bounds.Min + offset, axis) + _boundsSecurity;
            _maxBound = Component(bounds.Max + offset, axis) - _boundsSecurity;
        }
        else
        {
            // With no level the limits are the widest floats, so the clamp changes nothing.
            _minBound = float.MinValue;
            _maxBound = float.MaxValue;
        }
        _movementAxis = MovementAxis switch
        {
            PossibleMovementAxis.X => Vector3.UnitX,
            PossibleMovementAxis.Y => Vector3.UnitY,
            _ => Vector3.UnitZ,
        };
    }

    protected override void OnFrame()
    {
        MoveCharacter();
        UpdateAnimator();
        ResetPosition();
        CheckDeathConditions();
        ComputeDistanceToTheGround();
    }

    public virtual void MoveCharacter()
    {
        var deltaTime = GameTime.DeltaTime;
        // Both sides held cancel out: −1 + 1 = 0.
        _movement = _movementLeft + _movementRight;
        // Each frame closes a fraction of the remaining gap, so the input nears its goal ever more
        // slowly. With an inertia of 0.5 and frames of 0.1 s the fraction is 0.2, and going from 0
        // to 1 gives 0.2, then 0.36.
        _currentMovement = Lerp(_currentMovement, _movement, MovementInertia > 0f ? deltaTime / MovementInertia : 1f);
        var position = Transform.Position;
        var target = position + (_movementAxis * _currentMovement * MoveSpeed);
        // The target lies one second of travel away and the frame time picks the share covered
        // now: speed 5 at full input for 0.02 s moves 0.1 units. The clamp limits a very long
        // frame to one second of travel.
        _newPosition = Vector3.Lerp(position, target, Math.Clamp(deltaTime, 0f, 1f));
        if (ConstrainMovementToDeathBounds)
        {
            var axis = (int)MovementAxis;
            // Math.Clamp throws when the minimum exceeds the maximum, which a margin wider than
            // half the bounds would cause. Raising the upper limit to the lower one pins the
            // character at _minBound instead.
            var clamped = Math.Clamp(Component(_newPosition, axis), _minBound, MathF.Max(_minBound, _maxBound));
            _newPosition = axis switch
            {
                0 => _newPosition with { X = clamped },
                1 => _newPosition with { Y = clamped },
                _ => _newPosition with { Z = clamped },
            };
        }
        Transform.Position = _newPosition;
    }

    public override void MainActionStart()
    {
        // Tap to play presses the main action; for this character it only starts the run.
        if (GameManager.Instance?.Status == GameStatus.BeforeGameStart)
        {
            LevelManager.Instance?.LevelStart();
        }
    }

    public override void LeftStart()
    {
        // A new press clears the other side, so the latest press wins; the ongoing hooks set only
        // their own side.
        _movementLeft = -1f;
        _movementRight = 0f;
    }

    public override void RightStart()
    {
        _movementLeft = 0f;
        _movementRight = 1f;
    }

    public override void LeftEnd() => _movementLeft = 0f;

    public override void RightEnd() => _movementRight = 0f;

    public override void LeftOngoing() => LeftButtonPressed();

    public override void RightOngoing() => RightButtonPressed();

    public virtual void LeftButtonPressed() => _movementLeft = -1f;

    public virtual void RightButtonPressed() => _movementRight = 1f;

    private static float Lerp(float from, float to, float t) => from + ((to - from) * Math.Clamp(t, 0f, 1f));

    private static float Component(Vector3 v, int axis) => axis switch
    {
        0 => v.X,
        1 => v.Y,
        _ => v.Z,
    };
}
