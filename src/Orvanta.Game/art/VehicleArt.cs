/*
 * Draws six vehicles as 160 by 96 pixel canvases built from filled shapes. Build picks a drawing
 * method by index, and that method paints from back to front on a new canvas, so later shapes
 * cover earlier ones. Five of the six call TopLight part-way through: shapes painted before it are
 * shaded by height, while windows, lamps and similar details painted after it keep their flat
 * colours. Outline comes last in each method, once the silhouette is complete. Reordering calls
 * therefore changes the picture even when no coordinate changes.
 */
using System.Numerics;
using Orvanta.Engine.Rendering;

namespace Orvanta.Game.Art;

/// <summary>The six vehicles, side views with the nose to the right, each its own silhouette and colour.</summary>
internal static class VehicleArt
{
    /// <summary>
    /// The shapes below use absolute pixel positions laid out for this size, so changing Width or
    /// Height alone crops or pads the drawings and does not rescale them.
    /// </summary>
    public const int Width = 160;
    public const int Height = 96;

    private static readonly ByteColor Window = ByteColor.FromHex(0x5CD3FF);
    private static readonly ByteColor WindowLight = ByteColor.FromHex(0xD8F6FF);
    private static readonly ByteColor Metal = ByteColor.FromHex(0x8A93B8);
    private static readonly ByteColor Navy = ByteColor.FromHex(0x2B3A8C);
    private static readonly ByteColor Flame = ByteColor.FromHex(0xFFB347);
    private static readonly ByteColor FlameCore = ByteColor.FromHex(0xFFF4C2);

    /// <summary>
    /// The same index selects the method here and the body colour inside it, through
    /// Palette.Vehicle. Each call paints a new canvas. An index outside 0 to 5 throws, so a further
    /// vehicle needs its own arm here.
    /// </summary>
    public static PixelCanvas Build(int index) => index switch
    {
        0 => Rocket(),
        1 => Biplane(),
        2 => Jet(),
        3 => Pod(),
        4 => Saucer(),
        5 => PaperPlane(),
        _ => throw new ArgumentOutOfRangeException(nameof(index), index, $"Vehicles run from 0 to {ArtNames.VehicleCount - 1}."),
    };

    private static PixelCanvas Rocket()
    {
        var body = Palette.Vehicle(0);
        var trim = ByteColor.FromHex(0xFF5DA2);
        var c = new PixelCanvas(Width, Height);
        // The flame and its core reach x 32, while the body starts at x 30 and is painted later,
        // which hides the joint.
        c.FillPolygon([new(32, 48), new(8, 40), new(14, 48), new(8, 56)], Flame);
        c.FillPolygon([new(32, 48), new(16, 44), new(20, 48), new(16, 52)], FlameCore);
        // The fin roots lie at y 34 and 62, inside the body's span of 30 to 66, so no gap shows
        // where they meet it.
        c.FillPolygon([new(38, 34), new(22, 12), new(36, 12), new(62, 34)], trim);
        c.FillPolygon([new(38, 62), new(22, 84), new(36, 84), new(62, 62)], trim);
        // The corner radius of 18 is half the height of 36, which makes the ends full half
        // circles.
        c.FillRoundedRect(30, 30, 98, 36, 18, body);
        c.FillPolygon([new(116, 31), new(134, 34), new(152, 48), new(134, 62), new(116, 65)], trim);
        c.FillRoundedRect(62, 30, 9, 36, 2, trim);
        TopLight(c, 0.32f);
        c.FillCircle(98, 46, 11, Navy);
        c.FillCircle(98, 46, 8.5f, Window);
        c.FillCircle(95, 43, 3.5f, WindowLight);
        // Painted after the window, so the translucent streak crosses the glass as well as the
        // hull.
        c.FillPolygon([new(40, 46), new(112, 38), new(112, 40), new(40, 48)], ByteColor.White.WithAlpha(150));
        c.Outline(Palette.Outline, 2.5f);
        return c;
    }

    private static PixelCanvas Biplane()
    {
        var body = Palette.Vehicle(1);
        var wing = ByteColor.FromHex(0xF2A81D);
        var c = new PixelCanvas(Width, Height);
        c.FillPolygon([new(26, 46), new(14, 20), new(28, 20), new(44, 46)], wing);
        c.FillRoundedRect(46, 64, 64, 10, 5, wing);
        c.FillRoundedRect(26, 42, 104, 24, 11, body);
        c.FillRoundedRect(52, 22, 60, 10, 5, wing);
        // The struts run from y 31 to 65, one pixel into the upper wing (22 to 32) and one into
        // the lower (64 to 74), so they join both.
        c.DrawLine(64, 31, 62, 65, 3, Navy);
        c.DrawLine(100, 31, 102, 65, 3, Navy);
        c.FillRoundedRect(40, 48, 84, 5, 2, Navy);
        c.FillCircle(86, 38, 8, ByteColor.FromHex(0x8B5A2B));
        c.FillRoundedRect(82, 34, 12, 5, 2, Window);
        c.FillCircle(130, 54, 11, Navy);
        TopLight(c, 0.3f);
        // The propeller disc is translucent and comes after the shading, so its tint is the same
        // from top to bottom.
        c.FillEllipse(143, 54, 3.5f, 30, Metal.WithAlpha(170));
        c.FillCircle(142, 54, 4, ByteColor.FromHex(0xD0D4E4));
        c.Outline(Palette.Outline, 2.5f);
        return c;
    }

    private static PixelCanvas Jet()
    {
        var body = Palette.Vehicle(2);
        var dark = ByteColor.FromHex(0x1F9C52);
        var c = new PixelCanvas(Width, Height);
        c.FillPolygon([new(24, 50), new(14, 16), new(30, 16), new(54, 46)], dark);
        c.FillPolygon([new(16, 56), new(40, 44), new(116, 42), new(154, 53), new(118, 62), new(40, 64)], body);
        c.FillPolygon([new(66, 56), new(104, 58), new(62, 86), new(46, 86)], dark);
        c.FillCircle(16, 58, 5, Flame);
        TopLight(c, 0.34f);
        // The navy ellipse is the window frame: it spans x 86 to 122 and the glass 90 to 120,
        // leaving a rim of 4 pixels behind and 2 in front.
        c.FillEllipse(104, 44, 18, 8, Navy);
        c.FillEllipse(105, 44, 15, 6, Window);
        c.FillEllipse(100, 42, 6, 2.5f, WindowLight);
        c.FillPolygon([new(40, 52), new(136, 50), new(136, 52), new(40, 55)], ByteColor.White.WithAlpha(170));
        c.Outline(Palette.Outline, 2.5f);
        return c;
    }

    private static PixelCanvas Pod()
    {
        var body = Palette.Vehicle(3);
        var dark = ByteColor.FromHex(0x6A3FC2);
        var c = new PixelCanvas(Width, Height);
        // The tail boom runs to x 62 and the cabin begins at x 46, so the cabin painted later
        // covers the overlap.
        c.FillRoundedRect(16, 50, 46, 9, 4, dark);
        c.FillShape(Shapes.Ring(20, 54, 9, 3), Metal);
        c.DrawLine(60, 80, 58, 88, 3, Navy);
        c.DrawLine(104, 80, 106, 88, 3, Navy);
        c.DrawLine(46, 88, 120, 88, 4, Navy);
        c.FillEllipse(86, 56, 40, 27, body);
        c.FillRoundedRect(82, 20, 8, 12, 2, Navy);
        TopLight(c, 0.34f);
        c.FillEllipse(102, 50, 19, 15, Navy);
        c.FillEllipse(103, 50, 16, 12, Window);
        c.FillEllipse(98, 45, 6, 4, WindowLight);
        c.FillRoundedRect(26, 14, 120, 6, 3, Metal);
        c.Outline(Palette.Outline, 2.5f);
        return c;
    }

    private static PixelCanvas Saucer()
    {
        var body = Palette.Vehicle(4);
        var rim = ByteColor.FromHex(0xC94FA8);
        var c = new PixelCanvas(Width, Height);
        // The dome goes down before the hull, whose top edge at y 41 then hides the dome's lower
        // part.
        c.FillEllipse(80, 42, 26, 24, Window.WithAlpha(210));
        c.FillCircle(80, 44, 9, ByteColor.FromHex(0x7CFC5A));
        c.FillCircle(76, 42, 2.2f, Palette.Outline);
        c.FillCircle(84, 42, 2.2f, Palette.Outline);
        c.FillEllipse(74, 32, 8, 5, WindowLight.WithAlpha(200));
        c.FillEllipse(80, 58, 68, 17, body);
        c.FillEllipse(80, 64, 60, 8, rim);
        TopLight(c, 0.28f);
        for (var i = 0; i < 5; i++)
        {
            // The lamps sit at x 36, 58, 80, 102 and 124, evenly about the hull's centre at 80.
            c.FillCircle(36 + (i * 22), 63, 4.2f, Palette.CoinLight);
        }
        c.Outline(Palette.Outline, 2.5f);
        return c;
    }

    private static PixelCanvas PaperPlane()
    {
        var paper = Palette.Vehicle(5);
        var fold = ByteColor.FromHex(0xB9D4F5);
        var c = new PixelCanvas(Width, Height);
        // The shading here comes from three flat facets in different blues instead of TopLight.
        // They share the edge from (34, 58) to (152, 52), so moving either point means moving it
        // in all three.
        c.FillPolygon([new(12, 30), new(152, 52), new(34, 58)], paper);
        c.FillPolygon([new(34, 58), new(152, 52), new(58, 82)], fold);
        c.FillPolygon([new(34, 58), new(152, 52), new(30, 66)], ByteColor.FromHex(0x8FB0E0));
        c.DrawLine(14, 31, 150, 52, 1.5f, ByteColor.FromHex(0xD6E2F2));
        c.FillPolygon([new(70, 44), new(110, 47), new(74, 47)], ByteColor.FromHex(0xFF6FB5).WithAlpha(200));
        c.Outline(Palette.Outline, 2.5f);
        return c;
    }

    /// <summary>Front light from above: brighter top, darker belly.</summary>
    private static void TopLight(PixelCanvas c, float strength)
    {
        var h = (float)c.Height;
        // The factor falls in a straight line from 1 + strength / 2 at the top row to nearly 1 -
        // strength / 2 at the bottom, and is 1 at mid-height. With strength 0.32 and height 96, y
        // 0 gives 1.16, y 48 gives 1 and y 95 about 0.84.
        c.Map((_, y, color) => color.Scale(1f + (strength * 0.5f) - (strength * y / h)));
    }

    internal static Vector2 Pivot => new(0.5f, 0.5f);
}
