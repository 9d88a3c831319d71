using System.Numerics;

namespace Orvanta.Engine.Physics;

/// <summary>A rectangle centred on the object's origin plus <see cref="Collider2D.Offset"/>; turns and scales with the transform.</summary>
public sealed class BoxShape2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    /// <summary>Width and height in local units; zero on either axis makes an empty outline.</summary>
    public Vector2 Size
    {
        get => _size;
        set
        {
            _size = PhysicsChecks.NotNegative(value, nameof(value));
            ShapeChanged();
        }
    }

    internal override void BuildShape(in Matrix4x4 localToWorld)
    {
        var half = _size * 0.5f;
        Span<Vector2> corners =
        [
            new(-half.X, -half.Y),
            new(half.X, -half.Y),
            new(half.X, half.Y),
            new(-half.X, half.Y),
        ];
        Shape.SetPolygon(corners, localToWorld, Offset);
    }

    internal override int OutlinePointCount => 4;

    internal override bool TryLocalBox(out Vector2 min, out Vector2 max, out float shortestEdgeSquared)
    {
        var half = _size * 0.5f;
        min = -half;
        max = half;
        var shortest = MathF.Min(_size.X, _size.Y);
        shortestEdgeSquared = shortest * shortest;
        return true;
    }
}
