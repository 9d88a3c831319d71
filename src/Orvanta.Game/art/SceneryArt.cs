/*
 * Each method computes one picture on its own new canvas and returns it, with no state shared
 * between calls. Shadow, Water and CloudBank work out each pixel by formula and store it directly,
 * leaving the rest transparent. Motes and Turntable layer soft-edged shapes, and Stage mixes a
 * gradient, a shading pass and direct writes. Pictures that repeat depend on noise whose period
 * equals the canvas width, on whole wave cycles, or on wrapped copies, so a change of size must
 * keep those in step.
 */
using Orvanta.Engine.Rendering;

namespace Orvanta.Game.Art;

/// <summary>Shadows, water, drifting cloud banks and motes, and the showroom's stage.</summary>
internal static class SceneryArt
{
    public static PixelCanvas Shadow()
    {
        var c = new PixelCanvas(128, 32);
        for (var y = 0; y < c.Height; y++)
        {
            for (var x = 0; x < c.Width; x++)
            {
                // Scales the pixel centre so the ellipse's edge lies at 1, with half-axes of 62
                // and 14 that leave a margin of 2 pixels on each side.
                var nx = (x + 0.5f - 64f) / 62f;
                var ny = (y + 0.5f - 16f) / 14f;
                var d = (nx * nx) + (ny * ny);
                if (d < 1f)
                {
                    // Here d is the squared distance, so alpha falls slowly near the middle: about
                    // 150 there, 112 halfway out and 0 at the edge.
                    c[x, y] = Palette.Outline.WithAlpha((byte)(150f * (1f - d)));
                }
            }
        }
        return c;
    }

    /// <summary>A band of sea seen from the side, waves on top; repeats across its width.</summary>
    public static PixelCanvas Water()
    {
        const int width = 512, height = 128;
        var c = new PixelCanvas(width, height);
        var deep = ByteColor.FromHex(0x1C5FA8);
        var shallow = ByteColor.FromHex(0x3FA9E0);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // The 4 and 9 cycles must stay whole numbers, or the surface would jump where two
                // copies meet. The surface stays between rows 6 and 22.
                var wave = 14f + (5f * MathF.Sin(x * MathF.Tau * 4f / width)) + (3f * MathF.Sin(x * MathF.Tau * 9f / width));
                if (y < wave)
                {
                    continue;
                }
                var t = (y - wave) / (height - wave);
                // Doubling y squeezes the noise into flat streaks. Passing the width as the period
                // makes it join sideways; 0 asks for no vertical repeat.
                var n = Noise.Fractal(x, y * 2f, 48f, 3, width, 0f, 131);
                var color = ByteColor.Lerp(shallow, deep, t).Scale(0.9f + (0.2f * n));
                if (y < wave + 3f)
                {
                    // Foam: white at the surface, fading into the water colour over 3 pixels.
                    color = ByteColor.Lerp(Palette.CloudWhite, color, (y - wave) / 3f);
                }
                else if (n > 0.68f && t < 0.6f)
                {
                    // Bright noise peaks become highlights, but only in the upper 60 percent of
                    // the depth and below the foam.
                    color = ByteColor.Lerp(color, Palette.SkyBottom, 0.5f);
                }
                c[x, y] = color;
            }
        }
        return c;
    }

    /// <summary>Far clouds in a soft bank, translucent; both ends meet so two side by side join.</summary>
    public static PixelCanvas CloudBank()
    {
        const int width = 1024, height = 256;
        var c = new PixelCanvas(width, height);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var n = Noise.Fractal(x, y * 1.6f, 96f, 4, width, 0f, 141);
                // Sampling at a constant y gives one height per column, so the bank has a single
                // top edge; noise of 0.5 puts it at row 120.
                var top = 90f + (60f * Noise.Fractal(x, 0f, 128f, 3, width, 0f, 143));
                if (y < top)
                {
                    continue;
                }
                var body = Math.Clamp((y - top) / 40f, 0f, 1f);
                // Three factors multiply: the fade-in over 40 rows below the top edge, the noise,
                // and a fade-out over the last 30 rows. Where both fades are 1, noise of 0.5 gives
                // 0.7, stored as alpha 140.
                var alpha = body * (0.55f + (0.3f * n)) * Math.Clamp((height - y) / 30f, 0f, 1f);
                c[x, y] = ByteColor.Lerp(Palette.CloudWhite, Palette.CloudShade, (y - top) / (height - top)).WithAlpha((byte)(alpha * 200f));
            }
        }
        return c;
    }

    /// <summary>Faint glowing motes scattered so the picture repeats both across and up.</summary>
    public static PixelCanvas Motes(int seed)
    {
        const int size = 512;
        var c = new PixelCanvas(size, size);
        for (var i = 0; i < 40; i++)
        {
            // The second argument separates the three draws for a mote, so x, y and radius do not
            // share one value.
            var x = Noise.Hash(i, 0, seed) * size;
            var y = Noise.Hash(i, 1, seed) * size;
            var r = 1.5f + (Noise.Hash(i, 2, seed) * 3f);
            // Draws each mote nine times, one canvas size apart, so a glow cut off at one edge
            // continues at the opposite one. A mote at x = 510 also appears at -2; pixels outside
            // are clipped.
            for (var dx = -1; dx <= 1; dx++)
            {
                for (var dy = -1; dy <= 1; dy++)
                {
                    // Widest and faintest first, so the bright core ends up on top.
                    c.FillCircle(x + (dx * size), y + (dy * size), r * 6f, Palette.CaveGlow.WithAlpha(26));
                    c.FillCircle(x + (dx * size), y + (dy * size), r * 2.4f, Palette.CaveGlow.WithAlpha(60));
                    c.FillCircle(x + (dx * size), y + (dy * size), r, Palette.Crystal.WithAlpha(200));
                }
            }
        }
        return c;
    }

    /// <summary>The showroom's back wall: a deep violet hall with three soft spotlights.</summary>
    public static PixelCanvas Stage()
    {
        const int width = 1024, height = 576;
        var c = new PixelCanvas(width, height);
        // Has to come before Map, which skips pixels with zero alpha, as all are on a new canvas.
        c.VerticalGradient(ByteColor.FromHex(0x0E0B24), ByteColor.FromHex(0x2B2470));
        c.Map((x, y, color) =>
        {
            var light = 0f;
            foreach (var cx in new[] { 0.2f, 0.5f, 0.8f })
            {
                var dx = (x / (float)width) - cx;
                // The beams widen on the way down, from 0.04 of the width at the top to 0.10 at
                // row 288.
                var spread = 0.04f + (0.12f * y / height);
                light += MathF.Exp(-(dx * dx) / (spread * spread)) * 0.35f;
            }
            var n = Noise.Fractal(x, y, 64f, 3, 0f, 0f, 151);
            // The cap of 0.6 keeps overlapping beams from washing out the wall.
            return ByteColor.Lerp(color, Palette.CaveGlow, Math.Clamp(light, 0f, 0.6f)).Scale(0.92f + (0.16f * n));
        });
        // The floor: a darker band with a glossy edge.
        for (var y = 400; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var t = (y - 400) / (float)(height - 400);
                c[x, y] = ByteColor.Lerp(ByteColor.FromHex(0x1A1442), ByteColor.FromHex(0x0D0A24), t);
            }
        }
        // Follows the floor loop, which would otherwise overwrite row 400.
        for (var x = 0; x < width; x++)
        {
            c[x, 400] = Palette.RockRim;
            c[x, 401] = Palette.RockRim.WithAlpha(120);
        }
        return c;
    }

    /// <summary>A round table seen from the front: a lit top over a dark rim.</summary>
    public static PixelCanvas Turntable()
    {
        var c = new PixelCanvas(256, 96);
        c.FillEllipse(128, 56, 124, 34, ByteColor.FromHex(0x14102E));
        // The same ellipse 12 pixels higher, so the dark one below shows as the table's rim.
        c.FillEllipse(128, 44, 124, 34, Palette.RockLight);
        c.FillEllipse(128, 42, 112, 28, Palette.CaveViolet);
        c.FillEllipse(128, 42, 104, 25, Palette.RockRim.WithAlpha(160));
        // Covers all but a thin border of the ellipse before it, which leaves a lit ring.
        c.FillEllipse(128, 42, 100, 23, Palette.CaveViolet);
        c.FillEllipse(104, 34, 40, 8, ByteColor.White.WithAlpha(50));
        c.Outline(Palette.Outline, 2f);
        return c;
    }
}
