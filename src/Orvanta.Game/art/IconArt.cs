using System.Numerics;
using Orvanta.Engine.Rendering;

namespace Orvanta.Game.Art;

/// <summary>
/// The game's icon: the first vehicle flying between two cave walls towards a pair of coins, on a
/// rounded indigo-to-teal tile. Drawn at 256 pixels; smaller sizes are averaged down from it, so
/// every size shows the same picture.
/// </summary>
public static class IconArt
{
    public const int MasterSize = 256;

    /// <summary>The sizes a Windows icon file carries.</summary>
    public static IReadOnlyList<int> IconFileSizes { get; } = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>The pictures a macOS icon file carries: each icns type with its size in pixels (the "@2x" types included).</summary>
    public static IReadOnlyList<(string Type, int Size)> AppleIconTypes { get; } =
        [("icp4", 16), ("icp5", 32), ("ic11", 32), ("icp6", 64), ("ic12", 64), ("ic07", 128), ("ic08", 256), ("ic13", 256)];

    private const float Corner = 56f;

    /// <summary>The icon at <paramref name="size"/> pixels a side (1 to 256).</summary>
    public static PixelCanvas Build(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(size, MasterSize);
        var master = Master();
        return size == MasterSize ? master : Resize(master, size);
    }

    /// <summary>The icon's pixels as R, G, B, A bytes, rows from the top.</summary>
    public static byte[] Rgba(int size) => Build(size).ToTexture("icon").ToRgba();

    private static PixelCanvas Master()
    {
        var c = new PixelCanvas(MasterSize, MasterSize);
        c.VerticalGradient(Palette.CaveDeep, Palette.CaveTeal);
        c.FillCircle(196, 128, 70, Palette.CaveGlow.WithAlpha(40));
        c.FillPolygon([new(0, 0), new(256, 0), new(256, 58), new(220, 74), new(184, 52), new(140, 70), new(96, 46), new(54, 66), new(0, 50)], Palette.RockDark);
        c.FillPolygon([new(0, 50), new(54, 66), new(96, 46), new(140, 70), new(184, 52), new(220, 74), new(256, 58), new(256, 64), new(220, 80), new(184, 58), new(140, 76), new(96, 52), new(54, 72), new(0, 56)], Palette.RockRim.WithAlpha(200));
        c.FillPolygon([new(0, 256), new(256, 256), new(256, 196), new(214, 184), new(170, 206), new(126, 186), new(80, 208), new(36, 190), new(0, 204)], Palette.RockMid);
        c.FillPolygon([new(0, 204), new(36, 190), new(80, 208), new(126, 186), new(170, 206), new(214, 184), new(256, 196), new(256, 202), new(214, 190), new(170, 212), new(126, 192), new(80, 214), new(36, 196), new(0, 210)], Palette.RockRim.WithAlpha(160));
        Coin(c, 214, 104, 15);
        Coin(c, 232, 146, 11);
        c.Draw(VehicleArt.Build(0), 22, 78);
        var tile = Shapes.RoundedRect(0, 0, MasterSize, MasterSize, Corner);
        c.Map((x, y, color) => color.WithAlpha((byte)MathF.Round(color.A * Math.Clamp(0.5f - tile(x + 0.5f, y + 0.5f), 0f, 1f))));
        return c;
    }

    private static void Coin(PixelCanvas c, float x, float y, float radius)
    {
        c.FillCircle(x, y, radius + 2.5f, Palette.Outline);
        c.FillCircle(x, y, radius, Palette.CoinDark);
        c.FillCircle(x - 1, y - 1, radius * 0.78f, Palette.CoinGold);
        c.FillCircle(x - (radius * 0.35f), y - (radius * 0.35f), radius * 0.22f, Palette.CoinLight);
        c.FillPolygon([new Vector2(x + (radius * 0.5f), y - radius - 6), new(x + (radius * 0.5f) + 2, y - radius - 1), new(x + (radius * 0.5f) + 7, y - radius + 1), new(x + (radius * 0.5f) + 2, y - radius + 3)], Palette.Glint);
    }

    /// <summary>Averages the source's pixels over each target pixel's area, weighting colour by alpha so edges stay clean.</summary>
    private static PixelCanvas Resize(PixelCanvas source, int size)
    {
        var target = new PixelCanvas(size, size);
        var scale = (float)source.Width / size;
        for (var ty = 0; ty < size; ty++)
        {
            for (var tx = 0; tx < size; tx++)
            {
                float r = 0, g = 0, b = 0, a = 0, area = 0;
                var x0 = tx * scale;
                var y0 = ty * scale;
                for (var sy = (int)y0; sy < MathF.Ceiling(y0 + scale); sy++)
                {
                    var wy = MathF.Min(sy + 1, y0 + scale) - MathF.Max(sy, y0);
                    for (var sx = (int)x0; sx < MathF.Ceiling(x0 + scale); sx++)
                    {
                        var w = wy * (MathF.Min(sx + 1, x0 + scale) - MathF.Max(sx, x0));
                        var p = source[sx, sy];
                        var pa = p.A / 255f * w;
                        r += p.R * pa;
                        g += p.G * pa;
                        b += p.B * pa;
                        a += pa;
                        area += w;
                    }
                }
                target[tx, ty] = a <= 0f
                    ? ByteColor.Transparent
                    : new ByteColor(ToByte(r / a), ToByte(g / a), ToByte(b / a), ToByte(a / area * 255f));
            }
        }
        return target;
    }

    private static byte ToByte(float value) => (byte)Math.Clamp(MathF.Round(value), 0f, 255f);
}
