/*
 * Compares Space2D queries with a plain search over every collider in a scene that keeps changing.
 * The main test spawns 80 pieces, then repeats rounds in which CompareRay, ComparePair and
 * CompareOverlaps check random queries before some transforms are changed. Three rounds in four
 * end without a step, so the next queries meet transforms that no simulation step has seen. The
 * helpers share _all, the list of spawned colliders, and _random, whose fixed seed makes a failure
 * repeatable. A second test settles who wins a tie.
 */
using System.Numerics;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Physics;

namespace Orvanta.Engine.Tests.Physics;

/// <summary>
/// Ray casts and overlap queries go through a broad phase; they must answer exactly what testing
/// every collider would, also right after objects moved without a physics step in between.
/// </summary>
public sealed class ColliderIndexTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<Collider2D> _all = [];
    /// <summary>
    /// The draws form one sequence: adding, dropping or reordering a Next call changes the scene
    /// and the queries that come after it.
    /// </summary>
    private readonly Random _random = new(11);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void QueriesAgreeWithTestingEveryColliderWhileThingsMove()
    {
        var parents = new List<SceneObject>();
        for (var i = 0; i < 6; i++)
        {
            var parent = new SceneObject("parent" + i);
            parent.Transform.Position = new Vector3(Next(-20f, 20f), Next(-5f, 5f), 0f);
            parents.Add(parent);
        }
        for (var i = 0; i < 80; i++)
        {
            // Every third piece becomes a child. An i divisible by 3 leaves i % 6 at 0 or 3, so at
            // first only those two parents have children, and Spawn makes these boxes; the
            // re-parenting below can hand pieces to the others.
            Spawn(i, i % 3 == 0 ? parents[i % parents.Count] : null);
        }
        // Larger than the 80 colliders, so an overlap query can't be cut short by a full buffer.
        var results = new Collider2D[100];
        for (var round = 0; round < 40; round++)
        {
            for (var ray = 0; ray < 25; ray++)
            {
                // Every fifth ray is vertical, up for even numbers and down for odd ones, and
                // every seventh has no length limit. Ray 0 is both; ray 5 points down with a
                // finite length.
                CompareRay(ray % 5 == 0 ? Vector2.UnitY * (ray % 2 == 0 ? 1f : -1f) : new Vector2(Next(-1f, 1f), Next(-1f, 1f)), ray % 7 == 0 ? float.PositiveInfinity : Next(0f, 30f));
            }
            for (var pair = 0; pair < 10; pair++)
            {
                ComparePair(pair % 2 == 0, pair % 3 == 0 ? float.PositiveInfinity : Next(0f, 30f));
            }
            for (var query = 0; query < 10; query++)
            {
                CompareOverlaps(results);
            }
            // Move, turn and scale a few outlines or their parents, re-parent one, and now and then step.
            for (var change = 0; change < 5; change++)
            {
                var moved = _all[_random.Next(_all.Count)];
                // Each round makes all five changes once. Moving or scaling a parent shifts its
                // children's outlines without a write to their own transforms, which an index that
                // watches only those would miss.
                switch (change)
                {
                    case 0:
                        moved.Transform.Position += new Vector3(Next(-3f, 3f), Next(-3f, 3f), 0f);
                        break;
                    case 1:
                        moved.Transform.Angles = new Vector3(0f, 0f, Next(0f, 360f));
                        break;
                    case 2:
                        parents[_random.Next(parents.Count)].Transform.Position += new Vector3(Next(-3f, 3f), 0f, 0f);
                        break;
                    case 3:
                        moved.Transform.SetParent(_random.Next(2) == 0 ? null : parents[_random.Next(parents.Count)].Transform);
                        break;
                    default:
                        parents[_random.Next(parents.Count)].Transform.LocalScale = new Vector3(Next(0.5f, 2f), Next(0.5f, 2f), 1f);
                        break;
                }
            }
            // Stepping in rounds 0, 4, 8 and so on also covers queries made right after a
            // simulation step, which by then has up to four rounds of changes to take in.
            if (round % 4 == 0)
            {
                _host.Step(PhysicsScene.Step);
            }
        }
    }

    [Fact]
    public void OnATieTheColliderRegisteredFirstWinsAndADisabledOneDropsOut()
    {
        // Both boxes lie in the same place, so the ray down from (0, 5) meets each at y = 0.5, at
        // the same distance. Registration order has to decide, with the same answer before and
        // after a step.
        var first = PhysicsScene.Box("first", Vector2.Zero, Vector2.One).GetComponent<BoxShape2D>()!;
        PhysicsScene.Box("second", Vector2.Zero, Vector2.One);

        Assert.Same(first, Space2D.CastRay(new Vector2(0f, 5f), -Vector2.UnitY, 10f).Collider);
        _host.Step(PhysicsScene.Step);
        Assert.Same(first, Space2D.CastRay(new Vector2(0f, 5f), -Vector2.UnitY, 10f).Collider);
        Assert.Same(first, Space2D.ColliderAt(Vector2.Zero));

        // No step follows, so the switched-off collider must vanish from queries at once.
        first.Enabled = false;
        Assert.Equal("second", Space2D.CastRay(new Vector2(0f, 5f), -Vector2.UnitY, 10f).SceneObject!.Name);
        Assert.Equal("second", Space2D.ColliderAt(Vector2.Zero)!.SceneObject.Name);
    }

    /// <summary>
    /// Takes layer, shape, tilt, offset and trigger flag from remainders of i so that the features
    /// mix: piece 0 is an untilted, offset trigger box on Ground, piece 1 a tilted solid circle on
    /// Default. Sizes and positions are random. The collider must join _all, which the comparisons
    /// treat as the full set.
    /// </summary>
    private void Spawn(int i, SceneObject? parent)
    {
        var sceneObject = parent is null ? new SceneObject("piece" + i) : parent.CreateChild("piece" + i);
        sceneObject.Layer = Layers.LayerNamed(i % 4 == 0 ? "Ground" : "Default");
        sceneObject.Transform.Position = new Vector3(Next(-25f, 25f), Next(-8f, 8f), 0f);
        sceneObject.Transform.Angles = new Vector3(0f, 0f, i % 2 == 0 ? 0f : Next(0f, 360f));
        Collider2D collider = (i % 3) switch
        {
            0 => sceneObject.AddComponent<BoxShape2D>(),
            1 => sceneObject.AddComponent<CircleShape2D>(),
            _ => sceneObject.AddComponent<PolygonShape2D>(),
        };
        switch (collider)
        {
            case BoxShape2D box:
                box.Size = new Vector2(Next(0.2f, 4f), Next(0.2f, 4f));
                break;
            case CircleShape2D circle:
                circle.Radius = Next(0.1f, 2f);
                break;
            case PolygonShape2D polygon:
                // The drawn ranges keep the tip above the base and the base at least 1.5 wide, so
                // no triangle collapses to a line.
                polygon.Points = [new(-1f, -1f), new(Next(0.5f, 2f), -1f), new(0f, Next(0.5f, 2f))];
                break;
        }
        collider.Offset = i % 5 == 0 ? new Vector2(Next(-1f, 1f), Next(-1f, 1f)) : Vector2.Zero;
        collider.IsTrigger = i % 7 == 0;
        _all.Add(collider);
    }

    private void CompareRay(Vector2 direction, float distance)
    {
        var origin = new Vector2(Next(-30f, 30f), Next(-10f, 10f));
        var mask = _random.Next(3) == 0 ? Layers.MaskOf("Ground") : Layers.AllLayers;
        var hit = Space2D.CastRay(origin, direction, distance, mask);
        // Space2D took the direction as given. The direct shape casts below bypass it, so they use
        // what PhysicsChecks.Direction makes of it; distances are compared exactly, and both sides
        // must measure along the same vector.
        direction = PhysicsChecks.Direction(direction, nameof(direction));

        var bestDistance = float.PositiveInfinity;
        var nearest = new List<Collider2D>();
        foreach (var collider in _all)
        {
            // Transforms may have changed since the last step, so the shape is brought up to date
            // before it is tested.
            collider.RefreshShape();
            // Skips colliders that are off the mask, missed, or further than the best so far. An
            // equal distance gets through: hits at 4, 3 and 3 leave nearest holding the last two.
            if ((Layers.Bit(collider.SceneObject.Layer) & mask) == 0
                || !collider.Shape.CastRay(origin, direction, distance, out var at, out _)
                || at > bestDistance)
            {
                continue;
            }
            if (at < bestDistance)
            {
                nearest.Clear();
                bestDistance = at;
            }
            nearest.Add(collider);
        }
        Assert.Equal(nearest.Count > 0, hit.Hit);
        if (hit)
        {
            Assert.Equal(bestDistance, hit.Distance);
            // With several colliders at the same distance any of them is accepted here; which one
            // wins is pinned down by the tie test.
            Assert.Contains(hit.Collider!, nearest);
        }
    }

    /// <summary>A pair of rays from one origin answers, to the bit, what the two rays cast one by one answer.</summary>
    private void ComparePair(bool upAndDown, float distance)
    {
        var origin = new Vector2(Next(-30f, 30f), Next(-10f, 10f));
        // In both branches a points up and b down, vertical or slanted, with Y at least 0.1 away
        // from zero so that neither direction can vanish.
        var a = upAndDown ? Vector2.UnitY : new Vector2(Next(-1f, 1f), Next(0.1f, 1f));
        var b = upAndDown ? -Vector2.UnitY : new Vector2(Next(-1f, 1f), Next(-1f, -0.1f));
        var mask = _random.Next(3) == 0 ? Layers.MaskOf("Ground") : Layers.AllLayers;
        Space2D.CastRayPair(origin, a, b, distance, mask, out var pairA, out var pairB);
        // Assert.Same accepts two nulls, so the comparison also covers rays that hit nothing.
        foreach (var (single, paired) in new[] { (Space2D.CastRay(origin, a, distance, mask), pairA), (Space2D.CastRay(origin, b, distance, mask), pairB) })
        {
            Assert.Same(single.Collider, paired.Collider);
            Assert.Equal(single.Distance, paired.Distance);
            Assert.Equal(single.Point, paired.Point);
            Assert.Equal(single.Normal, paired.Normal);
        }
    }

    private void CompareOverlaps(Collider2D[] results)
    {
        var center = new Vector2(Next(-30f, 30f), Next(-10f, 10f));
        var size = new Vector2(Next(0.1f, 6f), Next(0.1f, 6f));
        var found = Space2D.FindInBox(center, size, Layers.AllLayers, results);
        var expected = new List<Collider2D>();
        var query = new Outline2D();
        // SetBox takes half extents where FindInBox takes the full size; without the 0.5 the
        // reference box would be twice as wide and high.
        query.SetBox(center, size * 0.5f);
        foreach (var collider in _all)
        {
            collider.RefreshShape();
            if (Overlap2D.Test(query, collider.Shape, out _, out _))
            {
                expected.Add(collider);
            }
        }
        // Order is free, so sets are compared. The count check adds to that: a collider reported
        // twice would leave the found set too small to match.
        Assert.Equal(expected.Count, found);
        Assert.Equal(expected.ToHashSet(), results.Take(found).ToHashSet());

        var point = center;
        var at = Space2D.ColliderAt(point);
        // Several pieces may cover the point. ColliderAt may return any of them, but must return
        // one exactly when some collider contains the point.
        Assert.Equal(_all.Exists(c => c.ContainsPoint(point)), at is not null);
        Assert.True(at is null || at.ContainsPoint(point));
    }

    /// <summary>
    /// Scales a random draw between 0 and 1 onto the range: 0.25 with (-3, 3) gives -1.5.
    /// </summary>
    private float Next(float min, float max) => min + ((float)_random.NextDouble() * (max - min));
}
