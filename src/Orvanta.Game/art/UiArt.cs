/*
 * Draws interface pictures in code, in fixed pixel coordinates. Panel, Button and RoundButton
 * paint at once and return a finished canvas, while Icons yields names paired with functions that
 * paint only when called. Icon wraps each drawing action with a new canvas before it and an
 * outline after it. Arc and Gear supply shape functions of x and y that are negative inside the
 * shape, for FillShape to fill.
 */
using System.Numerics;
using Orvanta.Engine.Rendering;

namespace Orvanta.Game.Art;

/// <summary>Rounded panels and buttons and the white interface icons.</summary>
internal static class UiArt
{
    /// <summary>
    /// Icon coordinates are written for a 96-pixel square, so changing this alone would resize the
    /// canvas but not the drawings.
    /// </summary>
    internal const int IconSize = 96;

    public static PixelCanvas Panel()
    {
        var c = new PixelCanvas(192, 192);
        c.FillRoundedRect(0, 0, 192, 192, ArtNames.PanelCorner, Palette.PanelEdge);
        // Inset by 4 with a corner radius 4 smaller, so the rim keeps an even width round the
        // corners. It is painted opaque first to hide the edge colour beneath; the next step
        // restores the fill's own alpha.
        c.FillRoundedRect(4, 4, 184, 184, ArtNames.PanelCorner - 4, Palette.PanelFill.WithAlpha(255));
        // Brightness runs from 1.12 at the top to about 0.92 at the bottom. The edge test uses the
        // colour before scaling, as a scaled one would no longer equal PanelEdge.
        c.Map((_, y, color) => color.Scale(1.12f - (0.2f * y / 192f)).WithAlpha(color == Palette.PanelEdge ? (byte)255 : Palette.PanelFill.A));
        return c;
    }

    public static PixelCanvas Button(bool pressed)
    {
        var c = new PixelCanvas(256, 96);
        // The face starts at 12 - lift: y 2 at rest and y 8 when pressed. Its bottom moves from 82
        // to 88 while the shade stays at 94, so 12 pixels of side shrink to 6 and the button looks
        // pushed in.
        var lift = pressed ? 4f : 10f;
        c.FillRoundedRect(2, 10, 252, 84, ArtNames.PanelCorner, Palette.ButtonShade);
        c.FillRoundedRect(2, 10 - lift + 2, 252, 80, ArtNames.PanelCorner, Palette.ButtonFill);
        // Only exact ButtonShade pixels are left ungraded. This must run before the highlight is
        // added, or the gradient would alter that too.
        c.Map((_, y, color) => color == Palette.ButtonShade ? color : color.Scale(1.14f - (0.22f * y / 96f)));
        // Follows the face, always 6 pixels below its top: y 8 at rest, 14 when pressed.
        c.FillRoundedRect(26, 14 - lift + 4, 204, 10, 5, ByteColor.White.WithAlpha(70));
        c.Outline(Palette.Outline, 2.5f);
        return c;
    }

    public static PixelCanvas RoundButton()
    {
        var c = new PixelCanvas(128, 128);
        // The same disc 8 pixels lower than the face, so only a crescent of shade shows beneath.
        c.FillCircle(64, 68, 58, Palette.ButtonShade);
        c.FillCircle(64, 60, 58, Palette.ButtonFill);
        c.Map((_, y, color) => color == Palette.ButtonShade ? color : color.Scale(1.14f - (0.22f * y / 128f)));
        c.FillEllipse(64, 24, 34, 8, ByteColor.White.WithAlpha(70));
        c.Outline(Palette.Outline, 2.5f);
        return c;
    }

    /// <summary>
    /// Enumerating this paints nothing: each Draw makes and paints a new canvas every time it is
    /// called.
    /// </summary>
    public static IEnumerable<(string Name, Func<PixelCanvas> Draw)> Icons()
    {
        yield return (ArtNames.IconPlay, Icon(c => c.FillPolygon([new(32, 20), new(76, 48), new(32, 76)], Palette.IconInk)));
        yield return (ArtNames.IconPause, Icon(c =>
        {
            c.FillRoundedRect(26, 20, 16, 56, 5, Palette.IconInk);
            c.FillRoundedRect(54, 20, 16, 56, 5, Palette.IconInk);
        }));
        yield return (ArtNames.IconRetry, Icon(c =>
        {
            // The arc covers 290 degrees and leaves a gap at the upper right. The arrowhead below
            // sits on its -40 degree end.
            c.FillShape(Arc(48, 50, 24, 10, -40f, 250f), Palette.IconInk);
            c.FillPolygon([new(62, 10), new(84, 30), new(58, 38)], Palette.IconInk);
        }));
        yield return (ArtNames.IconSettings, Icon(c => c.FillShape(Gear(48, 48), Palette.IconInk)));
        yield return (ArtNames.IconMusic, Icon(Note));
        yield return (ArtNames.IconMusicOff, Icon(c =>
        {
            // Reuses the plain music icon and strikes it out; the slash must come second to lie on
            // top.
            Note(c);
            Slash(c);
        }));
        yield return (ArtNames.IconSound, Icon(c =>
        {
            Speaker(c);
            c.FillShape(Arc(44, 48, 18, 6, -50f, 50f), Palette.IconInk);
            c.FillShape(Arc(44, 48, 32, 6, -50f, 50f), Palette.IconInk);
        }));
        yield return (ArtNames.IconSoundOff, Icon(c =>
        {
            Speaker(c);
            // The red cross takes the place of the sound waves, to the right of the speaker.
            c.DrawLine(62, 36, 84, 60, 7, Palette.Danger);
            c.DrawLine(84, 36, 62, 60, 7, Palette.Danger);
        }));
        yield return (ArtNames.IconTrophy, Icon(c =>
        {
            // The handles are full rings painted first, so the cup drawn afterwards covers their
            // inner sides.
            c.FillShape(Shapes.Ring(26, 36, 11, 6), Palette.CoinGold);
            c.FillShape(Shapes.Ring(70, 36, 11, 6), Palette.CoinGold);
            c.FillPolygon([new(24, 18), new(72, 18), new(66, 48), new(48, 60), new(30, 48)], Palette.CoinGold);
            c.FillRoundedRect(42, 56, 12, 16, 2, Palette.CoinDark);
            c.FillRoundedRect(28, 70, 40, 12, 4, Palette.CoinGold);
            c.FillPolygon(PickupArt.Star(48, 34, 9, 4, 5), Palette.CoinLight);
        }));
        yield return (ArtNames.IconCoin, Icon(c => Coin(c, Palette.CoinDark, Palette.CoinGold, Palette.CoinLight)));
        // The same coin shape in the alternative palette, stored under the name SafeVariant
        // derives from the normal icon's.
        yield return (ArtNames.SafeVariant(ArtNames.IconCoin), Icon(c => Coin(c, SafePaletteArt.CoinDark, SafePaletteArt.CoinBody, SafePaletteArt.CoinLight)));
        yield return (ArtNames.IconClose, Icon(c =>
        {
            c.DrawLine(26, 26, 70, 70, 13, Palette.IconInk);
            c.DrawLine(70, 26, 26, 70, 13, Palette.IconInk);
        }));
        yield return (ArtNames.IconHome, Icon(c =>
        {
            c.FillPolygon([new(48, 14), new(84, 46), new(12, 46)], Palette.IconInk);
            c.FillRoundedRect(22, 42, 52, 38, 3, Palette.IconInk);
            c.FillShape(Shapes.RoundedRect(41, 56, 14, 24, 2), Palette.Outline);
        }));
    }

    /// <summary>
    /// Returns a function, not a canvas. The outline is applied after draw, when all parts are in
    /// place, so it follows their joint silhouette rather than each part.
    /// </summary>
    private static Func<PixelCanvas> Icon(Action<PixelCanvas> draw) => () =>
    {
        var c = new PixelCanvas(IconSize, IconSize);
        draw(c);
        c.Outline(Palette.Outline, 3f);
        return c;
    };

    private static void Coin(PixelCanvas c, ByteColor dark, ByteColor body, ByteColor light)
    {
        c.FillCircle(48, 48, 30, dark);
        // Shifted one pixel up and left within the dark disc, so the rim is 3 pixels wide at the
        // left and top but 5 at the right and bottom, like a shadow.
        c.FillCircle(47, 47, 26, body);
        c.FillPolygon(PickupArt.Star(47, 47, 13, 5.5f, 5), light);
    }

    private static void Note(PixelCanvas c)
    {
        c.FillEllipse(30, 70, 12, 9, Palette.IconInk);
        c.FillEllipse(66, 62, 12, 9, Palette.IconInk);
        c.FillRoundedRect(36, 22, 7, 50, 2, Palette.IconInk);
        c.FillRoundedRect(72, 14, 7, 50, 2, Palette.IconInk);
        // The beam joins the tops of both stems, from x 36 to 79, and rises 8 pixels to match the
        // higher right stem.
        c.FillPolygon([new(36, 22), new(79, 14), new(79, 28), new(36, 36)], Palette.IconInk);
    }

    private static void Slash(PixelCanvas c) => c.DrawLine(16, 16, 82, 82, 8, Palette.Danger);

    private static void Speaker(PixelCanvas c)
    {
        c.FillRoundedRect(12, 36, 18, 24, 3, Palette.IconInk);
        c.FillPolygon([new(26, 36), new(50, 16), new(50, 80), new(26, 60)], Palette.IconInk);
    }

    /// <summary>An arc of a ring from <paramref name="fromDegrees"/> to <paramref name="toDegrees"/> (0 = right, clockwise on screen).</summary>
    private static Func<float, float, float> Arc(float cx, float cy, float radius, float thickness, float fromDegrees, float toDegrees)
    {
        var ring = Shapes.Ring(cx, cy, radius, thickness);
        var from = fromDegrees * MathF.PI / 180f;
        var to = toDegrees * MathF.PI / 180f;
        // The centres of the two ends, on the middle line of the ring. Screen y grows downwards,
        // which is why angles run clockwise.
        var capA = new Vector2(cx + (MathF.Cos(from) * radius), cy + (MathF.Sin(from) * radius));
        var capB = new Vector2(cx + (MathF.Cos(to) * radius), cy + (MathF.Sin(to) * radius));
        return (x, y) =>
        {
            var angle = MathF.Atan2(y - cy, x - cx);
            var a = angle;
            // Atan2 gives -180 to 180 degrees, so the angle is raised by full turns until it
            // reaches from. For -40 to 250, -170 becomes 190 and lies on the arc, while -100
            // becomes 260 and falls in the gap. Angles are never lowered, so from must be at least
            // -180 and not above to.
            while (a < from)
            {
                a += 2f * MathF.PI;
            }
            if (a <= to)
            {
                return ring(x, y);
            }
            var p = new Vector2(x, y);
            // In the gap, the distance to the nearer end less half the thickness gives the arc
            // round caps.
            return MathF.Min(Vector2.Distance(p, capA), Vector2.Distance(p, capB)) - (thickness * 0.5f);
        };
    }

    private static Func<float, float, float> Gear(float cx, float cy) => (x, y) =>
    {
        var dx = x - cx;
        var dy = y - cy;
        var r = MathF.Sqrt((dx * dx) + (dy * dy));
        var angle = MathF.Atan2(dy, dx);
        // Eight teeth, one per sine period. Amplifying by 2.5 and clamping flattens the wave, so
        // teeth and gaps have level tops with short slopes between.
        var tooth = Math.Clamp(MathF.Sin(angle * 8f) * 2.5f, -1f, 1f);
        // The rim lies at radius 37 on a tooth and 23 between teeth.
        var outer = r - (30f + (7f * tooth));
        var hole = 11f - r;
        // Taking the larger value cuts the hole of radius 11 out of the wheel. The factor 0.8
        // softens the outer value without changing its sign, so the edge stays in place.
        return MathF.Max(outer * 0.8f, hole);
    };
}
