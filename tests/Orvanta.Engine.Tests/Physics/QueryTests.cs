/*
 * Checks the ray casts, overlap queries and bounds of the 2D physics space. Many tests share
 * BuildColumn, a stack of slab, coin and rock on the y axis, and the others place their own
 * shapes. Queries are made without stepping the host, so they must see colliders as they stand at
 * that moment. The last tests pin which arguments are refused.
 */
using System.Numerics;
using Orvanta.Engine.Geometry;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Physics;

namespace Orvanta.Engine.Tests.Physics;

public sealed class QueryTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>A ground slab (top at y = 0), an obstacle above it (bottom at y = 2) and a pickup trigger between.</summary>
    private void BuildColumn()
    {
        PhysicsScene.Box("ground", new Vector2(0f, -0.5f), new Vector2(10f, 1f), "Ground");
        // The rock spans y from 2 to 3 and the coin below it from 0.75 to 1.25; the expected
        // distances in the tests follow from these edges.
        PhysicsScene.Box("rock", new Vector2(0f, 2.5f), new Vector2(1f, 1f), "Obstacle");
        PhysicsScene.Circle("coin", new Vector2(0f, 1f), 0.25f, "Pickup", trigger: true);
    }

    [Theory]
    [InlineData("Ground", 5f, "ground", 0f, 5f)]
    [InlineData("Obstacle", -5f, "rock", 2f, 7f)]
    [InlineData("Pickup", 5f, "coin", 1.25f, 3.75f)]
    [InlineData("Obstacle,Ground", 5f, "rock", 3f, 2f)]
    [InlineData("Ground,Pickup", 5f, "coin", 1.25f, 3.75f)]
    [InlineData("Obstacle,Pickup", -5f, "coin", 0.75f, 5.75f)]
    public void RaySeesOnlyTheMaskedLayersAndTheNearestWins(string layers, float fromY, string expected, float pointY, float distance)
    {
        BuildColumn();
        // The ray always runs towards the column. From y = -5 it goes up and passes through the
        // slab when Ground is not in the mask, reaching the coin's underside at 0.75 after 5.75.
        var direction = fromY > 0f ? -Vector2.UnitY : Vector2.UnitY;

        var hit = Space2D.CastRay(new Vector2(0f, fromY), direction, 20f, Layers.MaskOf(layers.Split(',')));

        Assert.True(hit);
        Assert.Equal(expected, hit.SceneObject!.Name);
        Assert.Equal(pointY, hit.Point.Y, 4);
        Assert.Equal(0f, hit.Point.X, 4);
        Assert.Equal(distance, hit.Distance, 4);
        // On this axis the ray meets flat edges or the circle's pole head on, so the normal points
        // straight back along it.
        Assert.Equal(-direction, hit.Normal);
    }

    /// <summary>
    /// The slab's top is exactly 4 below the start: a length of 4 still counts as a hit, 3.99 falls
    /// short, and an infinite length is allowed.
    /// </summary>
    [Theory]
    [InlineData(3.99f, false)]
    [InlineData(4f, true)]
    [InlineData(float.PositiveInfinity, true)]
    public void RayStopsAtItsLength(float length, bool hits)
    {
        BuildColumn();
        var hit = Space2D.CastRay(new Vector2(0f, 4f), -Vector2.UnitY, length, Layers.MaskOf("Ground"));
        Assert.Equal(hits, hit.Hit);
        Assert.Equal(hits, hit.Collider is not null);
    }

    [Fact]
    public void RayMissesLayersOutsideTheMaskAndTriggersWhenQueriesSkipThem()
    {
        BuildColumn();
        Assert.False(Space2D.CastRay(new Vector2(0f, 5f), -Vector2.UnitY, 20f, Layers.MaskOf("Player")));
        Assert.False(Space2D.CastRay(new Vector2(3f, 5f), -Vector2.UnitY, 20f, Layers.MaskOf("Obstacle")));

        Space2D.RaysHitTriggers = false;
        // Starts just under the rock, so the coin at 1.25 would be the first hit; with triggers
        // skipped, the slab behind it is found.
        var hit = Space2D.CastRay(new Vector2(0f, 1.9f), -Vector2.UnitY, 20f);
        Assert.Equal("ground", hit.SceneObject!.Name);
    }

    [Fact]
    public void RayStartingInsideHitsAtZeroAndDisabledOrInactiveCollidersAreNotSeen()
    {
        BuildColumn();
        var inside = Space2D.CastRay(new Vector2(1f, -0.5f), -Vector2.UnitY, 5f, Layers.MaskOf("Ground"));
        // A ray that starts inside a collider reports its own origin as the hit point, at distance
        // 0.
        Assert.Equal(0f, inside.Distance);
        Assert.Equal(new Vector2(1f, -0.5f), inside.Point);

        var rock = _host.Runtime.Scenes.FindObject("rock")!;
        rock.GetComponent<BoxShape2D>()!.Enabled = false;
        Assert.False(Space2D.CastRay(new Vector2(0f, 5f), -Vector2.UnitY, 20f, Layers.MaskOf("Obstacle")));
        // Enabled again before the object is switched off, so that the next miss can only come
        // from the inactive object.
        rock.GetComponent<BoxShape2D>()!.Enabled = true;
        rock.SetActive(false);
        Assert.False(Space2D.CastRay(new Vector2(0f, 5f), -Vector2.UnitY, 20f, Layers.MaskOf("Obstacle")));
        rock.SetActive(true);
        // The final hit shows that the two misses came from the disabled and inactive states and
        // not from the ray or its mask.
        Assert.True(Space2D.CastRay(new Vector2(0f, 5f), -Vector2.UnitY, 20f, Layers.MaskOf("Obstacle")));
    }

    [Fact]
    public void QueriesFollowTransformsMovedBetweenSteps()
    {
        var rock = PhysicsScene.Box("rock", Vector2.Zero, Vector2.One);
        rock.Transform.Position = new Vector3(10f, 0f, 0f);

        var hit = Space2D.CastRay(new Vector2(0f, 0f), Vector2.UnitX, 20f);

        // The rock's near side is at 10 - 0.5 = 9.5. An outline left at the origin would contain
        // the ray's start and give 0.
        Assert.Equal(9.5f, hit.Distance, 4);
    }

    /// <summary>
    /// The box has half sizes 0.5 and 0.25. At 45 degrees the ray enters through the long side,
    /// 0.25 * sqrt(2) = 0.353553 before the centre, giving 5 - 0.353553 = 4.646447; the enclosing
    /// upright box would be met earlier, at about 4.47.
    /// </summary>
    [Theory]
    [InlineData(45f, 1f, 4.646447f)]
    [InlineData(0f, 2f, 4f)]
    [InlineData(90f, 1f, 4.75f)]
    public void TurnedAndScaledBoxesAreHitOnTheirOutline(float degrees, float scaleX, float distance)
    {
        var box = PhysicsScene.Box("box", Vector2.Zero, new Vector2(1f, 0.5f));
        box.Transform.Angles = new Vector3(0f, 0f, degrees);
        box.Transform.LocalScale = new Vector3(scaleX, 1f, 1f);

        var hit = Space2D.CastRay(new Vector2(-5f, 0f), Vector2.UnitX, 10f);

        Assert.Equal(distance, hit.Distance, 4);
    }

    [Fact]
    public void CircleAndPolygonAreHitOnTheirOutlines()
    {
        PhysicsScene.Circle("ball", new Vector2(0f, 0f), 1f);
        var wedge = new SceneObject("wedge");
        wedge.Transform.Position = new Vector3(10f, 0f, 0f);
        wedge.AddComponent<PolygonShape2D>().Points = [new(-1f, -1f), new(1f, -1f), new(-1f, 1f)];

        var toBall = Space2D.CastRay(new Vector2(0f, 5f), -Vector2.UnitY, 10f);
        // The slanted side runs from (11, -1) to (9, 1), where x + y = 10. From (12, 2) along (-1,
        // -1) the ray meets it at (10, 0); the direction need not have length 1.
        var toWedge = Space2D.CastRay(new Vector2(12f, 2f), new Vector2(-1f, -1f), 10f);

        Assert.Equal(4f, toBall.Distance, 4);
        Assert.Equal(Vector2.UnitY, toBall.Normal);
        Assert.Equal("wedge", toWedge.SceneObject!.Name);
        Assert.Equal(new Vector2(10f, 0f), toWedge.Point);
        Assert.Equal(1f / MathF.Sqrt(2f), toWedge.Normal.X, 4);
    }

    [Fact]
    public void ConcavePolygonIsTreatedAsItsHull()
    {
        var vee = new SceneObject("vee");
        var polygon = vee.AddComponent<PolygonShape2D>();
        polygon.Points = [new(-1f, 1f), new(0f, 0f), new(1f, 1f), new(0f, -1f)];

        // The point (0, 0) lies inside the triangle of the other three and drops out of the hull.
        // That fills the notch, so (0, 0.5) counts as inside although the drawn outline leaves it
        // out.
        Assert.Equal(3, polygon.HullPoints.Length);
        Assert.True(polygon.ContainsPoint(new Vector2(0f, 0.5f)));
        Assert.False(polygon.ContainsPoint(new Vector2(0f, 1.1f)));
    }

    [Fact]
    public void OverlapQueriesFillTheCallersBufferUpToItsLength()
    {
        BuildColumn();
        var results = new Collider2D[8];

        var all = Space2D.FindInBox(new Vector2(0f, 1f), new Vector2(1f, 3f), Layers.AllLayers, results);
        // The circle's lowest point and the coin's top are both at y = 1.25, so mere touching is
        // enough to be found.
        var pickups = Space2D.FindInCircle(new Vector2(0f, 1.5f), 0.25f, Layers.MaskOf("Pickup"), results);
        var none = Space2D.FindInCircle(new Vector2(4f, 1.5f), 0.25f, Layers.AllLayers, results);
        var capped = Space2D.FindInBox(new Vector2(0f, 1f), new Vector2(1f, 3f), Layers.AllLayers, new Collider2D[2]);

        Assert.Equal(3, all);
        Assert.Equal(1, pickups);
        // Still the coin, although the query that found nothing was given the same buffer
        // afterwards.
        Assert.Equal("coin", results[0].SceneObject.Name);
        Assert.Equal(0, none);
        // Three colliders match, but the count stops at the two slots available, so a full buffer
        // does not tell whether there were more.
        Assert.Equal(2, capped);
    }

    [Fact]
    public void TouchingBoundsIntersectAndTwoDimensionalBoundsMeetThreeDimensionalBoxes()
    {
        var left = PhysicsScene.Box("left", new Vector2(0f, 0f), new Vector2(2f, 2f)).GetComponent<BoxShape2D>()!;
        var right = PhysicsScene.Box("right", new Vector2(2f, 0.5f), new Vector2(2f, 2f)).GetComponent<BoxShape2D>()!;
        // Overlaps "left" on no axis: its left edge is at 1.01 against 1, it starts at y = 2, and
        // it stays at z = 0 while the other two move to z = 4.
        var apart = PhysicsScene.Box("apart", new Vector2(2.01f, 3f), new Vector2(2f, 2f)).GetComponent<BoxShape2D>()!;
        left.Transform.Position = new Vector3(0f, 0f, 4f);
        right.Transform.Position = new Vector3(2f, 0.5f, 4f);

        Assert.Equal(new Bounds(new Vector3(0f, 0f, 4f), new Vector3(2f, 2f, 0f)), left.Bounds);
        // The boxes share only the edge x = 1, and that counts as intersecting.
        Assert.True(left.Bounds.Intersects(right.Bounds));
        Assert.False(left.Bounds.Intersects(apart.Bounds));
        // The flat box at z = 4 lies within the depth 3.5 to 4.5 of this one, but outside the -0.5
        // to 0.5 of the next.
        Assert.True(new Bounds(new Vector3(0f, 0f, 4f), new Vector3(10f, 10f, 1f)).Intersects(left.Bounds));
        Assert.False(new Bounds(Vector3.Zero, new Vector3(10f, 10f, 1f)).Intersects(left.Bounds));
    }

    [Fact]
    public void BoundsFollowRotationScaleOffsetAndParent()
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(5f, 0f, 0f);
        parent.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var child = parent.CreateChild("child");
        child.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        child.Transform.Angles = new Vector3(0f, 0f, 90f);
        var box = child.AddComponent<BoxShape2D>();
        box.Size = new Vector2(2f, 1f);
        box.Offset = new Vector2(0.5f, 0f);

        var bounds = box.Bounds;

        // The parent puts the child at 5 + 2 * 1 = 7. The offset of 0.5 is turned upwards and
        // doubled, which gives the centre's y of 1, and the 2 x 1 box becomes 1 x 2 when turned
        // and 2 x 4 when scaled.
        Assert.Equal(7f, bounds.Center.X, 4);
        Assert.Equal(1f, bounds.Center.Y, 4);
        Assert.Equal(2f, bounds.Size.X, 4);
        Assert.Equal(4f, bounds.Size.Y, 4);
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(float.NaN, 1f, 1f)]
    [InlineData(0f, 1f, -1f)]
    [InlineData(0f, 1f, float.NaN)]
    public void BadRayArgumentsAreRejected(float dx, float dy, float distance)
    {
        // Recorded and then tested for assignability, because Assert.Throws would reject the types
        // derived from ArgumentException.
        var thrown = Record.Exception(() => Space2D.CastRay(Vector2.Zero, new Vector2(dx, dy), distance));
        Assert.IsAssignableFrom<ArgumentException>(thrown);
    }

    [Fact]
    public void BadShapeAndQueryArgumentsAreRejected()
    {
        var sceneObject = new SceneObject("bad");
        var box = sceneObject.AddComponent<BoxShape2D>();
        var circle = sceneObject.AddComponent<CircleShape2D>();
        var polygon = sceneObject.AddComponent<PolygonShape2D>();

        Assert.Throws<ArgumentOutOfRangeException>(() => box.Size = new Vector2(-1f, 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => circle.Radius = float.NaN);
        Assert.Throws<ArgumentException>(() => polygon.Points = [Vector2.Zero, Vector2.One]);
        // Three points on one line enclose no area, so they are refused just like two points.
        Assert.Throws<ArgumentException>(() => polygon.Points = [Vector2.Zero, Vector2.One, new(2f, 2f)]);
        Assert.Throws<ArgumentNullException>(() => Space2D.FindInBox(Vector2.Zero, Vector2.One, Layers.AllLayers, null!));
        // A refused value must leave the shape as it was: the box keeps its default 1 x 1 size and
        // the polygon its four default corners.
        Assert.Equal(new Vector2(1f, 1f), box.Size);
        Assert.Equal(4, polygon.HullPoints.Length);
    }
}
