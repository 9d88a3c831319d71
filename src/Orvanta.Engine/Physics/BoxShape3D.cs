using System.Numerics;
using Orvanta.Engine.Geometry;

namespace Orvanta.Engine.Physics;

/// <summary>A box in local units around <see cref="Center"/>; turned or scaled, its world box encloses the turned box.</summary>
public sealed class BoxShape3D : Collider3D
{
    private Vector3 _size = Vector3.One;
    private Vector3 _center;

    public Vector3 Size
    {
        get => _size;
        set => _size = PhysicsChecks.NotNegative(value, nameof(value));
    }

    /// <summary>Local offset of the box's centre from the object's origin.</summary>
    public Vector3 Center
    {
        get => _center;
        set => _center = PhysicsChecks.Finite(value, nameof(value));
    }

    internal override Bounds ComputeBounds()
    {
        var m = Transform.LocalToWorld;
        var half = _size * 0.5f;
        var center = Vector3.Transform(_center, m);
        var extents = new Vector3(
            (MathF.Abs(m.M11) * half.X) + (MathF.Abs(m.M21) * half.Y) + (MathF.Abs(m.M31) * half.Z),
            (MathF.Abs(m.M12) * half.X) + (MathF.Abs(m.M22) * half.Y) + (MathF.Abs(m.M32) * half.Z),
            (MathF.Abs(m.M13) * half.X) + (MathF.Abs(m.M23) * half.Y) + (MathF.Abs(m.M33) * half.Z));
        return new Bounds(center, extents * 2f);
    }
}
