using System.Numerics;
using Orvanta.Engine.Rendering;

namespace Orvanta.Game.Art;

/// <summary>
/// Ceiling and floor pieces for the cave (textured rock) and the sky (cloud banks). Every
/// piece starts at the same surface depth (<see cref="ArtNames.PieceJoint"/>) and a climbing
/// piece ends <see cref="ArtNames.PieceRise"/> deeper, all with the same slope at the joints.
/// The colouring depends only on the distance below the surface and on x (repeating every 128
/// pixels, which every width is a multiple of), and a little below the surface it becomes the
/// plain wall colour, so any piece joins any other, mirrored or not, without a seam or a step.
/// </summary>
internal static class TerrainArt
{
    private const int Period = 128;
    private const int RoughSeed = 7;

    /// <summary>Width of the dark rim drawn over the open side of the surface.</summary>
    private const float OutlineWidth = 2.5f;

    /// <summary>Below this depth under the surface only the plain wall colour is left.</summary>
    private const float PlainFrom = 120f;

    public static PixelCanvas Piece(bool sky, bool ceiling, int variant)
    {
        var width = ArtNames.PieceWidth(variant);
        var canvas = new PixelCanvas(width, ArtNames.PieceHeight);
        var plain = sky ? Palette.CloudBody : Palette.RockBody;
        var rim = sky ? Palette.CloudRim : Palette.Outline;
        for (var x = 0; x < width; x++)
        {
            var cx = x + 0.5f;
            var depth = SurfaceDepth(sky, ceiling, variant, cx);
            var norm = SlopeNorm(sky, ceiling, variant, cx);
            for (var y = 0; y < ArtNames.PieceHeight; y++)
            {
                var fromOpenSide = ceiling ? ArtNames.PieceHeight - (y + 0.5f) : y + 0.5f;
                // Distance across the edge (slope-corrected) for the soft edge and the rim;
                // plain depth for the colouring, so neighbouring columns shade alike.
                var across = (fromOpenSide - depth) * norm;
                if (across < -OutlineWidth - 0.5f)
                {
                    continue;
                }
                if (across < 0f)
                {
                    canvas.Blend(x, y, rim, Math.Clamp(across + OutlineWidth, 0f, 1f));
                    continue;
                }
                var inside = fromOpenSide - depth;
                var color = sky ? CloudColor(cx, inside) : RockColor(cx, inside);
                var plainShare = Math.Clamp((inside - (PlainFrom - 50f)) / 50f, 0f, 1f);
                canvas.Blend(x, y, ByteColor.Lerp(color, plain, plainShare), Math.Clamp(across + 0.5f, 0f, 1f));
            }
        }
        if (!sky)
        {
            AddCrystals(canvas, variant, ceiling);
        }
        return canvas;
    }

    /// <summary>
    /// Depth of the drawn silhouette below the open side at x: where the picture turns opaque
    /// (the rim included). The wall's deadly outline follows this line.
    /// </summary>
    public static float OpaqueDepth(bool sky, bool ceiling, int variant, float x) =>
        SurfaceDepth(sky, ceiling, variant, x) - ((OutlineWidth - 0.5f) / SlopeNorm(sky, ceiling, variant, x));

    /// <summary>Depth of the surface below the open side at x, in pixels.</summary>
    internal static float SurfaceDepth(bool sky, bool ceiling, int variant, float x)
    {
        var width = ArtNames.PieceWidth(variant);
        var t = Math.Clamp(x / width, 0f, 1f);
        var rise = ArtNames.PieceRiseOf(variant) * t * t * (3f - (2f * t));
        var bump = MathF.Pow(MathF.Sin(MathF.PI * t), 2f);
        var form = (variant + (ceiling ? 1 : 0) + (sky ? 2 : 0)) % 3;
        var shape = form switch
        {
            0 => -46f * bump,
            1 => -60f * MathF.Pow(MathF.Sin(2f * MathF.PI * t), 2f) * bump,
            _ => -34f * MathF.Sin(3f * MathF.PI * t) * bump,
        };
        var detail = sky ? Puff(x) - Puff(0f) : Rough(x) - Rough(0f);
        return ArtNames.PieceJoint + rise + shape + detail;
    }

    private static float SlopeNorm(bool sky, bool ceiling, int variant, float x)
    {
        var slope = SurfaceDepth(sky, ceiling, variant, x + 0.5f) - SurfaceDepth(sky, ceiling, variant, x - 0.5f);
        return 1f / MathF.Sqrt(1f + (slope * slope));
    }

    private static ByteColor RockColor(float x, float inside)
    {
        var n = Noise.Fractal(x, inside, 32f, 4, Period, 0f, 11);
        var fine = Noise.Fractal(x, inside, 8f, 2, Period, 0f, 23);
        ByteColor color;
        if (inside < 3f)
        {
            color = ByteColor.Lerp(Palette.RockRim, Palette.RockLight, inside / 3f);
        }
        else if (inside < 16f)
        {
            color = ByteColor.Lerp(Palette.RockLight, Palette.RockMid, (inside - 3f) / 13f);
        }
        else
        {
            color = ByteColor.Lerp(Palette.RockMid, Palette.RockDark, Math.Clamp((inside - 16f) / 60f, 0f, 1f));
        }
        var strata = 0.5f + (0.5f * MathF.Sin((inside + (n * 26f)) / 6.5f));
        var factor = 0.84f + (n * 0.32f) + (strata * 0.08f) + ((fine - 0.5f) * 0.12f);
        var crack = Math.Clamp(1f - (MathF.Abs(fine - 0.5f) / 0.03f), 0f, 1f) * Math.Clamp((inside - 8f) / 8f, 0f, 1f);
        factor *= 1f - (0.3f * crack);
        var tinted = ByteColor.Lerp(color, Palette.CaveTeal, Math.Clamp((n - 0.55f) * 0.9f, 0f, 0.35f));
        return tinted.Scale(factor);
    }

    private static ByteColor CloudColor(float x, float inside)
    {
        var n = Noise.Fractal(x, inside, 32f, 3, Period, 0f, 5);
        var color = inside < 10f
            ? Palette.CloudWhite
            : ByteColor.Lerp(Palette.CloudWhite, Palette.CloudShade, Math.Clamp((inside - 10f) / 40f, 0f, 1f));
        // Each puff is lit on its outer curve.
        var phase = ((x % 64f) + 64f) % 64f;
        var puff = MathF.Sqrt(MathF.Max(0f, 1f - MathF.Pow((phase - 32f) / 32f, 2f)));
        var lift = inside < 24f ? puff * (1f - (inside / 24f)) * 0.04f : 0f;
        return color.Scale(0.98f + (n * 0.04f) + lift);
    }

    /// <summary>A few glowing crystals on the surface, kept away from the joints.</summary>
    private static void AddCrystals(PixelCanvas canvas, int variant, bool ceiling)
    {
        var count = 2 + (variant % ArtNames.PieceWidths.Count);
        for (var i = 0; i < count; i++)
        {
            var h = Noise.Hash(i, variant, ceiling ? 37 : 31);
            var x = 28f + (h * (canvas.Width - 56f));
            var size = 7f + (Noise.Hash(i, variant, 41) * 7f);
            // Set into the rock so the tip only reaches the surface: the outline stays the wall's.
            var depth = SurfaceDepth(sky: false, ceiling, variant, x) + (size * 1.7f);
            var y = ceiling ? canvas.Height - depth : depth;
            var dir = ceiling ? 1f : -1f;
            var lean = (Noise.Hash(i, variant, 43) - 0.5f) * size;
            canvas.FillCircle(x, y, size * 1.2f, Palette.Crystal.WithAlpha(40));
            Vector2[] shard =
            [
                new(x - (size * 0.35f), y),
                new(x + lean, y + (dir * size * 1.6f)),
                new(x + (size * 0.35f), y),
                new(x, y - (dir * size * 0.3f)),
            ];
            canvas.FillPolygon(shard, Palette.Crystal);
            canvas.FillPolygon([shard[0], shard[1], new(x, y)], Palette.CaveGlow);
        }
    }

    private static float Rough(float x) =>
        (1.6f * MathF.Sin(2f * MathF.PI * x / 64f))
        + ((Noise.Value(x, 0f, 32f, Period / 32, 0, RoughSeed) - 0.5f) * 4f);

    private static float Puff(float x)
    {
        var a = (((x % 64f) + 64f) % 64f) / 32f - 1f;
        var b = ((((x + 32f) % 128f) + 128f) % 128f) / 64f - 1f;
        return (-7f * (1f - (a * a))) + (-5f * (1f - (b * b)));
    }
}
