/*
 * Draws country flags from small colour functions instead of stored pictures. Patterns pairs each
 * country code with a function that takes a position (u, v), running from 0 to 1 from the left and
 * from the top, and returns a colour. Flags wraps each pair in a delegate, and only when that is
 * called does Draw sample the function over the card, shade it and outline it. Shape helpers
 * multiply u by 1.5 to measure both directions in flag heights, which keeps discs and bars in
 * proportion.
 */
using System.Numerics;
using Orvanta.Engine.Rendering;

namespace Orvanta.Game.Art;

/// <summary>
/// Country flags for the board rows: simplified, on a rounded card with a soft wave of light and
/// the art's dark outline, so they sit with the icons. A country without a drawing gets the
/// neutral flag.
/// </summary>
internal static class FlagArt
{
    internal const int Width = 96;
    internal const int Height = 64;
    /// <summary>
    /// Leaves a margin for the 2.5 pixel outline, which would otherwise be cut off at the canvas
    /// edge.
    /// </summary>
    private const int Inset = 3;

    private static readonly ByteColor White = ByteColor.FromHex(0xF6F4FF);
    private static readonly ByteColor Red = ByteColor.FromHex(0xD62839);
    private static readonly ByteColor Blue = ByteColor.FromHex(0x1F3F9E);
    private static readonly ByteColor Sky = ByteColor.FromHex(0x74ACDF);
    private static readonly ByteColor Green = ByteColor.FromHex(0x18935A);
    private static readonly ByteColor Yellow = ByteColor.FromHex(0xFFCE3A);
    private static readonly ByteColor Orange = ByteColor.FromHex(0xF7893B);
    private static readonly ByteColor Black = ByteColor.FromHex(0x1C1A24);
    private static readonly ByteColor Navy = ByteColor.FromHex(0x14286E);

    /// <summary>The countries drawn, by their two-letter code.</summary>
    public static IEnumerable<(string Code, Func<PixelCanvas> Draw)> Flags()
    {
        foreach (var (code, pattern) in Patterns())
        {
            // Nothing is painted while enumerating; each delegate captures its own pattern and
            // paints a new canvas whenever it is called.
            yield return (code, () => Draw(pattern));
        }
    }

    public static PixelCanvas Neutral() => Draw(static (u, v) =>
    {
        var d = Vector2.Distance(new Vector2(u * 1.5f, v), new Vector2(0.75f, 0.5f));
        // Everything is limited to d < 0.3, so the upright and level lines stop at the rim; the
        // ring itself covers 0.235 to 0.3.
        var globe = d < 0.3f && (MathF.Abs(d - 0.27f) < 0.035f || MathF.Abs((u * 1.5f) - 0.75f) < 0.02f || MathF.Abs(v - 0.5f) < 0.03f);
        return globe ? ByteColor.FromHex(0xB9B3E6) : ByteColor.FromHex(0x4A4380);
    });

    /// <summary>
    /// Holds the same lower-case codes as ArtNames.FlagCountries, so a new country needs an entry
    /// in both. Within a pattern the first matching test wins, which puts emblems before the field
    /// they lie on.
    /// </summary>
    private static IEnumerable<(string Code, Func<float, float, ByteColor> Pattern)> Patterns()
    {
        yield return ("de", Rows(Black, Red, Yellow));
        yield return ("at", Rows(Red, White, Red));
        yield return ("nl", Rows(Red, White, Blue));
        yield return ("ru", Rows(White, Blue, Red));
        yield return ("hu", Rows(Red, White, Green));
        yield return ("pl", static (_, v) => v < 0.5f ? White : Red);
        yield return ("ua", static (_, v) => v < 0.5f ? ByteColor.FromHex(0x2B63C9) : Yellow);
        yield return ("es", static (_, v) => v < 0.25f || v >= 0.75f ? Red : Yellow);
        yield return ("fr", Columns(Blue, White, Red));
        yield return ("it", Columns(Green, White, Red));
        yield return ("ie", Columns(Green, White, Orange));
        yield return ("be", Columns(Black, Yellow, Red));
        yield return ("mx", static (u, v) => Disc(u, v, 0.5f, 0.5f, 0.13f) ? ByteColor.FromHex(0x8A5A2B) : Columns(Green, White, Red)(u, v));
        yield return ("se", Cross(Blue, Yellow, null));
        yield return ("dk", Cross(Red, White, null));
        yield return ("fi", Cross(White, Blue, null));
        yield return ("no", Cross(Red, White, Blue));
        yield return ("ch", static (u, v) =>
        {
            // Scaled to flag heights so that both bars of the cross come out equally long and
            // thick.
            var x = MathF.Abs(u - 0.5f) * 1.5f;
            var y = MathF.Abs(v - 0.5f);
            return (x < 0.08f && y < 0.3f) || (y < 0.08f && x < 0.3f) ? White : Red;
        }
        );
        yield return ("jp", static (u, v) => Disc(u, v, 0.5f, 0.5f, 0.3f) ? Red : White);
        yield return ("kr", static (u, v) => Disc(u, v, 0.5f, 0.5f, 0.27f) ? (v < 0.5f ? Red : Blue) : White);
        yield return ("cn", static (u, v) => Star(u, v, 0.2f, 0.3f, 0.17f) ? Yellow : Red);
        // The crescent is a disc minus a smaller one shifted right: 0.14 flag heights thick on the
        // left, and open on the right where the smaller disc reaches past the larger.
        yield return ("tr", static (u, v) =>
            (Disc(u, v, 0.4f, 0.5f, 0.25f) && !Disc(u, v, 0.46f, 0.5f, 0.2f)) || Star(u, v, 0.66f, 0.5f, 0.1f) ? White : Red);
        // The disc is centred on the border at u = 0.4, so it has to be tested before the two
        // fields.
        yield return ("pt", static (u, v) => Disc(u, v, 0.4f, 0.5f, 0.17f) ? Yellow : u < 0.4f ? ByteColor.FromHex(0x0B6E3B) : Red);
        yield return ("br", static (u, v) =>
        {
            if (Disc(u, v, 0.5f, 0.5f, 0.2f))
            {
                return Navy;
            }
            // The sum of scaled distances stays below 1 inside a rhombus, here with corners at u =
            // 0.08 and 0.92 and at v = 0.1 and 0.9.
            return (MathF.Abs(u - 0.5f) / 0.42f) + (MathF.Abs(v - 0.5f) / 0.4f) < 1f ? Yellow : Green;
        }
        );
        yield return ("in", static (u, v) =>
        {
            var d = Vector2.Distance(new Vector2(u * 1.5f, v), new Vector2(0.75f, 0.5f));
            // A ring from 0.085 to 0.135 flag heights around the centre; other points fall through
            // to the three rows.
            return MathF.Abs(d - 0.11f) < 0.025f ? Navy : Rows(Orange, White, Green)(u, v);
        }
        );
        yield return ("ar", static (u, v) => Disc(u, v, 0.5f, 0.5f, 0.1f) ? Yellow : v < 1f / 3f || v >= 2f / 3f ? Sky : White);
        yield return ("ca", static (u, v) =>
        {
            if (u < 0.25f || u >= 0.75f)
            {
                return Red;
            }
            // The leaf, reduced to a pointed star over a short stem.
            return Star(u, v, 0.5f, 0.45f, 0.26f) || (MathF.Abs(u - 0.5f) < 0.015f && v > 0.5f && v < 0.78f) ? Red : White;
        }
        );
        // The wedge spans the full height at the left edge and narrows to a point at u = 0.5, v =
        // 0.5.
        yield return ("cz", static (u, v) => u * 1.5f < 0.75f - MathF.Abs(v - 0.5f) * 1.5f ? ByteColor.FromHex(0x11457E) : v < 0.5f ? White : Red);
        yield return ("gr", static (u, v) =>
        {
            var blue = ByteColor.FromHex(0x0D5EAF);
            // The corner field is five of the nine stripes high, so its lower edge meets a stripe
            // border.
            if (u < 0.4f && v < 5f / 9f)
            {
                return MathF.Abs(u - 0.2f) < 0.045f || MathF.Abs(v - (2.5f / 9f)) < 0.06f ? White : blue;
            }
            // Stripe numbers run from 0 to 8 and even ones are blue, so the flag begins and ends
            // in blue.
            return (int)(v * 9f) % 2 == 0 ? blue : White;
        }
        );
        yield return ("us", static (u, v) =>
        {
            if (u < 0.42f && v < 7f / 13f)
            {
                // Splits the corner field into 6 by 5 cells and keeps the position within the
                // cell; u = 0.035 gives 0.5, the middle of the first column. Cells are about 6
                // pixels each way, so the dots look round.
                var sx = (u / 0.42f * 6f) % 1f;
                var sy = (v / (7f / 13f) * 5f) % 1f;
                return Vector2.Distance(new Vector2(sx, sy), new Vector2(0.5f, 0.5f)) < 0.25f ? White : Navy;
            }
            return (int)(v * 13f) % 2 == 0 ? Red : White;
        }
        );
        yield return ("gb", static (u, v) => Union(u, v));
        yield return ("au", static (u, v) =>
        {
            if (u < 0.5f && v < 0.5f)
            {
                // Doubling stretches the top left quarter to the full 0 to 1 range, so the whole
                // nested flag fits into it.
                return Union(u * 2f, v * 2f);
            }
            return Star(u, v, 0.25f, 0.75f, 0.1f) || Star(u, v, 0.75f, 0.25f, 0.06f) || Star(u, v, 0.65f, 0.55f, 0.06f)
                || Star(u, v, 0.85f, 0.5f, 0.06f) || Star(u, v, 0.75f, 0.8f, 0.06f) ? White : Navy;
        }
        );
    }

    /// <summary>
    /// The upper bounds are exclusive: v = 1/3 already belongs to the middle band.
    /// </summary>
    private static Func<float, float, ByteColor> Rows(ByteColor top, ByteColor middle, ByteColor bottom) =>
        (_, v) => v < 1f / 3f ? top : v < 2f / 3f ? middle : bottom;

    private static Func<float, float, ByteColor> Columns(ByteColor left, ByteColor middle, ByteColor right) =>
        (u, _) => u < 1f / 3f ? left : u < 2f / 3f ? middle : right;

    /// <summary>An off-centre cross; with <paramref name="inner"/> a second, narrower one inside it.</summary>
    private static Func<float, float, ByteColor> Cross(ByteColor field, ByteColor cross, ByteColor? inner) => (u, v) =>
    {
        var x = MathF.Abs(u - 0.36f) * 1.5f;
        var y = MathF.Abs(v - 0.5f);
        // The inner cross is tested first because its area lies within the wider one; with null
        // the test is skipped and only one cross appears.
        if (inner is { } second && (x < 0.05f || y < 0.05f))
        {
            return second;
        }
        return x < 0.1f || y < 0.1f ? cross : field;
    };

    /// <summary>
    /// Works from the top layer down: red upright cross, its white border, then the diagonals.
    /// Swapping the tests would let a lower layer cover a higher one.
    /// </summary>
    private static ByteColor Union(float u, float v)
    {
        var x = (u - 0.5f) * 1.5f;
        var y = v - 0.5f;
        if (MathF.Abs(x) < 0.06f || MathF.Abs(y) < 0.06f)
        {
            return Red;
        }
        if (MathF.Abs(x) < 0.12f || MathF.Abs(y) < 0.12f)
        {
            return White;
        }
        // Sideways distance to the nearer diagonal. The factor 1.5 sends both lines through the
        // corners: at u = 0, v = 0, x is -0.75 and y * 1.5 is -0.75, so the distance is 0.
        var diagonal = MathF.Min(MathF.Abs(x - (y * 1.5f)), MathF.Abs(x + (y * 1.5f)));
        return diagonal < 0.05f ? Red : diagonal < 0.12f ? White : Navy;
    }

    /// <summary>A disc of radius <paramref name="r"/> (in flag heights) at (cx, cy) of the flag.</summary>
    private static bool Disc(float u, float v, float cx, float cy, float r) =>
        Vector2.Distance(new Vector2(u * 1.5f, v), new Vector2(cx * 1.5f, cy)) < r;

    /// <summary>A five-pointed star of outer radius <paramref name="r"/> (in flag heights).</summary>
    private static bool Star(float u, float v, float cx, float cy, float r)
    {
        var p = new Vector2((u - cx) * 1.5f, v - cy);
        var length = p.Length();
        // Rejects points beyond the outer radius early, before the angle is worked out.
        if (length >= r)
        {
            return false;
        }
        // Negating y makes angle 0 point straight up, since v grows downwards.
        var angle = MathF.Atan2(p.X, -p.Y);
        var sector = MathF.PI * 2f / 5f;
        // The double remainder folds negative angles into one 72 degree sector (-10 becomes 62),
        // as % keeps the sign in C#. The result is 0 in the middle of a sector and 1 at its
        // borders.
        var local = MathF.Abs(((angle % sector) + sector) % sector - (sector / 2f)) / (sector / 2f);
        // The edge runs from the point (local 1) in to the inner radius (local 0).
        var edge = (0.4f * r) + ((r - (0.4f * r)) * (1f - local));
        return length < edge * 0.95f;
    }

    private static PixelCanvas Draw(Func<float, float, ByteColor> pattern)
    {
        var c = new PixelCanvas(Width, Height);
        // Serves only as a mask: its alpha gives the rounded corners and their soft edge, and its
        // white is never shown.
        var inner = new PixelCanvas(Width, Height);
        inner.FillRoundedRect(Inset, Inset, Width - (2 * Inset), Height - (2 * Inset), 8, ByteColor.White);
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var mask = inner[x, y].A;
                if (mask == 0)
                {
                    continue;
                }
                // Samples at pixel centres, so across the card u runs from 0.5/90 to 89.5/90 and
                // never reaches 1; the stripe patterns rely on this for their last index.
                var u = (x - Inset + 0.5f) / (Width - (2 * Inset));
                var v = (y - Inset + 0.5f) / (Height - (2 * Inset));
                // A gentle wave of light across the cloth.
                var light = 1.06f - (0.12f * v) + (0.07f * MathF.Sin(u * MathF.PI * 2.2f));
                // Brightness runs from about 1.13 near the top left to about 0.87 at the bottom
                // right of centre.
                c[x, y] = pattern(u, v).Scale(light).WithAlpha(mask);
            }
        }
        // Has to follow the fill, because the outline is drawn around what has been painted by
        // then.
        c.Outline(Palette.Outline, 2.5f);
        return c;
    }
}
