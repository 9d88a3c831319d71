/*
 * Builds the particle pictures by computing alpha per pixel or from simple shapes. Explosion and
 * Smoke hand Radial a formula for alpha by distance from the centre, and Spark lays a star over a
 * faint disc. Those three are pure white, while Flame brings its own palette colours and shapes
 * its outline itself.
 */
using Orvanta.Engine.Rendering;

namespace Orvanta.Game.Art;

/// <summary>Particle pictures, drawn white so the particle colours tint them.</summary>
internal static class EffectArt
{
    public static PixelCanvas Explosion()
    {
        var c = new PixelCanvas(64, 64);
        // The clamp has to come before the power: in the corners r exceeds 1, and a negative base
        // with a fractional exponent gives NaN.
        Radial(c, (r, _, _) => MathF.Pow(Math.Clamp(1f - r, 0f, 1f), 1.6f));
        return c;
    }

    public static PixelCanvas Smoke()
    {
        var c = new PixelCanvas(64, 64);
        Radial(c, (r, x, y) =>
        {
            var n = Noise.Fractal(x, y, 16f, 3, 0f, 0f, 131);
            return Math.Clamp((1f - r) * (0.6f + n), 0f, 1f) * 0.8f;
        });
        return c;
    }

    public static PixelCanvas Spark()
    {
        var c = new PixelCanvas(32, 32);
        c.FillCircle(16, 16, 6, ByteColor.White.WithAlpha(120));
        c.FillPolygon(PickupArt.Star(16, 16, 15, 2.5f, 4), ByteColor.White);
        return c;
    }

    /// <summary>The climb's flame, pointing left from the nozzle at the right edge: a hot core in orange and red.</summary>
    public static PixelCanvas Flame()
    {
        const int width = 96, height = 48;
        var c = new PixelCanvas(width, height);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // 0 at the nozzle, 1 at the tip; the flame narrows toward the tip.
                var along = 1f - ((x + 0.5f) / width);
                // Half the flame's height at this column: nearly 24 pixels at the nozzle, about 15
                // halfway and close to 0 at the tip, hence the floor of 0.5 in the division below.
                var half = (height / 2f) * MathF.Sqrt(Math.Clamp(1f - along, 0f, 1f)) * (1f - (0.25f * along));
                var across = MathF.Abs(y + 0.5f - (height / 2f)) / MathF.Max(half, 0.5f);
                if (across >= 1f)
                {
                    continue;
                }
                var heat = (1f - across) * (1f - along);
                // The ranges meet without a step: heat 0.55 gives FlameHot from either side, and
                // 0.2 gives FlameOuter.
                var color = heat > 0.55f ? ByteColor.Lerp(Palette.FlameHot, Palette.FlameCore, (heat - 0.55f) / 0.45f)
                    : heat > 0.2f ? ByteColor.Lerp(Palette.FlameOuter, Palette.FlameHot, (heat - 0.2f) / 0.35f)
                    : Palette.FlameOuter;
                // Fades over the outer third of the half-height and the last 40% of the length.
                var alpha = Math.Clamp((1f - across) * 3f, 0f, 1f) * Math.Clamp((1f - along) * 2.5f, 0f, 1f);
                c[x, y] = color.WithAlpha((byte)MathF.Round(alpha * 255f));
            }
        }
        return c;
    }

    /// <summary>
    /// Expects a square canvas, as half the width scales both axes. r is 0 at the centre, 1 at the
    /// middle of an edge and about 1.4 in a corner.
    /// </summary>
    private static void Radial(PixelCanvas c, Func<float, int, int, float> alpha)
    {
        var half = c.Width / 2f;
        for (var y = 0; y < c.Height; y++)
        {
            for (var x = 0; x < c.Width; x++)
            {
                var dx = (x + 0.5f - half) / half;
                var dy = (y + 0.5f - half) / half;
                var r = MathF.Sqrt((dx * dx) + (dy * dy));
                var a = alpha(r, x, y);
                c[x, y] = ByteColor.White.WithAlpha((byte)MathF.Round(Math.Clamp(a, 0f, 1f) * 255f));
            }
        }
    }
}
