/*
 * Adds controls, visible rotation and a death sequence to the movement inherited from Rocket. Each
 * frame the base step runs first, then HandleOrientation turns the vertical velocity into two
 * eased rotations: pitch on RocketContainer and roll on ActualRocket. BarrelRoll takes part only
 * through a flag that HandleOrientation reads, so it never touches the rotation itself. Die places
 * the explosion and gives feedback around the base class's own death handling.
 */
using System.Numerics;
using Orvanta.Engine.Animation;
using Orvanta.Engine.Audio;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Timing;
using Orvanta.Game.Core;
using Orvanta.Game.Core.Sound;
using Orvanta.Game.World.Effects;

namespace Orvanta.Game.World.Characters;

/// <summary>
/// The game's vehicle: the first press starts the run, the nose follows the velocity, and a
/// touch of anything deadly ends in an explosion, a sound, a camera shake and a rumble.
/// </summary>
public class CaveRacer : Rocket
{
    public SceneObject? RocketContainer;
    public SceneObject? ActualRocket;
    public SceneObject? Explosion;
    public float Extime = 2f;
    public Vector3 DeathShakeVector = CrashFeedback.SmallShake;
    public float DeathFreezeSeconds = CrashFeedback.DefaultFreezeSeconds;
    public Waveform? DeathSoundFx;

    protected float _horizontalRotationSpeed = 5f;
    protected float _verticalRotationSpeed = 2f;
    /// <summary>
    /// Only X changes after the first frame; Y and Z keep the angles ActualRocket started with.
    /// </summary>
    protected Vector3 _newAngle;
    protected float _horizontalRotationTarget;
    protected bool _barrelRolling;

    protected override void OnFirstFrame()
    {
        if (ActualRocket != null)
        {
            _newAngle = ActualRocket.Transform.LocalAngles;
            _animator = ActualRocket.GetComponent<Animator>();
        }
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        HandleOrientation();
    }

    /// <summary>
    /// A press during a run boosts, and the press that starts the run boosts as well. In any other
    /// status, such as paused or game over, it does nothing.
    /// </summary>
    public override void MainActionStart()
    {
        var game = GameManager.Instance;
        if (game == null)
        {
            return;
        }
        if (game.Status == GameStatus.GameInProgress)
        {
            _boosting = true;
        }
        if (game.Status == GameStatus.BeforeGameStart)
        {
            LevelManager.Instance?.LevelStart();
            _boosting = true;
        }
    }

    /// <summary>
    /// Left empty so that the base class's response to a trigger contact does not run for this
    /// vehicle.
    /// </summary>
    protected override void TriggerEnter(SceneObject other)
    {
    }

    protected virtual void HandleOrientation()
    {
        var position = Transform.Position;
        var velocity = _rigidbodyInterface?.Velocity ?? Vector3.Zero;
        // Aims at a point five units ahead, raised by 4/15 of the vertical velocity; horizontal
        // speed plays no part. A velocity of 15 raises it by 4, so the pitch is atan(4/5), about
        // 38.7 degrees.
        var aim = new Vector3(position.X + 5f, position.Y + (velocity.Y / 3f * 0.8f), position.Z);
        var pitch = MathF.Atan2(aim.Y - position.Y, aim.X - position.X) * 57.29578f;
        var deltaTime = GameTime.DeltaTime;
        if (RocketContainer != null)
        {
            var target = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, pitch / 57.29578f);
            var from = RocketContainer.Transform.Rotation;
            RocketContainer.Transform.Rotation = Quaternion.Slerp(from, target, Math.Clamp(deltaTime * _verticalRotationSpeed, 0f, 1f));
        }
        _horizontalRotationTarget = (velocity.Y * 3f) + (_barrelRolling ? 360f : 0f);
        // Covers a share of the remaining angle each frame, about a twelfth at 60 frames a second.
        // The cap at 1 stops a long frame from overshooting.
        _newAngle.X += (_horizontalRotationTarget - _newAngle.X) * Math.Clamp(deltaTime * _horizontalRotationSpeed, 0f, 1f);
        if (ActualRocket != null)
        {
            ActualRocket.Transform.LocalAngles = _newAngle;
        }
    }

    /// <summary>Starts a barrel roll a second from now unless one is in force.</summary>
    public void triBarrelRoll()
    {
        if (!_barrelRolling)
        {
            StartRoutine(BarrelRoll(1f));
        }
    }

    protected virtual IEnumerator<Wait> BarrelRoll(float delay)
    {
        yield return Wait.ForSeconds(delay);
        var timer = 0f;
        const float duration = 0.01f;
        // The flag is set before each yield, so it lasts at least until the routine's next step,
        // even when a single frame is longer than the duration.
        while (timer < duration)
        {
            _barrelRolling = true;
            timer += GameTime.DeltaTime;
            yield return Wait.NextFrame;
        }
        _barrelRolling = false;
    }

    public override void Die()
    {
        // Read before base.Die, so the effect and the sound are placed where the crash happened.
        var position = Transform.Position;
        var explosion = Explosion != null ? EffectCopies.Play(Explosion, position) : null;
        var sound = SoundManager.Existing;
        if (sound != null && DeathSoundFx != null)
        {
            sound.PlaySound(DeathSoundFx, position);
        }
        CrashFeedback.Play(explosion, DeathShakeVector, DeathFreezeSeconds);
        base.Die();
        if (explosion != null)
        {
            EffectCopies.EndAfter(explosion, Extime);
        }
    }
}
