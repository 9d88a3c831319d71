using Orvanta.Engine.Rendering;

namespace Orvanta.Game.Art;

/// <summary>
/// The colour-blind-safe versions of the hazards and coins. Red-orange danger and amber coins
/// look alike to most colour-blind players, so the coins turn blue, which stays apart from red
/// and orange under every common deficiency, and every hazard gets a hatched rim of black and
/// yellow stripes: a shape that reads as "deadly" on the dark cave and the bright sky alike.
/// </summary>
internal static class SafePaletteArt
{
    public const int HatchWidth = 7;
    public const int StripeWidth = 8;

    public static readonly ByteColor CoinDark = ByteColor.FromHex(0x0B3D91);
    public static readonly ByteColor CoinBody = ByteColor.FromHex(0x3D8BFF);
    public static readonly ByteColor CoinLight = ByteColor.FromHex(0xD2E8FF);
    public static readonly ByteColor HatchDark = ByteColor.FromHex(0x111111);
    public static readonly ByteColor HatchLight = ByteColor.FromHex(0xFFD21F);

    /// <summary>Stripes the solid edge of <paramref name="hazard"/> black and yellow, <see cref="HatchWidth"/> pixels deep, and returns it.</summary>
    public static PixelCanvas Hazard(PixelCanvas hazard)
    {
        var width = hazard.Width;
        var depth = DepthInside(hazard);
        hazard.Map((x, y, color) =>
        {
            var d = depth[x + (y * width)];
            if (d == 0 || d > HatchWidth)
            {
                return color;
            }
            var stripe = ((x + y) / StripeWidth % 2) == 0 ? HatchDark : HatchLight;
            return stripe.WithAlpha(color.A);
        });
        return hazard;
    }

    /// <summary>
    /// For each solid pixel (alpha of half or more) its distance in pixels to the nearest pixel
    /// that is not, counting the canvas edge as outside; 0 for pixels that are not solid.
    /// </summary>
    private static int[] DepthInside(PixelCanvas canvas)
    {
        var width = canvas.Width;
        var height = canvas.Height;
        var depth = new int[width * height];
        const int far = int.MaxValue / 2;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                depth[x + (y * width)] = canvas[x, y].A >= 128 ? far : 0;
            }
        }
        // Two sweeps of a city-block distance: top-left to bottom-right, then back.
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var i = x + (y * width);
                if (depth[i] == 0)
                {
                    continue;
                }
                var up = y > 0 ? depth[i - width] : 0;
                var left = x > 0 ? depth[i - 1] : 0;
                depth[i] = Math.Min(depth[i], Math.Min(up, left) + 1);
            }
        }
        for (var y = height - 1; y >= 0; y--)
        {
            for (var x = width - 1; x >= 0; x--)
            {
                var i = x + (y * width);
                if (depth[i] == 0)
                {
                    continue;
                }
                var down = y < height - 1 ? depth[i + width] : 0;
                var right = x < width - 1 ? depth[i + 1] : 0;
                depth[i] = Math.Min(depth[i], Math.Min(down, right) + 1);
            }
        }
        return depth;
    }
}
