/*
 * Paints each pickup on a fresh PixelCanvas and returns it to the caller. Both pictures are built
 * back to front: filled discs, a shading pass over what is painted so far, details on top, then
 * the dark outline. That order matters because Map and Outline act on whatever is already on the
 * canvas. Star supplies the polygon for the coin's emblem and its sparkle.
 */
using System.Numerics;
using Orvanta.Engine.Rendering;

namespace Orvanta.Game.Art;

/// <summary>Coins (with glint frames) and the speed bonus.</summary>
internal static class PickupArt
{
    /// <summary>Frame 0 is the plain coin; frames 1 and 2 carry a travelling glint. The safe palette's coin is blue.</summary>
    public static PixelCanvas Coin(int frame, ArtPalette palette = ArtPalette.Standard)
    {
        var safe = palette == ArtPalette.ColourBlindSafe;
        var dark = safe ? SafePaletteArt.CoinDark : Palette.CoinDark;
        var light = safe ? SafePaletteArt.CoinLight : Palette.CoinLight;
        var c = new PixelCanvas(64, 64);
        c.FillCircle(32, 32, 28, dark);
        c.FillCircle(31, 31, 24.5f, safe ? SafePaletteArt.CoinBody : Palette.CoinGold);
        // Shades along the diagonal from 1.12 at the top left, through 1.0 where x + y is 64, to
        // about 0.88 at the bottom right. The ring and star come later and so keep flat colours.
        c.Map((x, y, color) => color.Scale(1.12f - (0.24f * ((x + y) / 128f))));
        c.FillShape(Shapes.Ring(32, 32, 18, 2.5f), dark);
        c.FillPolygon(Star(32, 32, 11, 4.5f, 5), light);
        c.FillShape(Shapes.Ring(30, 30, 24, 2f), light.WithAlpha(150));
        if (frame > 0)
        {
            // Any frame above 1 gets the second position. The band's centre crosses the middle row
            // at x = 23.36 for frame 1 and 41.6 for frame 2.
            var t = frame == 1 ? 0.32f : 0.7f;
            var bx = 8f + (48f * t);
            c.Map((x, y, color) =>
            {
                // Adding the x and y offsets makes the band a diagonal; it is pure glint at 0 and
                // fades to the coin's own colour at 1.
                var band = MathF.Abs((x - bx) + (y - 32f)) / 6f;
                return band < 1f ? ByteColor.Lerp(Palette.Glint, color, band) : color;
            });
        }
        c.Outline(Palette.Outline, 2f);
        if (frame > 0)
        {
            // Painted after the outline so that the sparkle gets no dark edge.
            var (sx, sy, size) = frame == 1 ? (18f, 16f, 11f) : (46f, 44f, 8f);
            c.FillPolygon(Star(sx, sy, size, size * 0.18f, 4), Palette.Glint);
        }
        return c;
    }

    public static PixelCanvas SpeedBonus()
    {
        var c = new PixelCanvas(72, 72);
        c.FillCircle(36, 36, 34, Palette.Boost.WithAlpha(50));
        c.FillCircle(36, 36, 26, Palette.BoostDark);
        c.FillCircle(35, 34, 22, Palette.Boost);
        // The alpha test leaves out the faint halo, painted with alpha 50, so only the discs are
        // shaded.
        c.Map((x, y, color) => color.A > 200 ? color.Scale(1.15f - (0.3f * y / 72f)) : color);
        c.FillPolygon([new(22, 22), new(36, 36), new(22, 50), new(28, 50), new(42, 36), new(28, 22)], ByteColor.White);
        c.FillPolygon([new(34, 22), new(48, 36), new(34, 50), new(40, 50), new(54, 36), new(40, 22)], ByteColor.White);
        c.Outline(Palette.Outline, 2f);
        return c;
    }

    /// <summary>A star polygon with <paramref name="points"/> tips, first tip straight up.</summary>
    internal static Vector2[] Star(float cx, float cy, float outer, float inner, int points)
    {
        var result = new Vector2[points * 2];
        for (var i = 0; i < result.Length; i++)
        {
            // Starts straight up, as y grows downward, and alternates outer and inner corners;
            // five tips give ten corners 36 degrees apart.
            var angle = (-MathF.PI / 2f) + (i * MathF.PI / points);
            var r = i % 2 == 0 ? outer : inner;
            result[i] = new Vector2(cx + (MathF.Cos(angle) * r), cy + (MathF.Sin(angle) * r));
        }
        return result;
    }
}
