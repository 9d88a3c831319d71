using System.Numerics;
using Orvanta.Engine.Audio;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Rendering;
using Orvanta.Engine.Timing;
using Orvanta.Game.Core;
using Orvanta.Game.Core.Sound;

namespace Orvanta.Game.World.Characters;

/// <summary>
/// Shows and sounds the climb: while the main action is held in a run, a flickering flame burns
/// at the vehicle's tail and its roar plays; both fade in and out over <see cref="FadeSeconds"/>.
/// </summary>
public class ThrustFeedback : Behaviour
{
    public SpriteDrawer? Flame;
    public SoundPlayer? Roar;
    public float FadeSeconds = 0.08f;
    public float RoarVolume = 0.45f;

    private Rocket? _rocket;
    private Vector3 _flameScale = Vector3.One;
    private float _level;

    /// <summary>0 with no thrust, 1 at full thrust.</summary>
    public float Level => _level;

    protected override void OnCreated()
    {
        _rocket = GetComponent<Rocket>();
        if (Flame != null)
        {
            _flameScale = Flame.Transform.LocalScale;
        }
        Show();
    }

    protected override void OnFrame()
    {
        var thrusting = _rocket is { Boosting: true } && GameManager.Existing?.Status == GameStatus.GameInProgress;
        // Real time, so a pause or the frozen moment of a crash still fades the flame and the roar.
        var step = GameTime.RealDeltaTime / MathF.Max(FadeSeconds, 0.001f);
        _level = Math.Clamp(_level + (thrusting ? step : -step), 0f, 1f);
        Show();
    }

    protected override void OnDisabled() => Roar?.Stop();

    private void Show()
    {
        if (Flame != null)
        {
            var time = GameTime.Elapsed;
            var flicker = 1f + (0.12f * MathF.Sin(time * 53f)) + (0.07f * MathF.Sin(time * 97f));
            Flame.Color = new Color(1f, 1f, 1f, _level);
            Flame.Transform.LocalScale = new Vector3(_flameScale.X * (0.55f + (0.45f * _level)) * flicker, _flameScale.Y * (0.8f + (0.2f * _level)), _flameScale.Z);
        }
        if (Roar == null)
        {
            return;
        }
        var sound = SoundManager.Existing;
        var volume = RoarVolume * _level * (sound == null ? 1f : sound.SfxOn ? sound.SfxVolume : 0f);
        Roar.Volume = volume;
        if (volume > 0f && !Roar.IsPlaying)
        {
            Roar.Play();
        }
        else if (volume <= 0f && Roar.IsPlaying)
        {
            Roar.Stop();
        }
    }
}
