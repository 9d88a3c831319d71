/*
 * Each factory returns a function that gives the signed distance from a point to a shape's edge.
 * PixelCanvas.FillShape calls it at each pixel centre and turns the result into coverage as 0.5 -
 * d, clamped to 0..1. Distances must therefore be right in pixels near the edge, while further
 * away mostly the sign matters. Union and Subtract combine such functions into a new one that
 * works the same way.
 */
using System.Numerics;

namespace Orvanta.Game.Art;

/// <summary>Signed distance functions (negative inside, in pixels) for <see cref="PixelCanvas.FillShape(Func{float, float, float}, Orvanta.Engine.Rendering.ByteColor, Orvanta.Engine.Geometry.Rect?)"/>.</summary>
public static class Shapes
{
    public static Func<float, float, float> Circle(float cx, float cy, float radius) =>
        (x, y) => MathF.Sqrt(((x - cx) * (x - cx)) + ((y - cy) * (y - cy))) - radius;

    /// <summary>An ellipse; the distance is approximate away from the edge, which is all a soft edge needs.</summary>
    public static Func<float, float, float> Ellipse(float cx, float cy, float rx, float ry) => (x, y) =>
    {
        var nx = (x - cx) / rx;
        var ny = (y - cy) / ry;
        var k = MathF.Sqrt((nx * nx) + (ny * ny));
        // At the centre the gradient below is zero, so the distance to the nearest edge is
        // returned directly.
        if (k < 1e-6f)
        {
            return -MathF.Min(rx, ry);
        }
        var gx = nx / rx;
        var gy = ny / ry;
        var g = MathF.Sqrt((gx * gx) + (gy * gy));
        // Divides k - 1 by the length of its gradient, g / k, to turn a scaled value into pixels.
        // With rx = 124, a point 125 to the right of the centre gives 1.
        return (k - 1f) * k / MathF.Max(g, 1e-6f);
    };

    public static Func<float, float, float> RoundedRect(float left, float top, float width, float height, float radius)
    {
        // Caps the radius so the half-sizes below cannot go negative: a 20 × 10 box with radius 8
        // gets 5 and becomes a pill.
        radius = MathF.Min(radius, MathF.Min(width, height) * 0.5f);
        var cx = left + (width * 0.5f);
        var cy = top + (height * 0.5f);
        var hx = (width * 0.5f) - radius;
        var hy = (height * 0.5f) - radius;
        return (x, y) =>
        {
            var qx = MathF.Abs(x - cx) - hx;
            var qy = MathF.Abs(y - cy) - hy;
            var outside = new Vector2(MathF.Max(qx, 0f), MathF.Max(qy, 0f)).Length();
            // Measures to the inner box left after removing the radius, then subtracts it to round
            // the corners. The middle term is negative only inside that box; at the centre of the
            // pill above the result is -5.
            return outside + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
        };
    }

    public static Func<float, float, float> Capsule(float x0, float y0, float x1, float y1, float radius) => (x, y) =>
    {
        var pa = new Vector2(x - x0, y - y0);
        var ba = new Vector2(x1 - x0, y1 - y0);
        var lengthSquared = Vector2.Dot(ba, ba);
        // The nearest point's position along the segment, held to its ends, which makes the ends
        // round. A segment of zero length uses 0 instead of dividing by zero and becomes a circle.
        var h = lengthSquared > 0f ? Math.Clamp(Vector2.Dot(pa, ba) / lengthSquared, 0f, 1f) : 0f;
        return (pa - (ba * h)).Length() - radius;
    };

    /// <summary>A ring between two radii.</summary>
    public static Func<float, float, float> Ring(float cx, float cy, float radius, float thickness) => (x, y) =>
        MathF.Abs(MathF.Sqrt(((x - cx) * (x - cx)) + ((y - cy) * (y - cy))) - radius) - (thickness * 0.5f);

    /// <summary>Inside either shape.</summary>
    public static Func<float, float, float> Union(Func<float, float, float> a, Func<float, float, float> b) =>
        (x, y) => MathF.Min(a(x, y), b(x, y));

    /// <summary>Inside <paramref name="a"/> but not <paramref name="b"/>.</summary>
    public static Func<float, float, float> Subtract(Func<float, float, float> a, Func<float, float, float> b) =>
        (x, y) => MathF.Max(a(x, y), -b(x, y));
}
