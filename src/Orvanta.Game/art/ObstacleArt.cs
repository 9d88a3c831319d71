using System.Numerics;
using Orvanta.Engine.Rendering;

namespace Orvanta.Game.Art;

/// <summary>Deadly things: rock spikes and pillars in the cave, penguins on clouds and albatrosses in the sky.</summary>
internal static class ObstacleArt
{
    private static readonly ByteColor PenguinBlack = ByteColor.FromHex(0x1E2338);
    private static readonly ByteColor Beak = ByteColor.FromHex(0xFFB020);
    private static readonly ByteColor WingDark = ByteColor.FromHex(0x3A3F5C);

    /// <summary>A spike hanging from the ceiling, tip down.</summary>
    public static PixelCanvas Stalactite() => Spike(seed: 3);

    /// <summary>A spike rising from the floor, tip up.</summary>
    public static PixelCanvas Stalagmite()
    {
        var down = Spike(seed: 9);
        var up = new PixelCanvas(down.Width, down.Height);
        for (var y = 0; y < down.Height; y++)
        {
            for (var x = 0; x < down.Width; x++)
            {
                up[x, down.Height - 1 - y] = down[x, y];
            }
        }
        return up;
    }

    public static PixelCanvas RockPillar()
    {
        const int width = 112, height = 256;
        var c = new PixelCanvas(width, height);
        var points = new List<Vector2>();
        for (var i = 0; i <= 16; i++)
        {
            var y = 10f + (i * (height - 20f) / 16f);
            points.Add(new Vector2(14f + (Noise.Hash(i, 0, 51) * 10f), y));
        }
        for (var i = 16; i >= 0; i--)
        {
            var y = 10f + (i * (height - 20f) / 16f);
            points.Add(new Vector2(width - 14f - (Noise.Hash(i, 1, 51) * 10f), y));
        }
        c.FillPolygon(points.ToArray(), Palette.RockMid);
        c.FillEllipse(width / 2f, 14f, 40f, 12f, Palette.RockMid);
        c.FillEllipse(width / 2f, height - 14f, 40f, 12f, Palette.RockMid);
        RockShade(c, 61);
        DangerGlow(c);
        return c;
    }

    public static PixelCanvas CloudPenguin()
    {
        const int width = 192, height = 176;
        var c = new PixelCanvas(width, height);
        // The penguin stands on the cloud, facing left toward the oncoming vehicle.
        c.FillEllipse(96, 82, 28, 40, PenguinBlack);
        c.FillEllipse(88, 90, 17, 29, Palette.CloudWhite);
        c.FillCircle(90, 48, 19, PenguinBlack);
        c.FillEllipse(84, 52, 11, 10, Palette.CloudWhite);
        c.FillCircle(82, 46, 3.2f, PenguinBlack);
        c.FillCircle(81, 45, 1.2f, ByteColor.White);
        c.FillPolygon([new(76, 52), new(58, 56), new(76, 60)], Beak);
        c.FillPolygon([new(114, 72), new(130, 108), new(118, 110), new(108, 84)], ByteColor.FromHex(0x2C3350));
        c.FillRoundedRect(70, 62, 46, 9, 4, Palette.Danger);
        c.FillPolygon([new(108, 66), new(124, 88), new(114, 90), new(104, 70)], Palette.Danger);
        c.FillEllipse(84, 122, 10, 5, Beak);
        c.FillEllipse(106, 122, 10, 5, Beak);
        foreach (var (x, y, r) in new (float, float, float)[] { (40, 140, 26), (70, 128, 30), (104, 126, 32), (138, 132, 28), (164, 146, 22), (96, 150, 34), (56, 152, 24), (134, 154, 24) })
        {
            c.FillCircle(x, y, r, Palette.CloudWhite);
        }
        c.Map((x, y, color) => y > 128 ? ByteColor.Lerp(color, Palette.CloudShade, (y - 128) / 60f) : color);
        c.Outline(Palette.Outline, 2.5f);
        c.Outline(Palette.Danger.WithAlpha(70), 6f);
        return c;
    }

    /// <summary>A gliding albatross facing left; frame 1 has the wings a little lower.</summary>
    public static PixelCanvas Albatross(int frame)
    {
        const int width = 224, height = 112;
        var c = new PixelCanvas(width, height);
        var drop = frame == 0 ? 0f : 16f;
        c.FillPolygon([new(118, 56), new(150, 34 + (drop * 0.5f)), new(214, 22 + drop), new(162, 50)], Palette.CloudShade);
        c.FillPolygon([new(190, 26 + (drop * 0.9f)), new(214, 22 + drop), new(200, 34 + (drop * 0.9f))], WingDark);
        c.FillEllipse(112, 62, 48, 15, Palette.CloudWhite);
        c.FillPolygon([new(150, 58), new(184, 52), new(182, 68), new(150, 68)], WingDark);
        c.FillCircle(66, 54, 14, Palette.CloudWhite);
        c.FillPolygon([new(56, 50), new(26, 58), new(56, 62)], Beak);
        c.FillCircle(62, 50, 3, PenguinBlack);
        c.FillPolygon([new(106, 58), new(76, 32 + (drop * 0.5f)), new(18, 20 + drop), new(70, 52)], Palette.CloudWhite);
        c.FillPolygon([new(40, 24 + (drop * 0.9f)), new(18, 20 + drop), new(30, 30 + (drop * 0.9f))], WingDark);
        c.DrawLine(104, 56, 76, 32 + (drop * 0.5f), 3f, WingDark);
        c.DrawLine(76, 32 + (drop * 0.5f), 22, 21 + drop, 3f, WingDark);
        c.Map((_, y, color) => color.Scale(1.06f - (0.16f * y / height)));
        c.Outline(Palette.Outline, 2.5f);
        c.Outline(Palette.Danger.WithAlpha(60), 5.5f);
        return c;
    }

    private static PixelCanvas Spike(int seed)
    {
        const int width = 96, height = 224;
        var c = new PixelCanvas(width, height);
        var points = new List<Vector2> { new(4, 0) };
        for (var i = 1; i < 10; i++)
        {
            var t = i / 10f;
            var half = 44f * (1f - t);
            points.Add(new Vector2(48f - half - (Noise.Hash(i, 0, seed) * 8f * (1f - t)), t * (height - 8f)));
        }
        points.Add(new Vector2(50, height - 6f));
        for (var i = 9; i >= 1; i--)
        {
            var t = i / 10f;
            var half = 44f * (1f - t);
            points.Add(new Vector2(48f + half + (Noise.Hash(i, 1, seed) * 8f * (1f - t)), t * (height - 8f)));
        }
        points.Add(new Vector2(92, 0));
        c.FillPolygon(points.ToArray(), Palette.RockMid);
        RockShade(c, seed);
        c.Map((_, y, color) => y > height * 0.62f ? ByteColor.Lerp(color, Palette.Danger, (y - (height * 0.62f)) / (height * 0.5f)) : color);
        DangerGlow(c);
        return c;
    }

    /// <summary>Front-lit rock: a lighter middle, darker sides, noise and glowing red-orange veins.</summary>
    private static void RockShade(PixelCanvas c, int seed)
    {
        c.Map((x, y, color) =>
        {
            var across = MathF.Abs((x + 0.5f - (c.Width / 2f)) / (c.Width / 2f));
            var n = Noise.Fractal(x, y, 24f, 4, 0f, 0f, seed);
            var shade = ByteColor.Lerp(Palette.RockLight, Palette.RockDark, across * 0.9f).Scale(0.85f + (n * 0.3f));
            var vein = MathF.Abs(Noise.Fractal(x, y, 40f, 3, 0f, 0f, seed + 5) - 0.5f);
            if (vein < 0.025f)
            {
                shade = ByteColor.Lerp(Palette.DangerGlow, shade, vein / 0.025f);
            }
            return shade.WithAlpha(color.A);
        });
    }

    private static void DangerGlow(PixelCanvas c)
    {
        c.Outline(Palette.Outline, 2.5f);
        c.Outline(Palette.Danger.WithAlpha(80), 5.5f);
    }
}
