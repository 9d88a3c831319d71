/*
 * Paints the backdrops pixel by pixel: a far layer that fills the canvas and a mid layer with open
 * gaps, one pair for the cave and one for the sky. Each painter starts from a fresh canvas and
 * returns it, so the calls share no state. Sideways repetition rests on two habits: noise is given
 * the canvas width as its period, and circles are drawn through Wrapped. The cave layers get their
 * rock from Silhouette, and RimLight has to follow it because it finds edges by alpha.
 */
using Orvanta.Engine.Rendering;

namespace Orvanta.Game.Art;

/// <summary>
/// Parallax layers, far and mid, for the cave and the sky. Each repeats across its width
/// without a seam (every detail wraps around), so it can scroll forever.
/// </summary>
internal static class BackgroundArt
{
    /// <summary>
    /// A multiple of the 32, 64 and 128 pixel noise cells, so whole cells fit across; Silhouette
    /// also divides the width by 32 in integers. A new width has to keep this or the seam shows.
    /// </summary>
    internal const int Width = 1024;
    internal const int Height = 512;

    public static PixelCanvas CaveFar()
    {
        var c = new PixelCanvas(Width, Height);
        for (var y = 0; y < Height; y++)
        {
            var t = y / (float)(Height - 1);
            // Two gradients joined at mid height: t = 0.25 is halfway from void to indigo, and at
            // t = 0.5 both halves give plain indigo, so no line shows.
            var baseColor = t < 0.5f
                ? ByteColor.Lerp(Palette.CaveVoid, Palette.CaveIndigo, t * 2f)
                : ByteColor.Lerp(Palette.CaveIndigo, Palette.CaveDeep, (t - 0.5f) * 2f);
            // A bell curve around t = 0.52, just below the middle: 1 at its centre and about 0.37
            // at t = 0.68, which keeps the teal haze in the opening between the rocks.
            var glow = MathF.Exp(-MathF.Pow((t - 0.52f) / 0.16f, 2f));
            for (var x = 0; x < Width; x++)
            {
                var n = Noise.Fractal(x, y, 64f, 4, Width, 0f, 71);
                var color = ByteColor.Lerp(baseColor, Palette.CaveTeal, glow * (0.35f + (0.25f * n)));
                c[x, y] = color.Scale(0.9f + (0.2f * n));
            }
        }
        Silhouette(c, top: true, reach: 120f, roughness: 70f, Palette.CaveVoid.WithAlpha(230), seed: 73);
        Silhouette(c, top: false, reach: 110f, roughness: 60f, Palette.CaveVoid.WithAlpha(230), seed: 79);
        return c;
    }

    public static PixelCanvas CaveMid()
    {
        var c = new PixelCanvas(Width, Height);
        Silhouette(c, top: true, reach: 150f, roughness: 110f, Palette.CaveIndigo, seed: 83);
        Silhouette(c, top: false, reach: 140f, roughness: 100f, Palette.CaveIndigo, seed: 89);
        // The tint hands each pixel its own alpha back, so the opening stays see-through and
        // RimLight can still tell rock from gap.
        c.Map((x, y, color) =>
        {
            var n = Noise.Fractal(x, y, 32f, 3, Width, 0f, 97);
            return ByteColor.Lerp(color, Palette.CaveViolet, n * 0.5f).Scale(0.85f + (0.3f * n)).WithAlpha(color.A);
        });
        RimLight(c, Palette.CaveGlow.WithAlpha(160));
        return c;
    }

    public static PixelCanvas SkyFar()
    {
        var c = new PixelCanvas(Width, Height);
        c.VerticalGradient(Palette.SkyTop, Palette.SkyBottom);
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                // Tripling y makes the noise change three times faster downwards than sideways,
                // which flattens the clouds into streaks.
                var n = Noise.Fractal(x, y * 3f, 128f, 4, Width, 0f, 101);
                var band = MathF.Exp(-MathF.Pow(((y / (float)Height) - 0.72f) / 0.12f, 2f));
                // Noise up to 0.45 leaves clear sky; the second factor makes wisps strongest where
                // band peaks, at 72% of the height.
                var wisp = Math.Clamp((n - 0.45f) * 2.2f, 0f, 1f) * (0.25f + (0.6f * band));
                c[x, y] = ByteColor.Lerp(c[x, y], Palette.CloudWhite, wisp * 0.6f);
            }
        }
        return c;
    }

    public static PixelCanvas SkyMid()
    {
        var c = new PixelCanvas(Width, Height);
        for (var i = 0; i < 26; i++)
        {
            // Centres lie about 39 pixels apart while radii start at 50, so neighbouring circles
            // merge into one bank.
            var x = i * (Width / 26f) + (Noise.Hash(i, 0, 103) * 20f);
            var y = Height - 40f - (Noise.Hash(i, 1, 103) * 60f);
            var r = 50f + (Noise.Hash(i, 2, 103) * 40f);
            Wrapped(c, x, w => c.FillCircle(w, y, r, Palette.CloudWhite));
        }
        for (var i = 0; i < 6; i++)
        {
            var x = (i * (Width / 6f)) + (Noise.Hash(i, 3, 107) * 80f);
            var y = 70f + (Noise.Hash(i, 4, 107) * 140f);
            for (var k = 0; k < 4; k++)
            {
                // Offsets of -39, -13, 13 and 39 centre the four puffs on x; the outer two sit 6
                // pixels lower than the inner two.
                var kx = x + (k * 26f) - 39f;
                var r = 20f + (Noise.Hash(i, k, 109) * 16f);
                Wrapped(c, kx, w => c.FillCircle(w, y + (MathF.Abs(k - 1.5f) * 6f), r, Palette.CloudWhite));
            }
        }
        // Drawn opaque, then made see-through as a whole, so overlapping puffs show no seams.
        c.Map((x, y, color) =>
        {
            var n = Noise.Fractal(x, y, 32f, 3, Width, 0f, 113);
            var shaded = ByteColor.Lerp(color, Palette.CloudShade, Math.Clamp(((y - 380f) / 160f) + ((n - 0.5f) * 0.3f), 0f, 0.8f));
            // The small clouds end above y = 300 and the bank begins below it, so the change of
            // opacity falls in empty sky.
            return shaded.WithAlpha((byte)(color.A * (y < 300 ? 0.75f : 0.92f)));
        });
        return c;
    }

    /// <summary>Draws at x and one width to either side, so shapes crossing an edge wrap around.</summary>
    private static void Wrapped(PixelCanvas c, float x, Action<float> draw)
    {
        draw(x);
        draw(x - c.Width);
        draw(x + c.Width);
    }

    /// <summary>A ragged band of rock hanging from the top or rising from the bottom, wrapping in x.</summary>
    private static void Silhouette(PixelCanvas c, bool top, float reach, float roughness, ByteColor color, int seed)
    {
        for (var x = 0; x < c.Width; x++)
        {
            var cx = x + 0.5f;
            var n = Noise.Fractal(cx, 0f, 128f, 5, c.Width, 0f, seed);
            // Cubing keeps the peaks and flattens the rest (0.5 becomes 0.125), giving a few sharp
            // spikes. It uses seed + 1, so callers' seeds should differ by more than one.
            var spikes = MathF.Pow(Noise.Value(cx, 0f, 32f, c.Width / 32, 0, seed + 1), 3f);
            var depth = reach - roughness + (n * roughness) + (spikes * roughness * 0.8f);
            for (var y = 0; y < c.Height; y++)
            {
                var from = top ? y + 0.5f : c.Height - (y + 0.5f);
                // Softens the edge by one pixel: with depth 100.3, the pixel centre at 99.5 is
                // fully covered, the one at 100.5 gets 0.3, and the next gets nothing.
                var coverage = Math.Clamp(depth - from + 0.5f, 0f, 1f);
                if (coverage > 0f)
                {
                    c.Blend(x, y, color, coverage);
                }
            }
        }
    }

    /// <summary>Light on the edges of painted shapes that face the open middle.</summary>
    private static void RimLight(PixelCanvas c, ByteColor rim)
    {
        // Edges are judged on a snapshot, so light already painted can't influence later pixels.
        var copy = new ByteColor[c.Width * c.Height];
        for (var y = 0; y < c.Height; y++)
        {
            for (var x = 0; x < c.Width; x++)
            {
                copy[x + (y * c.Width)] = c[x, y];
            }
        }
        for (var y = 2; y < c.Height - 2; y++)
        {
            // Looks three pixels down in the upper half and up in the lower half; rock is lit only
            // if that spot is mostly transparent, so the rim is about three pixels deep.
            var towardMiddle = y < c.Height / 2 ? 3 : -3;
            for (var x = 0; x < c.Width; x++)
            {
                var here = copy[x + (y * c.Width)];
                var beyond = copy[x + ((y + towardMiddle) * c.Width)];
                if (here.A > 128 && beyond.A < 128)
                {
                    c[x, y] = ByteColor.Lerp(here, rim.WithAlpha(here.A), rim.A / 255f);
                }
            }
        }
    }
}
