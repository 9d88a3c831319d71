/*
 * Checks that colliders copied from one template act where each copy stands. The theory builds a
 * template of the given shape, copies it to x = -5 and x = 5, and steps the host so that probes
 * write their trigger contacts into a shared journal. It then casts rays down on both copies and
 * into the gap between them. xUnit builds the class anew for each case, so host and journal start
 * fresh every time.
 */
using System.Numerics;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Physics;

namespace Orvanta.Engine.Tests.Physics;

/// <summary>Copies of one template placed apart: each must collide and be hit where it stands.</summary>
public sealed class CopiedColliderTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _journal = [];

    public void Dispose() => _host.Dispose();

    private static SceneObject Template(string shape)
    {
        var template = SceneObject.CreateTemplate("piece");
        template.Layer = Layers.LayerNamed("Ground");
        // The outline sits on a child, as a wall piece's does, so the copy's hierarchy is remapped too.
        var outline = template.CreateChild("outline");
        Collider2D collider = shape switch
        {
            "box" => outline.AddComponent<BoxShape2D>(),
            "circle" => outline.AddComponent<CircleShape2D>(),
            _ => outline.AddComponent<PolygonShape2D>(),
        };
        collider.IsTrigger = true;
        // The layer is set on the child too, because the collider sits there and the Ground mask
        // of the rays must match it.
        outline.Layer = template.Layer;
        return template;
    }

    private SceneObject Probe(string name, float x)
    {
        var probe = PhysicsScene.Box(name, new Vector2(x, 0f), new Vector2(0.2f, 0.2f), "Player");
        probe.WithBody(BodyKind2D.Kinematic);
        probe.Log(_journal, name);
        return probe;
    }

    [Theory]
    [InlineData("box")]
    [InlineData("circle")]
    [InlineData("polygon")]
    public void EachCopyCollidesAndIsHitAtItsOwnPlace(string shape)
    {
        var template = Template(shape);
        var left = SceneObject.Copy(template, new Vector3(-5f, 0f, 0f));
        var right = SceneObject.Copy(template, new Vector3(5f, 0f, 0f));
        var leftOutline = left.FindChild("outline")!.GetComponent<Collider2D>()!;
        var rightOutline = right.FindChild("outline")!.GetComponent<Collider2D>()!;
        // Renamed before the step, because a journal entry ends with the name of the object
        // touched and both copies are still called "outline".
        leftOutline.SceneObject.Name = "left";
        rightOutline.SceneObject.Name = "right";
        Probe("atLeft", -5f);
        Probe("atRight", 5f);
        Probe("between", 0f);

        _host.StepFrames(2, PhysicsScene.Step);

        // Sorted so that the order in which contacts are reported does not matter; the "between"
        // probe must have added nothing.
        _journal.Sort(StringComparer.Ordinal);
        Assert.Equal(["atLeft:trigger-begin:left", "atRight:trigger-begin:right"], _journal);
        Assert.Equal(-5f, leftOutline.Bounds.Center.X, 4);
        Assert.Equal(5f, rightOutline.Bounds.Center.X, 4);

        var ground = Layers.MaskOf("Ground");
        var fromLeft = Space2D.CastRay(new Vector2(-5f, 3f), -Vector2.UnitY, 10f, ground);
        var fromRight = Space2D.CastRay(new Vector2(5f, 3f), -Vector2.UnitY, 10f, ground);
        var fromBetween = Space2D.CastRay(new Vector2(0f, 3f), -Vector2.UnitY, 10f, ground);
        Assert.Same(leftOutline, fromLeft.Collider);
        Assert.Same(rightOutline, fromRight.Collider);
        // Each shape reaches half a unit above its centre. The probes at the same x are on Player,
        // so the Ground mask leaves them out.
        Assert.Equal(0.5f, fromLeft.Point.Y, 4);
        Assert.Equal(0.5f, fromRight.Point.Y, 4);
        Assert.False(fromBetween.Hit);
    }
}
