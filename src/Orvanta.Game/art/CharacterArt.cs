/*
 * Draws the dragon, its flame and the albatross from fixed pixel coordinates, with y growing
 * downwards. Later shapes cover earlier ones, so the order of calls is the depth order: far wing,
 * body, then near wing. Both animals use the shared vehicle canvas size and finish with
 * VehicleArt.TopLight followed by a single outline. The flame has its own smaller canvas and gets
 * neither, only a fade towards its tip.
 */
using System.Numerics;
using Orvanta.Engine.Rendering;

namespace Orvanta.Game.Art;

/// <summary>The living vehicles: the dragon with its flame and the albatross, side views facing right.</summary>
internal static class CharacterArt
{
    /// <summary>
    /// A colour for the dragon's skin; the Scale call in Wing is the ByteColor method that darkens
    /// a colour, not this field.
    /// </summary>
    private static readonly ByteColor Scale = ByteColor.FromHex(0x3FB86A);
    private static readonly ByteColor ScaleDark = ByteColor.FromHex(0x1F7A4A);
    private static readonly ByteColor Belly = ByteColor.FromHex(0xF6D77A);
    private static readonly ByteColor Membrane = ByteColor.FromHex(0xE2513C);
    private static readonly ByteColor Horn = ByteColor.FromHex(0xFFF1D6);
    private static readonly ByteColor Eye = ByteColor.FromHex(0xFFE45C);
    private static readonly ByteColor Beak = ByteColor.FromHex(0xFFB020);
    private static readonly ByteColor Feather = ByteColor.FromHex(0xFFFDF6);
    private static readonly ByteColor WingTip = ByteColor.FromHex(0x2E3350);
    private static readonly ByteColor Scarf = ByteColor.FromHex(0x2EC4B6);

    /// <summary>The dragon: wings raised at rest, beaten down while it flaps.</summary>
    public static PixelCanvas Dragon(bool flapping)
    {
        var c = new PixelCanvas(VehicleArt.Width, VehicleArt.Height);
        // Tail, whipping back to an arrow tip.
        c.DrawLine(48, 60, 26, 66, 10, Scale);
        c.DrawLine(26, 66, 12, 58, 7, Scale);
        c.FillPolygon([new(14, 58), new(2, 50), new(6, 64)], Membrane);
        // Far wing, behind the body.
        Wing(c, 74, 44, flapping, far: true);
        // Painted after the far wing so that it hides the wing's root; the belly goes on top of it
        // in turn.
        c.FillEllipse(78, 58, 34, 17, Scale);
        c.FillEllipse(80, 66, 26, 8, Belly);
        // Neck and head.
        c.DrawLine(104, 52, 122, 40, 16, Scale);
        c.FillEllipse(132, 38, 18, 12, Scale);
        c.FillPolygon([new(140, 40), new(158, 44), new(140, 50)], Scale);
        c.FillPolygon([new(124, 30), new(112, 16), new(130, 27)], Horn);
        c.FillCircle(136, 34, 4.5f, Eye);
        c.FillCircle(137, 34, 2f, Palette.Outline);
        c.FillCircle(152, 43, 1.6f, Palette.Outline);
        // Spines along the back.
        for (var i = 0; i < 4; i++)
        {
            var x = 58 + (i * 12);
            c.FillPolygon([new(x, 44), new(x + 5, 33), new(x + 10, 44)], ScaleDark);
        }
        c.FillRoundedRect(62, 72, 7, 12, 3, ScaleDark);
        c.FillRoundedRect(90, 72, 7, 12, 3, ScaleDark);
        // Comes after body and spines so that this wing lies in front of them.
        Wing(c, 84, 46, flapping, far: false);
        VehicleArt.TopLight(c, 0.3f);
        // Outlining last, once the parts have merged, draws one line around the whole figure
        // instead of one around each part, and keeps the top light off the line.
        c.Outline(Palette.Outline, 2.5f);
        return c;
    }

    /// <summary>
    /// Draws one wing as a skin polygon with two bones along its leading edge, from the root to a
    /// joint 20 pixels behind it and on to a tip 44 pixels behind. The far wing is moved back 10
    /// pixels and darkened, so the pair reads as two.
    /// </summary>
    private static void Wing(PixelCanvas c, float rootX, float rootY, bool flapping, bool far)
    {
        // The tip gets a further offset below: it ends at y = 82 when flapping (88 - 6) and at y =
        // 14 at rest (4 + 10), level or nearly level with the joint at 80 or 14.
        var tipY = flapping ? 88f : 4f;
        var midY = flapping ? 80f : 14f;
        var shift = far ? -10f : 0f;
        var bone = far ? ScaleDark : Scale;
        var skin = far ? Membrane.Scale(0.7f) : Membrane;
        c.FillPolygon([new(rootX + shift, rootY), new(rootX - 20 + shift, midY), new(rootX - 44 + shift, tipY + (flapping ? -6 : 10)), new(rootX - 10 + shift, rootY + 6)], skin);
        c.DrawLine(rootX + shift, rootY, rootX - 20 + shift, midY, 4, bone);
        // Repeats the polygon's tip formula; change both together or the bone leaves the edge of
        // the skin.
        c.DrawLine(rootX - 20 + shift, midY, rootX - 44 + shift, tipY + (flapping ? -6 : 10), 3, bone);
    }

    /// <summary>The flame the dragon breathes with each flap, pointing forward from its jaws.</summary>
    public static PixelCanvas Flame()
    {
        var c = new PixelCanvas(120, 60);
        // Three nested shapes share the point (0, 30) and are painted from largest to smallest,
        // which leaves the brightest at the core.
        c.FillPolygon([new(0, 30), new(40, 8), new(118, 30), new(40, 52)], Palette.DangerGlow.WithAlpha(220));
        c.FillPolygon([new(0, 30), new(34, 16), new(96, 30), new(34, 44)], ByteColor.FromHex(0xFFC83D));
        c.FillPolygon([new(0, 30), new(26, 23), new(64, 30), new(26, 37)], ByteColor.FromHex(0xFFF6C8));
        // Multiplies the alpha already there: unchanged up to x = 24, half at x = 84 and about a
        // fifth at the tip.
        c.Map((x, _, color) => color.WithAlpha((byte)(color.A * Math.Clamp(1.2f - (x / 120f), 0f, 1f))));
        return c;
    }

    /// <summary>The albatross, facing right, wings spread wide in a glide, a teal scarf streaming back.</summary>
    public static PixelCanvas Albatross()
    {
        var c = new PixelCanvas(VehicleArt.Width, VehicleArt.Height);
        // The far wing goes first, in a shaded colour, so that the body covers its root.
        c.FillPolygon([new(70, 46), new(34, 22), new(4, 14), new(44, 40)], Palette.CloudShade);
        c.FillPolygon([new(4, 14), new(22, 17), new(16, 24)], WingTip);
        c.FillPolygon([new(30, 50), new(8, 44), new(8, 58), new(30, 58)], WingTip);
        c.FillEllipse(72, 54, 46, 14, Feather);
        c.FillCircle(118, 46, 13, Feather);
        c.FillPolygon([new(128, 44), new(156, 50), new(128, 54)], Beak);
        c.FillPolygon([new(128, 49), new(150, 51), new(128, 53)], ByteColor.FromHex(0xD98A12));
        c.FillCircle(121, 42, 2.8f, Palette.Outline);
        c.FillRoundedRect(96, 50, 22, 7, 3, Scarf);
        c.FillPolygon([new(98, 54), new(70, 70), new(64, 64), new(96, 50)], Scarf);
        // The near wing is painted after body and scarf, so it crosses in front of both.
        c.FillPolygon([new(82, 52), new(118, 22), new(150, 10), new(104, 50)], Feather);
        c.FillPolygon([new(150, 10), new(132, 14), new(140, 20)], WingTip);
        // The two strokes follow the wing's front edge through nearly the same points as the
        // polygon; move them along with it.
        c.DrawLine(86, 51, 118, 23, 2.5f, Palette.CloudDeep);
        c.DrawLine(118, 23, 148, 11, 2.5f, Palette.CloudDeep);
        c.FillEllipse(60, 66, 8, 3.5f, Beak);
        VehicleArt.TopLight(c, 0.22f);
        c.Outline(Palette.Outline, 2.5f);
        return c;
    }

    internal static Vector2 Pivot => new(0.5f, 0.5f);
}
