using Orvanta.Engine.Rendering;

namespace Orvanta.Game.Art;

/// <summary>Particle pictures, drawn white so the particle colours tint them.</summary>
internal static class EffectArt
{
    public static PixelCanvas Explosion()
    {
        var c = new PixelCanvas(64, 64);
        Radial(c, (r, _, _) => MathF.Pow(Math.Clamp(1f - r, 0f, 1f), 1.6f));
        return c;
    }

    public static PixelCanvas Smoke()
    {
        var c = new PixelCanvas(64, 64);
        Radial(c, (r, x, y) =>
        {
            var n = Noise.Fractal(x, y, 16f, 3, 0f, 0f, 131);
            return Math.Clamp((1f - r) * (0.6f + n), 0f, 1f) * 0.8f;
        });
        return c;
    }

    public static PixelCanvas Spark()
    {
        var c = new PixelCanvas(32, 32);
        c.FillCircle(16, 16, 6, ByteColor.White.WithAlpha(120));
        c.FillPolygon(PickupArt.Star(16, 16, 15, 2.5f, 4), ByteColor.White);
        return c;
    }

    private static void Radial(PixelCanvas c, Func<float, int, int, float> alpha)
    {
        var half = c.Width / 2f;
        for (var y = 0; y < c.Height; y++)
        {
            for (var x = 0; x < c.Width; x++)
            {
                var dx = (x + 0.5f - half) / half;
                var dy = (y + 0.5f - half) / half;
                var r = MathF.Sqrt((dx * dx) + (dy * dy));
                var a = alpha(r, x, y);
                c[x, y] = ByteColor.White.WithAlpha((byte)MathF.Round(Math.Clamp(a, 0f, 1f) * 255f));
            }
        }
    }
}
