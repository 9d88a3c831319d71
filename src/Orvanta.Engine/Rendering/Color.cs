/*
 * Carries a colour as four immutable floats stored exactly as given, so channels outside 0..1 pass
 * through unclamped.
 */
namespace Orvanta.Engine.Rendering;

/// <summary>A linear RGBA colour with channels in 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static Color White => new(1f, 1f, 1f);

    public static Color Black => new(0f, 0f, 0f);

    public static Color Clear => new(0f, 0f, 0f, 0f);

    /// <summary>From 0xRRGGBB and an alpha in 0..1.</summary>
    public static Color FromHex(uint rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);

    public Color WithAlpha(float alpha) => this with { A = alpha };

    public static Color Lerp(Color a, Color b, float t)
    {
        // Keeps the result between a and b: t = 1.5 gives b instead of overshooting it.
        t = Math.Clamp(t, 0f, 1f);
        // Alpha blends too: White to Clear at 0.25 gives 0.75 in all four channels.
        return new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));
    }
}
