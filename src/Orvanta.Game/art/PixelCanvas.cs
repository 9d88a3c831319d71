using System.Numerics;
using Orvanta.Engine.Geometry;
using Orvanta.Engine.Rendering;

namespace Orvanta.Game.Art;

/// <summary>
/// A small CPU raster for building the game's pictures: anti-aliased shapes from signed
/// distances, polygons, lines, gradients, noise and outlines, painted with "over" blending.
/// Coordinates are pixels with (0, 0) the top-left corner and y growing downward; pixel
/// (x, y) covers the square from (x, y) to (x + 1, y + 1).
/// </summary>
public sealed class PixelCanvas
{
    private readonly ByteColor[] _pixels;

    public PixelCanvas(int width, int height)
    {
        if (width is <= 0 or > 4096 || height is <= 0 or > 4096)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A canvas is 1 to 4096 pixels a side, not {width}×{height}.");
        }
        Width = width;
        Height = height;
        _pixels = new ByteColor[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    public ByteColor this[int x, int y]
    {
        get => _pixels[x + (y * Width)];
        set => _pixels[x + (y * Width)] = value;
    }

    public ReadOnlySpan<ByteColor> Pixels => _pixels;

    public bool Contains(int x, int y) => (uint)x < (uint)Width && (uint)y < (uint)Height;

    /// <summary>Paints <paramref name="color"/> over the pixel with the given coverage (0..1).</summary>
    public void Blend(int x, int y, ByteColor color, float coverage = 1f)
    {
        if (!Contains(x, y) || coverage <= 0f)
        {
            return;
        }
        var a = (byte)MathF.Round(color.A * Math.Clamp(coverage, 0f, 1f));
        ref var pixel = ref _pixels[x + (y * Width)];
        pixel = pixel.Under(color.WithAlpha(a));
    }

    public void Clear(ByteColor color) => Array.Fill(_pixels, color);

    /// <summary>Fills with a vertical gradient from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public void VerticalGradient(ByteColor top, ByteColor bottom)
    {
        for (var y = 0; y < Height; y++)
        {
            var c = ByteColor.Lerp(top, bottom, Height == 1 ? 0f : y / (float)(Height - 1));
            for (var x = 0; x < Width; x++)
            {
                this[x, y] = this[x, y].Under(c);
            }
        }
    }

    /// <summary>
    /// Paints a shape given by its signed distance (negative inside, in pixels), with a
    /// one-pixel soft edge. The colour may vary per pixel.
    /// </summary>
    public void FillShape(Func<float, float, float> distance, Func<int, int, ByteColor> color, Rect? area = null)
    {
        var (x0, y0, x1, y1) = Clip(area);
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var d = distance(x + 0.5f, y + 0.5f);
                var coverage = Math.Clamp(0.5f - d, 0f, 1f);
                if (coverage > 0f)
                {
                    Blend(x, y, color(x, y), coverage);
                }
            }
        }
    }

    public void FillShape(Func<float, float, float> distance, ByteColor color, Rect? area = null) =>
        FillShape(distance, (_, _) => color, area);

    public void FillCircle(float cx, float cy, float radius, ByteColor color) =>
        FillShape(Shapes.Circle(cx, cy, radius), color, new Rect(cx - radius - 2, cy - radius - 2, (radius * 2) + 4, (radius * 2) + 4));

    public void FillEllipse(float cx, float cy, float rx, float ry, ByteColor color) =>
        FillShape(Shapes.Ellipse(cx, cy, rx, ry), color, new Rect(cx - rx - 2, cy - ry - 2, (rx * 2) + 4, (ry * 2) + 4));

    public void FillRoundedRect(float x, float y, float width, float height, float radius, ByteColor color) =>
        FillShape(Shapes.RoundedRect(x, y, width, height, radius), color, new Rect(x - 2, y - 2, width + 4, height + 4));

    /// <summary>A line with round ends, <paramref name="thickness"/> pixels wide.</summary>
    public void DrawLine(float x0, float y0, float x1, float y1, float thickness, ByteColor color)
    {
        var r = thickness * 0.5f;
        FillShape(Shapes.Capsule(x0, y0, x1, y1, r), color,
            new Rect(MathF.Min(x0, x1) - r - 2, MathF.Min(y0, y1) - r - 2, MathF.Abs(x1 - x0) + (2 * r) + 4, MathF.Abs(y1 - y0) + (2 * r) + 4));
    }

    /// <summary>Fills a polygon (even-odd rule), anti-aliased by 4 × 4 samples per pixel.</summary>
    public void FillPolygon(ReadOnlySpan<Vector2> points, ByteColor color)
    {
        if (points.Length < 3)
        {
            throw new ArgumentException("A polygon needs at least three points.", nameof(points));
        }
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        var (x0, y0, x1, y1) = Clip(new Rect(min.X - 1, min.Y - 1, max.X - min.X + 2, max.Y - min.Y + 2));
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var hits = 0;
                for (var sy = 0; sy < 4; sy++)
                {
                    for (var sx = 0; sx < 4; sx++)
                    {
                        if (Inside(points, x + ((sx + 0.5f) / 4f), y + ((sy + 0.5f) / 4f)))
                        {
                            hits++;
                        }
                    }
                }
                if (hits > 0)
                {
                    Blend(x, y, color, hits / 16f);
                }
            }
        }
    }

    /// <summary>Changes every painted pixel (alpha above zero) through <paramref name="shade"/>.</summary>
    public void Map(Func<int, int, ByteColor, ByteColor> shade)
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var c = this[x, y];
                if (c.A > 0)
                {
                    this[x, y] = shade(x, y, c);
                }
            }
        }
    }

    /// <summary>Darkens or lightens painted pixels by fractal noise: factor 1 ± <paramref name="amount"/>.</summary>
    public void ApplyNoise(float amount, float cell, int seed, bool tileX = false, bool tileY = false)
    {
        Map((x, y, c) =>
        {
            var n = Noise.Fractal(x, y, cell, 4, tileX ? Width : 0, tileY ? Height : 0, seed);
            return c.Scale(1f + ((n - 0.5f) * 2f * amount));
        });
    }

    /// <summary>
    /// Draws an outline of <paramref name="thickness"/> pixels around everything painted,
    /// behind it, so shapes read against any background.
    /// </summary>
    public void Outline(ByteColor color, float thickness)
    {
        var reach = (int)MathF.Ceiling(thickness) + 1;
        var alpha = new float[_pixels.Length];
        for (var i = 0; i < _pixels.Length; i++)
        {
            alpha[i] = _pixels[i].A / 255f;
        }
        var ring = new float[_pixels.Length];
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var best = 0f;
                for (var dy = -reach; dy <= reach; dy++)
                {
                    var yy = y + dy;
                    if ((uint)yy >= (uint)Height)
                    {
                        continue;
                    }
                    for (var dx = -reach; dx <= reach; dx++)
                    {
                        var xx = x + dx;
                        if ((uint)xx >= (uint)Width)
                        {
                            continue;
                        }
                        var a = alpha[xx + (yy * Width)];
                        if (a <= 0.5f)
                        {
                            continue;
                        }
                        var d = MathF.Sqrt((dx * dx) + (dy * dy));
                        best = MathF.Max(best, Math.Clamp(thickness + 0.5f - d, 0f, 1f));
                    }
                }
                ring[x + (y * Width)] = best;
            }
        }
        for (var i = 0; i < _pixels.Length; i++)
        {
            if (ring[i] > 0f)
            {
                var under = color.WithAlpha((byte)MathF.Round(color.A * ring[i]));
                _pixels[i] = under.Under(_pixels[i]);
            }
        }
    }

    /// <summary>Paints another canvas over this one with its top-left at (x, y).</summary>
    public void Draw(PixelCanvas other, int x, int y)
    {
        for (var oy = 0; oy < other.Height; oy++)
        {
            for (var ox = 0; ox < other.Width; ox++)
            {
                var c = other[ox, oy];
                if (c.A > 0)
                {
                    Blend(x + ox, y + oy, c);
                }
            }
        }
    }

    public Texture ToTexture(string name)
    {
        var texture = new Texture(name, Width, Height);
        _pixels.CopyTo(texture.Pixels, 0);
        return texture;
    }

    /// <summary>
    /// The canvas as a texture that takes over its pixels instead of copying them; nothing may be
    /// drawn on the canvas afterwards.
    /// </summary>
    public Texture IntoTexture(string name) => new(name, Width, Height, _pixels);

    /// <summary>A sprite of the whole canvas with the pivot in 0..1 from its bottom-left.</summary>
    public Sprite ToSprite(string name, Vector2 pivot, float pixelsPerUnit) =>
        new(name, ToTexture(name), new Rect(0, 0, Width, Height), pivot, pixelsPerUnit);

    private (int X0, int Y0, int X1, int Y1) Clip(Rect? area)
    {
        if (area is not { } r)
        {
            return (0, 0, Width, Height);
        }
        return (
            Math.Clamp((int)MathF.Floor(r.X), 0, Width),
            Math.Clamp((int)MathF.Floor(r.Y), 0, Height),
            Math.Clamp((int)MathF.Ceiling(r.XMax), 0, Width),
            Math.Clamp((int)MathF.Ceiling(r.YMax), 0, Height));
    }

    private static bool Inside(ReadOnlySpan<Vector2> points, float x, float y)
    {
        var inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            var a = points[i];
            var b = points[j];
            if ((a.Y > y) != (b.Y > y) && x < ((b.X - a.X) * (y - a.Y) / (b.Y - a.Y)) + a.X)
            {
                inside = !inside;
            }
        }
        return inside;
    }
}
