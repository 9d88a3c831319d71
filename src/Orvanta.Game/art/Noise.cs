namespace Orvanta.Game.Art;

/// <summary>
/// Deterministic value noise that can repeat with a chosen period, so textures built from it
/// tile without a seam. Same inputs, same values, on every machine.
/// </summary>
public static class Noise
{
    /// <summary>A hash of integer coordinates to 0..1.</summary>
    public static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            var h = (uint)seed * 0x9E3779B1u;
            h ^= (uint)x * 0x85EBCA77u;
            h = (h << 13) | (h >> 19);
            h ^= (uint)y * 0xC2B2AE3Du;
            h *= 0x27D4EB2Fu;
            h ^= h >> 15;
            h *= 0x165667B1u;
            h ^= h >> 13;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    /// <summary>
    /// Smooth noise in 0..1 at (x, y) with lattice cells of <paramref name="cell"/> units,
    /// repeating every <paramref name="periodX"/> by <paramref name="periodY"/> cells (0 = never).
    /// </summary>
    public static float Value(float x, float y, float cell, int periodX, int periodY, int seed)
    {
        var fx = x / cell;
        var fy = y / cell;
        var ix = (int)MathF.Floor(fx);
        var iy = (int)MathF.Floor(fy);
        var tx = Smooth(fx - ix);
        var ty = Smooth(fy - iy);
        var a = Lattice(ix, iy, periodX, periodY, seed);
        var b = Lattice(ix + 1, iy, periodX, periodY, seed);
        var c = Lattice(ix, iy + 1, periodX, periodY, seed);
        var d = Lattice(ix + 1, iy + 1, periodX, periodY, seed);
        var top = a + ((b - a) * tx);
        var bottom = c + ((d - c) * tx);
        return top + ((bottom - top) * ty);
    }

    /// <summary>
    /// Several octaves of <see cref="Value"/>, each half the cell size and half the weight, in 0..1.
    /// A texture <c>periodPixels</c> wide tiles when <paramref name="cell"/> divides it.
    /// </summary>
    public static float Fractal(float x, float y, float cell, int octaves, float periodPixelsX, float periodPixelsY, int seed)
    {
        var sum = 0f;
        var weight = 0.5f;
        var total = 0f;
        for (var o = 0; o < octaves; o++)
        {
            var px = periodPixelsX > 0 ? (int)MathF.Round(periodPixelsX / cell) : 0;
            var py = periodPixelsY > 0 ? (int)MathF.Round(periodPixelsY / cell) : 0;
            sum += Value(x, y, cell, px, py, seed + (o * 101)) * weight;
            total += weight;
            weight *= 0.5f;
            cell *= 0.5f;
            if (cell < 1f)
            {
                break;
            }
        }
        return sum / total;
    }

    private static float Lattice(int ix, int iy, int periodX, int periodY, int seed)
    {
        if (periodX > 0)
        {
            ix = ((ix % periodX) + periodX) % periodX;
        }
        if (periodY > 0)
        {
            iy = ((iy % periodY) + periodY) % periodY;
        }
        return Hash(ix, iy, seed);
    }

    private static float Smooth(float t) => t * t * (3f - (2f * t));
}
