/*
 * Scales alpha first, then passes all four channels through one clamping helper, so out-of-range
 * input cannot wrap.
 */
using EngineColor = Orvanta.Engine.Rendering.Color;
using RayColor = Raylib_cs.Color;

namespace Orvanta.Desktop.Rendering;

/// <summary>Engine colours (0..1 floats) to Raylib's bytes.</summary>
public static class Colors
{
    public static RayColor ToRay(EngineColor color, float alpha = 1f) =>
        new(Byte(color.R), Byte(color.G), Byte(color.B), Byte(color.A * alpha));

    /// <summary>
    /// Clamp would let NaN through, so it becomes 0 first; 0.5 gives 127.5, which rounds to 128.
    /// </summary>
    private static byte Byte(float value) => (byte)MathF.Round(Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f) * 255f);
}
