/*
 * Turns a local radius and offset into a world circle, rebuilt at the base collider's next refresh
 * after a change.
 */
using System.Numerics;

namespace Orvanta.Engine.Physics;

/// <summary>A circle; its radius grows with the larger of the x and y scales.</summary>
public sealed class CircleShape2D : Collider2D
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = PhysicsChecks.NotNegative(value, nameof(value));
            ShapeChanged();
        }
    }

    internal override void BuildShape(in Matrix4x4 localToWorld)
    {
        var center = Vector2.Transform(Offset, localToWorld);
        // Row lengths give the scales whatever the z turn: scales 2 and 3 take radius 0.5 to 1.5.
        var scale = MathF.Max(new Vector2(localToWorld.M11, localToWorld.M12).Length(), new Vector2(localToWorld.M21, localToWorld.M22).Length());
        var radius = _radius * scale;
        if (radius > 0f)
        {
            Shape.SetCircle(center, radius);
        }
        else
        {
            // A zero radius, or zero scale on both axes, ends here.
            Shape.SetEmpty(center);
        }
    }
}
