using System.Numerics;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Rendering;
using Orvanta.Game.World.Cameras;
using Orvanta.Game.World.Widgets;

namespace Orvanta.Game.World.Characters;

/// <summary>
/// What a crash does around its explosion, the same for every vehicle: a small shake that keeps the
/// walls in view, a brief hold at the moment of impact and a rumble. With reduced motion there is
/// no shake and no glow at the explosion's heart.
/// </summary>
public static class CrashFeedback
{
    /// <summary>Small and short, so the walls stay on screen: about a sixth of a unit at most, gone in a quarter second.</summary>
    public static readonly Vector3 SmallShake = new(0.6f, 0.25f, 1f);

    /// <summary>The moment of impact holds still this long (real seconds) before the explosion plays out.</summary>
    public const float DefaultFreezeSeconds = 0.06f;

    /// <summary>Child of the explosion that glows at its heart; left out when the player asked for reduced motion.</summary>
    public const string FlashName = "Flash";

    /// <summary>Shakes by <paramref name="shake"/>, holds for <paramref name="freezeSeconds"/> and rumbles; <paramref name="explosion"/> is the placed copy, if any.</summary>
    public static void Play(SceneObject? explosion, Vector3 shake, float freezeSeconds)
    {
        var reduced = SettingsManager.ReduceMotion;
        if (reduced)
        {
            explosion?.FindChild(FlashName)?.SetActive(false);
        }
        var follow = Camera.Main?.GetComponent<CameraBehavior>();
        if (!reduced)
        {
            follow?.Shake(shake);
        }
        follow?.Freeze(freezeSeconds);
        Runtime.Current?.Vibration.Vibrate();
    }
}
