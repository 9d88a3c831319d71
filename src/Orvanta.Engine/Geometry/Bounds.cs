/*
 * Stores an axis-aligned box as centre and half-extents and derives both corners on demand, so the
 * corners cannot drift from the stored values. Encapsulate goes to corner form and back through
 * FromMinMax, while Intersects and Contains compare corners with the faces included.
 */
using System.Numerics;

namespace Orvanta.Engine.Geometry;

/// <summary>An axis-aligned box given by its centre and half-extents. Touching boxes intersect.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        Extents = size * 0.5f;
    }

    public Vector3 Center { get; set; }

    /// <summary>Half the size on each axis.</summary>
    public Vector3 Extents { get; set; }

    public Vector3 Size
    {
        readonly get => Extents * 2f;
        set => Extents = value * 0.5f;
    }

    public readonly Vector3 Min => Center - Extents;

    public readonly Vector3 Max => Center + Extents;

    /// <summary>
    /// Expects min at or below max on each axis, as the difference becomes the size unchecked: (0,
    /// 0, 0) and (4, 2, 2) give centre and extents (2, 1, 1).
    /// </summary>
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    /// <summary>Grows every half-extent by <paramref name="amount"/>.</summary>
    public void Expand(float amount) => Extents += new Vector3(amount);

    /// <summary>
    /// Grows this box to hold both. A default box counts as a point at the origin, so start from a
    /// real box or the origin is included too.
    /// </summary>
    public void Encapsulate(Bounds other)
    {
        var min = Vector3.Min(Min, other.Min);
        var max = Vector3.Max(Max, other.Max);
        this = FromMinMax(min, max);
    }

    /// <summary>
    /// One axis on which the ranges are apart is enough to return false.
    /// </summary>
    public readonly bool Intersects(Bounds other)
    {
        Vector3 aMin = Min, aMax = Max, bMin = other.Min, bMax = other.Max;
        return aMin.X <= bMax.X && bMin.X <= aMax.X
            && aMin.Y <= bMax.Y && bMin.Y <= aMax.Y
            && aMin.Z <= bMax.Z && bMin.Z <= aMax.Z;
    }

    public readonly bool Contains(Vector3 point)
    {
        Vector3 min = Min, max = Max;
        return point.X >= min.X && point.X <= max.X
            && point.Y >= min.Y && point.Y <= max.Y
            && point.Z >= min.Z && point.Z <= max.Z;
    }

    /// <summary>
    /// Compares floats exactly, so rounding can make boxes built by different routes unequal.
    /// </summary>
    public readonly bool Equals(Bounds other) => Center == other.Center && Extents == other.Extents;

    public override readonly bool Equals(object? obj) => obj is Bounds other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(Center, Extents);

    public override readonly string ToString() => $"Bounds(center {Center}, extents {Extents})";

    public static bool operator ==(Bounds left, Bounds right) => left.Equals(right);

    public static bool operator !=(Bounds left, Bounds right) => !left.Equals(right);
}
