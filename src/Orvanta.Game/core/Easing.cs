namespace Orvanta.Game.Core;

/// <summary>The interpolation the interface fades use.</summary>
public static class Easing
{
    /// <summary>Eases from <paramref name="from"/> to <paramref name="to"/> with 3t² − 2t³, t clamped to 0..1.</summary>
    public static float SmoothStep(float from, float to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        t = (-2f * t * t * t) + (3f * t * t);
        return (to * t) + (from * (1f - t));
    }
}
