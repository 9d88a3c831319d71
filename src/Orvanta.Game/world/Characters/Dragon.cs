/*
 * Runs the dragon from its immune start to its death. The first frame turns collisions off, starts
 * the flicker and schedules EnableCollisions, all timed by StartImmunityDuration. After that there
 * are two ways to explode: OnFrame does it on touching the ground, without consulting Immune, and
 * Die does it for any death. Both go through Explode, which remembers its burst in _burst, so a
 * ground hit followed by Die shares one explosion.
 */
using System.Numerics;
using Orvanta.Engine.Animation;
using Orvanta.Engine.Audio;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Rendering;
using Orvanta.Engine.Timing;
using Orvanta.Game.Core;
using Orvanta.Game.Core.Sound;
using Orvanta.Game.World.Effects;

namespace Orvanta.Game.World.Characters;

/// <summary>
/// The flapping dragon: a flame bursts with each flap, collisions stay off (with a flicker) for
/// the first seconds, and touching the ground ends it in an explosion whatever its collisions.
/// </summary>
public class Dragon : Flappy
{
    private const float FlickerInterval = 0.1f;
    private static readonly Color s_faded = new(1f, 1f, 1f, 0.5f);

    public SceneObject? Flame;
    public SceneObject? Explosion;
    public float StartImmunityDuration = 3.5f;
    public Waveform? FlapSoundFx;
    public Waveform? DeathSoundFx;
    public Vector3 DeathShakeVector = CrashFeedback.SmallShake;
    public float DeathFreezeSeconds = CrashFeedback.DefaultFreezeSeconds;

    protected Animator? _flameAnimator;
    protected Renderer? _renderer;

    private SceneObject? _burst;

    /// <summary>True while collisions are off after the start.</summary>
    public bool Immune { get; private set; }

    protected override void Initialize()
    {
        base.Initialize();
        _flameAnimator = Flame != null ? Flame.GetComponent<Animator>() : null;
        _renderer = SceneObject.GetComponentInChildren<Renderer>();
        // A fallback for when the base class has found no animator; one already set is kept.
        _animator ??= _renderer?.GetComponent<Animator>();
    }

    protected override void OnFirstFrame()
    {
        var level = LevelManager.Existing;
        var first = level != null && level.CurrentPlayableCharacters.Count > 0 ? level.CurrentPlayableCharacters[0] : this;
        var sprite = first.SceneObject.GetComponentInChildren<SpriteDrawer>();
        if (sprite != null)
        {
            StartRoutine(Flicker(sprite, StartImmunityDuration));
        }
        DisableCollisions();
        Immune = true;
        // Invoked by name, so the method must keep a signature without parameters; nameof keeps
        // the string right if it is renamed.
        Invoke(nameof(EnableCollisions), StartImmunityDuration);
    }

    public override void EnableCollisions()
    {
        base.EnableCollisions();
        Immune = false;
    }

    /// <summary>
    /// Even flips fade the sprite and odd ones restore it. The default 3.5 seconds make 35 flips,
    /// numbered 0 to 34, so the last one is faded and the colour has to be put back after the loop.
    /// </summary>
    private static IEnumerator<Wait> Flicker(SpriteDrawer sprite, float duration)
    {
        var colour = sprite.Color;
        // Counted in whole flips: a sum of tenths in floats overshoots by one and outlasts the immunity.
        var flips = (int)MathF.Round(duration / FlickerInterval);
        for (var flip = 0; flip < flips; flip++)
        {
            sprite.Color = flip % 2 == 0 ? s_faded : colour;
            yield return Wait.ForSeconds(FlickerInterval);
        }
        sprite.Color = colour;
    }

    /// <summary>
    /// Does not call the base version, so any step the dragon needs each frame has to be listed
    /// here.
    /// </summary>
    protected override void OnFrame()
    {
        UpdateAnimator();
        // Cleared only after UpdateAnimator, so a flap made since the last frame can reach the
        // animators before the flag drops.
        _jumping = false;
        if (_grounded)
        {
            // The burst comes before the kill, so it shows even when there is no level manager to
            // carry out the kill.
            Explode();
            LevelManager.Existing?.KillCharacter(this);
        }
        ResetPosition();
        ComputeDistanceToTheGround();
    }

    protected override void UpdateAllPosemixAnimators()
    {
        base.UpdateAllPosemixAnimators();
        if (_flameAnimator != null && _flameAnimator.HasParameter("Jumping", AnimatorParameterType.Bool))
        {
            _flameAnimator.SetBool("Jumping", _jumping);
        }
    }

    public override void MainActionStart()
    {
        // The first press starts the run; the dragon flaps from the next one.
        if (GameManager.Instance?.Status == GameStatus.BeforeGameStart)
        {
            LevelManager.Instance?.LevelStart();
            return;
        }
        // The base class decides whether a press counts as a flap; comparing the counter before
        // and after keeps the sound from playing on a refused press.
        var flaps = Flaps;
        base.MainActionStart();
        if (Flaps != flaps && FlapSoundFx != null)
        {
            SoundManager.Existing?.PlaySound(FlapSoundFx, Transform.Position);
        }
    }

    public override void Die()
    {
        // Returns the burst already made if the ground set it off, or null without an Explosion,
        // in which case the shake, hold and rumble still play.
        var burst = Explode();
        var sound = SoundManager.Existing;
        if (sound != null && DeathSoundFx != null)
        {
            sound.PlaySound(DeathSoundFx, Transform.Position);
        }
        CrashFeedback.Play(burst, DeathShakeVector, DeathFreezeSeconds);
        base.Die();
    }

    /// <summary>The burst, once, a unit below the middle of the dragon's picture.</summary>
    private SceneObject? Explode()
    {
        if (_burst != null || Explosion == null)
        {
            return _burst;
        }
        // The picture's centre can differ from the object's own position, which serves only when
        // no renderer was found.
        var centre = _renderer != null ? _renderer.Bounds.Center : Transform.Position;
        _burst = EffectCopies.Play(Explosion, centre - Vector3.UnitY);
        _burst.GetComponent<Animator>()?.SetBool("Grounded", true);
        EffectCopies.EndAfter(_burst, 2f);
        return _burst;
    }
}
