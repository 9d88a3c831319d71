using System.Numerics;
using Orvanta.Engine.Rendering;

namespace Orvanta.Game.Art;

/// <summary>
/// Ceiling and floor pieces for the cave (textured rock) and the sky (cloud banks). Every
/// piece meets its neighbours at the same surface height (<see cref="ArtNames.PieceJoint"/>)
/// with the same slope, and all texture detail repeats every 128 pixels, which every piece
/// width is a multiple of, so any piece joins any other without a seam.
/// </summary>
internal static class TerrainArt
{
    private const int Period = 128;
    private const int RoughSeed = 7;

    public static PixelCanvas CaveFloor(int variant) => Cave(variant, floor: true);

    public static PixelCanvas CaveCeiling(int variant) => Cave(variant, floor: false);

    public static PixelCanvas SkyFloor(int variant) => Sky(variant, floor: true);

    public static PixelCanvas SkyCeiling(int variant) => Sky(variant, floor: false);

    /// <summary>Depth of the surface below the open side at x, for a piece of the given width.</summary>
    internal static float CaveProfile(int variant, bool floor, float x, int width)
    {
        var w = MathF.Pow(MathF.Sin(MathF.PI * x / width), 2f);
        var shape = (floor ? variant : (variant + 1) % 3) switch
        {
            0 => -58f * w,
            1 => -46f * MathF.Pow(MathF.Sin(2f * MathF.PI * x / width), 2f) * w,
            _ => -44f * MathF.Sin(3f * MathF.PI * x / width) * w,
        };
        return ArtNames.PieceJoint + shape + Rough(x) - Rough(0f);
    }

    internal static float SkyProfile(int variant, bool floor, float x, int width)
    {
        var w = MathF.Pow(MathF.Sin(MathF.PI * x / width), 2f);
        var shape = (floor ? (variant + 2) % 3 : variant) switch
        {
            0 => -40f * w,
            1 => 26f * MathF.Sin(2f * MathF.PI * x / width) * w,
            _ => -34f * MathF.Pow(MathF.Sin(2f * MathF.PI * x / width), 2f) * w,
        };
        return ArtNames.PieceJoint + shape + Puff(x) - Puff(0f);
    }

    /// <summary>The sky profile without its puffs, for shading that should not copy their creases.</summary>
    private static float SkyBody(int variant, bool floor, float x, int width) =>
        SkyProfile(variant, floor, x, width) - Puff(x) + Puff(0f);

    private static PixelCanvas Cave(int variant, bool floor)
    {
        var width = ArtNames.PieceWidths[variant];
        Func<float, float> profile = x => CaveProfile(variant, floor, x, width);
        var canvas = Paint(width, floor, profile, profile, RockColor, 255);
        AddCrystals(canvas, variant, floor, x => CaveProfile(variant, floor, x, width));
        return canvas;
    }

    private static PixelCanvas Sky(int variant, bool floor)
    {
        var width = ArtNames.PieceWidths[variant];
        return Paint(width, floor, x => SkyProfile(variant, floor, x, width), x => SkyBody(variant, floor, x, width), CloudColor, 90);
    }

    /// <summary>Fills the solid side of a profile; the painter gets the pixel and its distance into the solid.</summary>
    private static PixelCanvas Paint(
        int width, bool floor, Func<float, float> profile, Func<float, float> body, Func<float, float, float, ByteColor> painter, byte outlineAlpha)
    {
        var height = ArtNames.PieceHeight;
        var canvas = new PixelCanvas(width, height);
        for (var x = 0; x < width; x++)
        {
            var cx = x + 0.5f;
            var depth = profile(cx);
            var bodyDepth = body(cx);
            var slope = (profile(cx + 0.5f) - profile(cx - 0.5f));
            var norm = 1f / MathF.Sqrt(1f + (slope * slope));
            for (var y = 0; y < height; y++)
            {
                var fromOpenSide = floor ? y + 0.5f : height - (y + 0.5f);
                // Distance across the edge (slope-corrected) for the soft edge and outline;
                // plain depth for the colouring, so neighbouring columns shade alike.
                var across = (fromOpenSide - depth) * norm;
                if (across < -3f)
                {
                    continue;
                }
                if (across < 0f)
                {
                    canvas.Blend(x, y, Palette.Outline.WithAlpha(outlineAlpha), Math.Clamp(across + 2.5f, 0f, 1f));
                    continue;
                }
                var vertical = MathF.Max(across, fromOpenSide - depth);
                var inside = vertical + ((fromOpenSide - bodyDepth - vertical) * Math.Clamp(vertical / 30f, 0f, 1f));
                canvas.Blend(x, y, painter(x, fromOpenSide, inside), Math.Clamp(across + 0.5f, 0f, 1f));
            }
        }
        return canvas;
    }

    private static ByteColor RockColor(float x, float depthFromOpen, float inside)
    {
        var n = Noise.Fractal(x, depthFromOpen, 32f, 4, Period, 0f, 11);
        var fine = Noise.Fractal(x, depthFromOpen, 8f, 2, Period, 0f, 23);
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
            color = ByteColor.Lerp(Palette.RockMid, Palette.RockDark, Math.Clamp((inside - 16f) / 110f, 0f, 1f));
        }
        var strata = 0.5f + (0.5f * MathF.Sin((inside + (n * 26f)) / 6.5f));
        var factor = 0.84f + (n * 0.32f) + (strata * 0.08f) + ((fine - 0.5f) * 0.12f);
        var crack = Math.Clamp(1f - (MathF.Abs(fine - 0.5f) / 0.03f), 0f, 1f) * Math.Clamp((inside - 8f) / 8f, 0f, 1f);
        factor *= 1f - (0.3f * crack);
        var tinted = ByteColor.Lerp(color, Palette.CaveTeal, Math.Clamp((n - 0.55f) * 0.9f, 0f, 0.35f));
        return tinted.Scale(factor);
    }

    private static ByteColor CloudColor(float x, float depthFromOpen, float inside)
    {
        var n = Noise.Fractal(x, depthFromOpen, 32f, 3, Period, 0f, 5);
        ByteColor color;
        if (inside < 16f)
        {
            color = Palette.CloudWhite;
        }
        else if (inside < 80f)
        {
            color = ByteColor.Lerp(Palette.CloudWhite, Palette.CloudShade, (inside - 16f) / 64f);
        }
        else
        {
            color = ByteColor.Lerp(Palette.CloudShade, Palette.CloudDeep, Math.Clamp((inside - 80f) / 120f, 0f, 1f));
        }
        // Each puff is lit on its outer curve.
        var phase = ((x % 64f) + 64f) % 64f;
        var puff = MathF.Sqrt(MathF.Max(0f, 1f - MathF.Pow((phase - 32f) / 32f, 2f)));
        var lift = inside < 30f ? puff * (1f - (inside / 30f)) * 0.05f : 0f;
        return color.Scale(0.97f + (n * 0.06f) + lift);
    }

    /// <summary>A few glowing crystals on the surface, kept away from the joints.</summary>
    private static void AddCrystals(PixelCanvas canvas, int variant, bool floor, Func<float, float> profile)
    {
        var count = 2 + variant;
        for (var i = 0; i < count; i++)
        {
            var h = Noise.Hash(i, variant, floor ? 31 : 37);
            var x = 28f + (h * (canvas.Width - 56f));
            var depth = profile(x) + 6f;
            var y = floor ? depth : canvas.Height - depth;
            var size = 7f + (Noise.Hash(i, variant, 41) * 7f);
            var dir = floor ? -1f : 1f;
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
        (3f * MathF.Sin(2f * MathF.PI * x / 64f))
        + (1.5f * MathF.Sin((2f * MathF.PI * x / 32f) + 1.3f))
        + ((Noise.Value(x, 0f, 16f, Period / 16, 0, RoughSeed) - 0.5f) * 9f);

    private static float Puff(float x)
    {
        var a = ((x % 64f) + 64f) % 64f;
        var b = (((x + 32f) % 128f) + 128f) % 128f;
        return (-13f * MathF.Sqrt(MathF.Max(0f, 1f - MathF.Pow((a - 32f) / 32f, 2f))))
            + (-9f * MathF.Sqrt(MathF.Max(0f, 1f - MathF.Pow((b - 64f) / 64f, 2f))));
    }
}
