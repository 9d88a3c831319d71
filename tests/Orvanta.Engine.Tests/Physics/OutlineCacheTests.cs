/*
 * Checks that cached outlines, boxes and world matrices never lag behind a change to a collider,
 * its transform or a transform above it. The tests first read values so that something is cached,
 * then change one input, and then read again through ray casts, contact steps or bounds. Where
 * both rays and contacts are checked, the order alternates, because the first reader may refresh
 * what the second one uses. Other tests compare the quickly computed box and matrix with the fully
 * built ones, without tolerance.
 */
using System.Numerics;
using Orvanta.Engine.Geometry;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Physics;

namespace Orvanta.Engine.Tests.Physics;

/// <summary>
/// Outlines and world matrices are cached between changes: every change that moves an outline
/// must show in the very next ray cast and the very next contact pass, whichever comes first.
/// </summary>
public sealed class OutlineCacheTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _journal = [];

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Eight changes, each with rays first and with contacts first, make sixteen cases. The names
    /// must match the switch in the test that uses them.
    /// </summary>
    public static TheoryData<string, bool> Changes()
    {
        var data = new TheoryData<string, bool>();
        foreach (var change in new[] { "move", "offset", "size", "scale", "reparent", "parent moved", "grandparent moved", "parent scaled" })
        {
            data.Add(change, false);
            data.Add(change, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeMovesTheOutlineInTheNextRayCastAndContactPass(string change, bool contactsFirst)
    {
        // frame / holder / wall, all at the origin; the wall is a 1 x 1 trigger box. "elsewhere" stands at x = 10.
        var frame = new SceneObject("frame");
        var holder = frame.CreateChild("holder");
        var wall = holder.CreateChild("wall");
        wall.Layer = Layers.LayerNamed("Ground");
        var outline = wall.AddComponent<BoxShape2D>();
        outline.IsTrigger = true;
        var elsewhere = new SceneObject("elsewhere");
        elsewhere.Transform.Position = new Vector3(10f, 0f, 0f);
        Probe("atOrigin", 0f);
        Probe("atTen", 10f);

        // Warm every cache: a step, a ray cast and the world values read.
        _host.Step(PhysicsScene.Step);
        // The 1 x 1 wall covers x from -0.5 to 0.5, so only the probe and the ray at 0 find it.
        // This also proves the starting state before anything is changed.
        Assert.True(RayDownAt(0f));
        Assert.False(RayDownAt(10f));
        Assert.Equal(0f, wall.Transform.Position.X);
        Assert.Equal(["atOrigin:trigger-begin:wall"], _journal);
        // Cleared so that the later comparison sees only the events caused by the change.
        _journal.Clear();

        // "size" and the scales widen the wall over both probes; the others carry it to x = 10.
        var widened = true;
        switch (change)
        {
            case "move":
                wall.Transform.Position = new Vector3(10f, 0f, 0f);
                widened = false;
                break;
            case "offset":
                outline.Offset = new Vector2(10f, 0f);
                widened = false;
                break;
            case "size":
                // A width of 21 around the origin covers x from -10.5 to 10.5, which takes in both
                // 0.2-wide probes. Scaling the 1-wide wall by 21 gives the same span.
                outline.Size = new Vector2(21f, 1f);
                break;
            case "scale":
                wall.Transform.LocalScale = new Vector3(21f, 1f, 1f);
                break;
            case "reparent":
                // With keepWorld false the local position of zero is kept, so the wall jumps to
                // its new parent at x = 10. Keeping the world position would leave it at the
                // origin and test nothing.
                wall.Transform.SetParent(elsewhere.Transform, keepWorld: false);
                widened = false;
                break;
            case "parent moved":
                holder.Transform.Position = new Vector3(10f, 0f, 0f);
                widened = false;
                break;
            case "grandparent moved":
                frame.Transform.LocalPosition = new Vector3(10f, 0f, 0f);
                widened = false;
                break;
            case "parent scaled":
                holder.Transform.LocalScale = new Vector3(21f, 1f, 1f);
                break;
        }

        // Whichever check comes first must notice the change by itself. With one fixed order, a
        // stale cache in the second reader could be hidden by the refresh done for the first.
        if (contactsFirst)
        {
            AssertContactsFollow(widened);
            AssertRaysFollow(widened);
        }
        else
        {
            AssertRaysFollow(widened);
            AssertContactsFollow(widened);
        }
        Assert.Equal(widened ? 0f : 10f, outline.Bounds.Center.X, 4);
    }

    [Theory]
    [InlineData("box")]
    [InlineData("polygon")]
    public void TheBoxTakenBeforeTheOutlineIsBuiltIsTheOutlinesOwnBox(string shape)
    {
        // Sweeps and queries sort and skip on the early box, so it must be the built outline's box to the last bit.
        var random = new Random(7);
        var sceneObject = new SceneObject("piece");
        Collider2D collider = shape == "box"
            ? sceneObject.AddComponent<BoxShape2D>()
            : sceneObject.AddComponent<PolygonShape2D>();
        if (collider is BoxShape2D box)
        {
            box.Size = new Vector2(3.7f, 0.31f);
        }
        else
        {
            ((PolygonShape2D)collider).Points = [new(0.1f, 0.7f), new(1.3f, -0.2f), new(2.9f, 0.45f), new(1.7f, 1.9f), new(-0.3f, 1.1f)];
        }
        for (var i = 0; i < 300; i++)
        {
            // Gives a value between -range and range: a draw of 0.75 with range 30 becomes 0.25 *
            // 2 * 30 = 15. Used for scales, it yields mirrored shapes as well.
            float Pick(float range) => ((float)random.NextDouble() - 0.5f) * 2f * range;
            // Every third round goes far out, where floats are coarse, every fifth is squeezed
            // almost flat in x, and every seventh is turned. Rounds 0, 105 and 210 combine all
            // three, so rounding differences between the two ways of building the box have a
            // chance to show.
            sceneObject.Transform.Position = new Vector3(Pick(i % 3 == 0 ? 20000f : 30f), Pick(500f), Pick(5f));
            sceneObject.Transform.LocalScale = new Vector3(Pick(i % 5 == 0 ? 1e-4f : 4f), Pick(4f), 1f);
            sceneObject.Transform.LocalAngles = new Vector3(0f, 0f, i % 7 == 0 ? Pick(180f) : 0f);
            collider.Offset = new Vector2(Pick(2f), Pick(2f));
            // The early box must be read before EnsureOutline runs; read afterwards, it could come
            // from the built outline and the comparison would prove nothing.
            collider.RefreshBounds();
            var (min, max) = (collider.BoundsMin, collider.BoundsMax);
            var bounds = collider.Bounds;
            collider.EnsureOutline();
            Assert.Equal(collider.Shape.Min, min);
            Assert.Equal(collider.Shape.Max, max);
            // The public box, read before the outline was built, is the built outline's too.
            var built = collider.Shape;
            // A 2D collider's public box has no depth: its z size is 0 and its centre lies at the
            // outline's z.
            Assert.Equal(new Bounds(new Vector3((built.Min + built.Max) * 0.5f, built.Z), new Vector3(built.Max - built.Min, 0f)), bounds);
        }
    }

    [Fact]
    public void TurnsAndMirrorsMoveTheOutlineInTheNextRayCastAndContactPass()
    {
        // A 4 x 1 trigger box shifted 3 along its object's x: it covers x 1..5 until turned or mirrored.
        var wall = new SceneObject("wall") { Layer = Layers.LayerNamed("Ground") };
        var outline = wall.AddComponent<BoxShape2D>();
        outline.Size = new Vector2(4f, 1f);
        outline.Offset = new Vector2(3f, 0f);
        outline.IsTrigger = true;
        // One probe for each place the shifted box can reach: x = 3 when straight, x = -3 when
        // mirrored or half turned, and y = 3 when it stands upright.
        var right = ProbeAt("right", new Vector2(3f, 0f));
        var left = ProbeAt("left", new Vector2(-3f, 0f));
        var above = ProbeAt("above", new Vector2(0f, 3f));
        // Angle, mirrored, then the probe it covers and the top its ray hits; straight and turned
        // alternate, so the cheap box and the built outline hand over both ways.
        (float Angle, bool Mirrored, SceneObject Covered, Vector2 Top)[] states =
        [
            (0f, false, right, new Vector2(3f, 0.5f)),
            (90f, false, above, new Vector2(0f, 5f)),
            (0f, true, left, new Vector2(-3f, 0.5f)),
            (180f, false, left, new Vector2(-3f, 0.5f)),
            (0f, false, right, new Vector2(3f, 0.5f)),
            (-90f, true, above, new Vector2(0f, 5f)),
        ];
        SceneObject[] probes = [right, left, above];
        for (var i = 0; i < states.Length; i++)
        {
            var (angle, mirrored, covered, top) = states[i];
            wall.Transform.LocalAngles = new Vector3(0f, 0f, angle);
            wall.Transform.LocalScale = new Vector3(mirrored ? -1f : 1f, 1f, 1f);
            // Odd states step before the rays and even states after them, so each state gets
            // exactly one step and both readers take turns at meeting the change first.
            if (i % 2 == 1)
            {
                _host.Step(PhysicsScene.Step);
            }
            foreach (var probe in probes)
            {
                // Casts from y = 20 down to y = -20 at the probe's x, well above the highest top
                // at 5. Only the wall is on Ground, so a hit means the wall covers that x.
                var origin = new Vector2(probe.Transform.Position.X, 20f);
                var hit = Space2D.CastRay(origin, -Vector2.UnitY, 40f, Layers.MaskOf("Ground"));
                Assert.True(ReferenceEquals(probe, covered) == hit, $"state {i}: ray over {probe.Name}");
                if (hit)
                {
                    Assert.Equal(top.Y, hit.Point.Y, 4);
                }
            }
            if (i % 2 == 0)
            {
                _host.Step(PhysicsScene.Step);
            }
            foreach (var probe in probes)
            {
                // Touching is asked only after the state's step, whichever branch ran it, because
                // the contacts are brought up to date there.
                var touching = Space2D.AreTouching(outline, probe.GetComponent<BoxShape2D>()!);
                Assert.True(ReferenceEquals(probe, covered) == touching, $"state {i}: contact with {probe.Name}");
            }
            Assert.Equal(top.X, outline.Bounds.Center.X, 4);
        }
    }

    [Fact]
    public void AnOutlineMovedUnderANewParentFollowsThatParentsLaterMoves()
    {
        var wall = PhysicsScene.Box("wall", Vector2.Zero, Vector2.One, "Ground");
        var carrier = new SceneObject("carrier");
        var mover = carrier.CreateChild("mover");
        Assert.True(RayDownAt(0f));

        wall.Transform.SetParent(mover.Transform);
        // Reads the outline again under its new parent, so there is a fresh cached value that the
        // carrier, two levels up, must make stale when it moves.
        Assert.True(RayDownAt(0f));
        carrier.Transform.Position = new Vector3(10f, 0f, 0f);

        Assert.False(RayDownAt(0f));
        Assert.True(RayDownAt(10f));
    }

    [Fact]
    public void WorldValuesFollowTheParentsAndTheInverseFollowsTheMatrix()
    {
        var parent = new SceneObject("parent");
        var child = parent.CreateChild("child");
        child.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        Assert.Equal(new Vector3(1f, 0f, 0f), child.Transform.Position);
        // Asks for the inverse mapping before the parent changes, so that an inverse kept from
        // here would give a wrong answer in the later check.
        Assert.Equal(new Vector3(0f, 0f, 0f), child.Transform.ToLocalPoint(new Vector3(1f, 0f, 0f)));

        parent.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        parent.Transform.LocalAngles = new Vector3(0f, 0f, 90f);
        parent.Transform.Position = new Vector3(5f, 0f, 0f);

        // The parent scales (1, 0) to (2, 0), turns it to (0, 2) and shifts it to (5, 2).
        AssertClose(new Vector3(5f, 2f, 0f), child.Transform.Position);
        AssertClose(Vector3.Zero, child.Transform.ToLocalPoint(new Vector3(5f, 2f, 0f)));
        child.Transform.Position = new Vector3(5f, 4f, 0f);
        // Setting a world position works backwards through the parent: (5, 4) less the shift is
        // (0, 4), turned back it is (4, 0), and divided by the scale it is (2, 0).
        AssertClose(new Vector3(2f, 0f, 0f), child.Transform.LocalPosition);

        child.Transform.SetParent(null);
        // Detaching keeps the world position, and from then on the former parent's moves must not
        // reach the child.
        AssertClose(new Vector3(5f, 4f, 0f), child.Transform.Position);
        parent.Transform.Position = Vector3.Zero;
        AssertClose(new Vector3(5f, 4f, 0f), child.Transform.Position);
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 3.25f, -7.5f, 0f)]
    [InlineData(-1f, 0.37f, 1f, -0f, 1e-30f, -0f)]
    [InlineData(2.5e-4f, -3f, 7f, 1.7e30f, -123456.79f, 0.1f)]
    [InlineData(0f, 1f, 1f, 1f, 1f, 1f)]
    public void AnUnturnedMatrixIsTheProductOfScaleTurnAndShiftToTheBit(float sx, float sy, float sz, float x, float y, float z)
    {
        // Outlines and their early boxes are built from this matrix; replays must see the same numbers as before.
        var sceneObject = new SceneObject("piece");
        var scale = new Vector3(sx, sy, sz);
        var position = new Vector3(x, y, z);
        sceneObject.Transform.LocalScale = scale;
        sceneObject.Transform.LocalPosition = position;
        // Row vectors make the left factor act first: scale, then turn, then shift. The identity
        // turn stays in the product because its multiplications and additions can affect the
        // result, for instance the sign of a zero.
        var expected = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(Quaternion.Identity) * Matrix4x4.CreateTranslation(position);
        var actual = sceneObject.Transform.LocalToWorld;
        for (var row = 0; row < 4; row++)
        {
            for (var column = 0; column < 4; column++)
            {
                // Compares bit patterns because an ordinary float comparison treats 0 and -0 as
                // equal.
                Assert.Equal(BitConverter.SingleToInt32Bits(expected[row, column]), BitConverter.SingleToInt32Bits(actual[row, column]));
            }
        }
    }

    /// <summary>
    /// The tolerance covers the rounding of a 90 degree turn. A NaN distance fails as well, since
    /// it is not less than anything.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Every change leaves the wall over x = 10; only a widened wall still covers x = 0.
    /// </summary>
    private void AssertRaysFollow(bool widened)
    {
        Assert.Equal(widened, RayDownAt(0f));
        Assert.True(RayDownAt(10f));
    }

    /// <summary>
    /// Expects a cleared journal and runs one step. A widened wall never leaves the origin probe,
    /// so only a new contact at x = 10 is reported; a carried wall also ends the old one.
    /// </summary>
    private void AssertContactsFollow(bool widened)
    {
        _host.Step(PhysicsScene.Step);
        _journal.Sort(StringComparer.Ordinal);
        Assert.Equal(widened ? ["atTen:trigger-begin:wall"] : ["atOrigin:trigger-end:wall", "atTen:trigger-begin:wall"], _journal);
    }

    /// <summary>
    /// Casts from y = 5 to y = -5 and also checks the height of a hit: the callers' walls all keep
    /// their top at 0.5, so another height means a wrong outline.
    /// </summary>
    private static bool RayDownAt(float x)
    {
        var hit = Space2D.CastRay(new Vector2(x, 5f), -Vector2.UnitY, 10f, Layers.MaskOf("Ground"));
        if (hit)
        {
            Assert.Equal(0.5f, hit.Point.Y, 4);
        }
        return hit;
    }

    /// <summary>
    /// Adds no contact log, since its caller asks for touching directly instead of reading the
    /// journal.
    /// </summary>
    private static SceneObject ProbeAt(string name, Vector2 at)
    {
        var probe = PhysicsScene.Box(name, at, new Vector2(0.2f, 0.2f), "Player");
        probe.WithBody(BodyKind2D.Kinematic);
        return probe;
    }

    private void Probe(string name, float x)
    {
        var probe = PhysicsScene.Box(name, new Vector2(x, 0f), new Vector2(0.2f, 0.2f), "Player");
        probe.WithBody(BodyKind2D.Kinematic);
        probe.Log(_journal, name);
    }
}
