using System.Numerics;
using Orvanta.Engine.Audio;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Timing;
using Orvanta.Game.Core.Sound;
using Orvanta.Game.World.Effects;

namespace Orvanta.Game.World.Characters;

/// <summary>The albatross the player steers: it bobs on the air as it flies and banks against its direction of travel.</summary>
public class AlbatrossController : FreeLeftToRightMovement
{
    public SceneObject? AlbatrossBody;
    public float MaximumAlbatrossRotation = 45f;
    public float Frequency = 2f;
    public SceneObject? Explosion;
    public Waveform? DeathSoundFx;
    public Vector3 DeathShakeVector = CrashFeedback.SmallShake;
    public float DeathFreezeSeconds = CrashFeedback.DefaultFreezeSeconds;

    protected Vector3 _originalPosition;

    // The swell starts with the run, from the remembered height: its phase then depends on
    // nothing that happened before, so a recorded run replays and a daily run is the same for all.
    // Counted in clock ticks, whose difference is exact whatever the game time at the start.
    private long _swellStartTicks = -1;

    /// <summary>Where the bob puts the bird at a game time: the remembered height plus one unit of swell.</summary>
    public float HeightAt(float time) =>
        HeightAfter(_swellStartTicks < 0 ? 0f : time - (float)((double)_swellStartTicks / GameClock.TicksPerSecond));

    private float HeightAfter(float swellSeconds) => _originalPosition.Y + MathF.Sin(Frequency * MathF.Max(0f, swellSeconds));

    private float SwellSeconds => _swellStartTicks < 0 ? 0f : (float)((double)(GameTime.Ticks - _swellStartTicks) / GameClock.TicksPerSecond);

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        _originalPosition = Transform.Position;
    }

    public override void OnRunStarted() => _swellStartTicks = GameTime.Ticks;

    protected override void OnFrame()
    {
        MoveCharacter();
        HandleAlbatrossMovement();
        UpdateAnimator();
        ResetPosition();
        CheckDeathConditions();
        ComputeDistanceToTheGround();
    }

    public virtual void HandleAlbatrossMovement()
    {
        var position = Transform.Position;
        Transform.Position = position with { Y = HeightAfter(SwellSeconds) };
        if (AlbatrossBody != null)
        {
            AlbatrossBody.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -_currentMovement * MaximumAlbatrossRotation * (MathF.PI / 180f));
        }
    }

    public override void Die()
    {
        var position = Transform.Position;
        var explosion = Explosion != null ? EffectCopies.Play(Explosion, position) : null;
        if (explosion != null)
        {
            EffectCopies.EndAfter(explosion, 2f);
        }
        if (DeathSoundFx != null)
        {
            SoundManager.Existing?.PlaySound(DeathSoundFx, position);
        }
        CrashFeedback.Play(explosion, DeathShakeVector, DeathFreezeSeconds);
        base.Die();
    }
}
