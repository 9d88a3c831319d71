using System.Numerics;
using Orvanta.Engine.Rendering;

namespace Orvanta.Game.Art;

/// <summary>Deadly things: rock spikes in the cave, penguins on clouds and albatrosses in the sky.</summary>
internal static class ObstacleArt
{
    internal const int SpikeWidth = 96;
    internal const int SpikeHeight = 224;
    private const int StalactiteSeed = 3;
    private const int StalagmiteSeed = 9;
    internal const int PenguinWidth = 200;
    internal const int PenguinHeight = 330;
    internal const int AlbatrossWidth = 224;
    internal const int AlbatrossHeight = 112;

    private static readonly ByteColor PenguinBlack = ByteColor.FromHex(0x1E2338);
    private static readonly ByteColor Beak = ByteColor.FromHex(0xFFB020);
    private static readonly ByteColor WingDark = ByteColor.FromHex(0x3A3F5C);

    private static readonly Vector2[] PenguinBeak = [new(80, 52), new(62, 56), new(80, 60)];
    private static readonly Vector2[] PenguinFlipper = [new(118, 72), new(134, 108), new(122, 110), new(112, 84)];
    private static readonly Vector2[] PenguinScarfTail = [new(112, 66), new(128, 88), new(118, 90), new(108, 70)];

    /// <summary>The puffs of the penguin's column of cloud, top to bottom; the picture and its deadly outline share them.</summary>
    private static readonly (float X, float Y, float R)[] PenguinCloud = CloudColumn();

    private static readonly Vector2[] AlbatrossTail = [new(150, 58), new(184, 52), new(182, 68), new(150, 68)];
    private static readonly Vector2[] AlbatrossBeak = [new(56, 50), new(26, 58), new(56, 62)];

    /// <summary>A spike hanging from the ceiling, tip down.</summary>
    public static PixelCanvas Stalactite() => Spike(StalactiteSeed);

    /// <summary>A spike rising from the floor, tip up.</summary>
    public static PixelCanvas Stalagmite()
    {
        var down = Spike(StalagmiteSeed);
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

    /// <summary>A penguin standing on a tall column of cloud; the piece hangs it upside down from the top of the sky when it must.</summary>
    public static PixelCanvas CloudPenguin()
    {
        var c = new PixelCanvas(PenguinWidth, PenguinHeight);
        // The penguin stands on the cloud, facing left toward the oncoming vehicle.
        c.FillEllipse(100, 82, 28, 40, PenguinBlack);
        c.FillEllipse(92, 90, 17, 29, Palette.CloudWhite);
        c.FillCircle(94, 48, 19, PenguinBlack);
        c.FillEllipse(88, 52, 11, 10, Palette.CloudWhite);
        c.FillCircle(86, 46, 3.2f, PenguinBlack);
        c.FillCircle(85, 45, 1.2f, ByteColor.White);
        c.FillPolygon(PenguinBeak, Beak);
        c.FillPolygon(PenguinFlipper, ByteColor.FromHex(0x2C3350));
        c.FillRoundedRect(74, 62, 46, 9, 4, Palette.Danger);
        c.FillPolygon(PenguinScarfTail, Palette.Danger);
        c.FillEllipse(88, 122, 10, 5, Beak);
        c.FillEllipse(110, 122, 10, 5, Beak);
        foreach (var (x, y, r) in PenguinCloud)
        {
            c.FillCircle(x, y, r, Palette.CloudWhite);
        }
        c.Map((x, y, color) => y > 128 ? ByteColor.Lerp(color, Palette.CloudShade, Math.Clamp((y - 128) / 220f, 0f, 0.8f)) : color);
        c.Outline(Palette.Outline, 2.5f);
        c.Outline(Palette.Danger.WithAlpha(70), 6f);
        return c;
    }

    /// <summary>A gliding albatross facing left; frame 1 has the wings a little lower.</summary>
    public static PixelCanvas Albatross(int frame)
    {
        var c = new PixelCanvas(AlbatrossWidth, AlbatrossHeight);
        var drop = frame == 0 ? 0f : 16f;
        var wings = AlbatrossWings(drop);
        c.FillPolygon(wings[0], Palette.CloudShade);
        c.FillPolygon(wings[1], WingDark);
        c.FillEllipse(112, 62, 48, 15, Palette.CloudWhite);
        c.FillPolygon(AlbatrossTail, WingDark);
        c.FillCircle(66, 54, 14, Palette.CloudWhite);
        c.FillPolygon(AlbatrossBeak, Beak);
        c.FillCircle(62, 50, 3, PenguinBlack);
        c.FillPolygon(wings[2], Palette.CloudWhite);
        c.FillPolygon(wings[3], WingDark);
        c.DrawLine(104, 56, 76, 32 + (drop * 0.5f), 3f, WingDark);
        c.DrawLine(76, 32 + (drop * 0.5f), 22, 21 + drop, 3f, WingDark);
        c.Map((_, y, color) => color.Scale(1.06f - (0.16f * y / AlbatrossHeight)));
        c.Outline(Palette.Outline, 2.5f);
        c.Outline(Palette.Danger.WithAlpha(60), 5.5f);
        return c;
    }

    /// <summary>
    /// The convex parts whose union is what the obstacle's picture shows as solid, in the
    /// picture's pixels (origin top-left, y down). Deadly outlines are built from these.
    /// </summary>
    public static IReadOnlyList<Vector2[]> Silhouette(string name) => name switch
    {
        ArtNames.Stalactite => ClipAll(SpikeParts(SpikePoints(StalactiteSeed), flip: false), SpikeWidth, SpikeHeight),
        ArtNames.Stalagmite => ClipAll(SpikeParts(SpikePoints(StalagmiteSeed), flip: true), SpikeWidth, SpikeHeight),
        ArtNames.CloudPenguin => PenguinParts(),
        ArtNames.Albatross => AlbatrossParts(),
        _ => throw new ArgumentException($"No outline is known for the picture '{name}'.", nameof(name)),
    };

    /// <summary>How far the dark outline every obstacle gets reaches past its filled shapes, in pixels.</summary>
    private const float OutlineReach = 2f;

    /// <summary>Back wing, its dark tip, front wing and its dark tip.</summary>
    private static Vector2[][] AlbatrossWings(float drop) =>
    [
        [new(118, 56), new(150, 34 + (drop * 0.5f)), new(214, 22 + drop), new(162, 50)],
        [new(190, 26 + (drop * 0.9f)), new(214, 22 + drop), new(200, 34 + (drop * 0.9f))],
        [new(106, 58), new(76, 32 + (drop * 0.5f)), new(18, 20 + drop), new(70, 52)],
        [new(40, 24 + (drop * 0.9f)), new(18, 20 + drop), new(30, 30 + (drop * 0.9f))],
    ];

    private static (float X, float Y, float R)[] CloudColumn()
    {
        var puffs = new (float X, float Y, float R)[27];
        for (var i = 0; i < 9; i++)
        {
            var y = 140f + (i * 22f);
            var wobble = (Noise.Hash(i, 3, 17) - 0.5f) * 30f;
            puffs[3 * i] = (64 + wobble, y, 30 + (Noise.Hash(i, 4, 17) * 8f));
            puffs[(3 * i) + 1] = (136 - wobble, y + 8f, 30 + (Noise.Hash(i, 5, 17) * 8f));
            puffs[(3 * i) + 2] = (100, y + 4f, 34);
        }
        return puffs;
    }

    private static List<Vector2[]> PenguinParts()
    {
        var parts = new List<Vector2[]>
        {
            Ellipse(100, 82, 28, 40), Circle(94, 48, 19), PenguinBeak, PenguinFlipper,
            Rectangle(74, 62, 46, 9), PenguinScarfTail, Ellipse(88, 122, 10, 5), Ellipse(110, 122, 10, 5),
        };
        foreach (var (x, y, r) in PenguinCloud)
        {
            parts.Add(Circle(x, y, r));
        }
        return ClipAll(parts, PenguinWidth, PenguinHeight);
    }

    private static List<Vector2[]> AlbatrossParts()
    {
        var wings = AlbatrossWings(0f);
        return ClipAll(
            [wings[0], wings[1], Ellipse(112, 62, 48, 15), AlbatrossTail, Circle(66, 54, 14), AlbatrossBeak, wings[2], wings[3]],
            AlbatrossWidth, AlbatrossHeight);
    }

    private static PixelCanvas Spike(int seed)
    {
        var c = new PixelCanvas(SpikeWidth, SpikeHeight);
        c.FillPolygon(SpikePoints(seed), Palette.RockMid);
        RockShade(c, seed);
        c.Map((_, y, color) => y > SpikeHeight * 0.62f ? ByteColor.Lerp(color, Palette.Danger, (y - (SpikeHeight * 0.62f)) / (SpikeHeight * 0.5f)) : color);
        DangerGlow(c);
        return c;
    }

    /// <summary>The spike's outline: down its left side to the tip and back up its right side, top edge at y = 0.</summary>
    private static Vector2[] SpikePoints(int seed)
    {
        var points = new List<Vector2> { new(4, 0) };
        for (var i = 1; i < 10; i++)
        {
            var t = i / 10f;
            var half = 44f * (1f - t);
            points.Add(new Vector2(48f - half - (Noise.Hash(i, 0, seed) * 8f * (1f - t)), t * (SpikeHeight - 8f)));
        }
        points.Add(new Vector2(50, SpikeHeight - 6f));
        for (var i = 9; i >= 1; i--)
        {
            var t = i / 10f;
            var half = 44f * (1f - t);
            points.Add(new Vector2(48f + half + (Noise.Hash(i, 1, seed) * 8f * (1f - t)), t * (SpikeHeight - 8f)));
        }
        points.Add(new Vector2(92, 0));
        return points.ToArray();
    }

    /// <summary>The spike cut into bands between its levels, each convex; the last is the tip.</summary>
    private static List<Vector2[]> SpikeParts(Vector2[] points, bool flip)
    {
        // 0 is the top left corner, 1..9 go down the left side, 10 is the tip, 11..19 go up the right side, 20 is the top right corner.
        var parts = new List<Vector2[]>();
        for (var i = 0; i < 9; i++)
        {
            parts.Add([points[i], points[i + 1], points[19 - i], points[20 - i]]);
        }
        parts.Add([points[9], points[10], points[11]]);
        if (flip)
        {
            foreach (var part in parts)
            {
                for (var p = 0; p < part.Length; p++)
                {
                    part[p] = new Vector2(part[p].X, SpikeHeight - part[p].Y);
                }
            }
        }
        return parts;
    }

    private static Vector2[] Circle(float cx, float cy, float r) => Ellipse(cx, cy, r, r);

    private static Vector2[] Ellipse(float cx, float cy, float rx, float ry)
    {
        // Corners a little outside the curve, so the sides cut it as much as they miss it.
        const int sides = 16;
        var grow = 2f / (1f + MathF.Cos(MathF.PI / sides));
        var points = new Vector2[sides];
        for (var i = 0; i < sides; i++)
        {
            var angle = 2f * MathF.PI * i / sides;
            points[i] = new Vector2(cx + (MathF.Cos(angle) * rx * grow), cy + (MathF.Sin(angle) * ry * grow));
        }
        return points;
    }

    private static Vector2[] Rectangle(float x, float y, float width, float height) =>
        [new(x, y), new(x + width, y), new(x + width, y + height), new(x, y + height)];

    /// <summary>Cuts every part to the picture, so nothing counts as solid where nothing is drawn.</summary>
    private static List<Vector2[]> ClipAll(List<Vector2[]> parts, float width, float height)
    {
        var clipped = new List<Vector2[]>(parts.Count);
        foreach (var part in parts)
        {
            var inside = Clip(Grow(part, OutlineReach), static p => p.X, 0f, keepAbove: true);
            inside = Clip(inside, static p => p.X, width, keepAbove: false);
            inside = Clip(inside, static p => p.Y, 0f, keepAbove: true);
            inside = Clip(inside, static p => p.Y, height, keepAbove: false);
            if (inside.Length >= 3)
            {
                clipped.Add(inside);
            }
        }
        return clipped;
    }

    /// <summary>
    /// Moves every side of a convex polygon outward by <paramref name="distance"/>; a corner
    /// sharper than a right angle gets a rounded cap of three points, as a drawn outline has.
    /// </summary>
    private static Vector2[] Grow(Vector2[] polygon, float distance)
    {
        var centre = Vector2.Zero;
        foreach (var point in polygon)
        {
            centre += point;
        }
        centre /= polygon.Length;
        var grown = new List<Vector2>(polygon.Length * 3);
        for (var i = 0; i < polygon.Length; i++)
        {
            var previous = polygon[(i + polygon.Length - 1) % polygon.Length];
            var current = polygon[i];
            var next = polygon[(i + 1) % polygon.Length];
            var before = Outward(previous, current, centre);
            var after = Outward(current, next, centre);
            var turn = Vector2.Dot(before, after);
            if (turn >= 0f)
            {
                grown.Add(current + ((before + after) * (distance / (1f + turn))));
                continue;
            }
            grown.Add(current + (before * distance));
            grown.Add(current + (Vector2.Normalize(before + after + new Vector2(1e-6f, 0f)) * distance));
            grown.Add(current + (after * distance));
        }
        return grown.ToArray();
    }

    /// <summary>Unit normal of the side from <paramref name="a"/> to <paramref name="b"/>, pointing away from <paramref name="centre"/>.</summary>
    private static Vector2 Outward(Vector2 a, Vector2 b, Vector2 centre)
    {
        var side = b - a;
        if (side.LengthSquared() < 1e-6f)
        {
            return Vector2.Normalize(a - centre + new Vector2(1e-4f, 0f));
        }
        var normal = Vector2.Normalize(new Vector2(side.Y, -side.X));
        return Vector2.Dot(normal, a - centre) < 0f ? -normal : normal;
    }

    /// <summary>One step of polygon clipping: keeps the side of the line coordinate = <paramref name="limit"/> asked for.</summary>
    private static Vector2[] Clip(Vector2[] polygon, Func<Vector2, float> coordinate, float limit, bool keepAbove)
    {
        var result = new List<Vector2>(polygon.Length + 2);
        for (var i = 0; i < polygon.Length; i++)
        {
            var current = polygon[i];
            var next = polygon[(i + 1) % polygon.Length];
            var a = coordinate(current) - limit;
            var b = coordinate(next) - limit;
            var currentIn = keepAbove ? a >= 0f : a <= 0f;
            var nextIn = keepAbove ? b >= 0f : b <= 0f;
            if (currentIn)
            {
                result.Add(current);
            }
            if (currentIn != nextIn)
            {
                result.Add(current + ((next - current) * (a / (a - b))));
            }
        }
        return result.ToArray();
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
