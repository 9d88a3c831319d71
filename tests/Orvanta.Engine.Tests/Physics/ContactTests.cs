/*
 * Checks which objects hear contact begin and end hooks, how often and in what order, as colliders
 * meet, part, switch off or gain a body. Tests place boxes with PhysicsScene, attach ContactLog
 * components, advance the host in fixed steps and compare the journal with the expected lines.
 * Creation order matters: of two objects in contact, the one created first hears it first. An
 * object that has become inactive gets no end hook, while the side that stays does.
 */
using System.Numerics;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Physics;

namespace Orvanta.Engine.Tests.Physics;

public sealed class ContactTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Shared by the logs of a test, so list order is delivery order across objects.
    /// </summary>
    private readonly List<string> _journal = [];

    public void Dispose() => _host.Dispose();

    private void Steps(int count) => _host.StepFrames(count, PhysicsScene.Step);

    /// <summary>A kinematic player moving right at 10 units/s from x = -3.1 through a 1×1 trigger coin at the origin: touching in steps 11 to 20.</summary>
    private (SceneObject Player, SceneObject Coin) PlayerThroughCoin()
    {
        // At 0.2 units per step the player stands at -1.1 after step 10, -0.9 after 11, 0.9 after
        // 20 and 1.1 after 21. Two boxes of width 1 overlap while their centres are less than 1
        // apart, so starting at -3.1 keeps the borders clear of rounding. The player is created
        // before the coin, which puts its entries first.
        var player = PhysicsScene.Box("player", new Vector2(-3.1f, 0f), Vector2.One, "Player");
        player.WithBody(BodyKind2D.Kinematic).Velocity = new Vector2(10f, 0f);
        player.Log(_journal, "p");
        var coin = PhysicsScene.Box("coin", Vector2.Zero, Vector2.One, "Pickup", trigger: true);
        coin.Log(_journal, "c");
        return (player, coin);
    }

    [Fact]
    public void TriggerBeginAndEndReachBothObjectsOnceEach()
    {
        PlayerThroughCoin();

        Steps(10);
        Assert.Empty(_journal);
        // Step 11 brings the first overlap and step 21 the first gap. The checks after 10 and 20
        // show that nothing comes early and that staying in contact adds no entries.
        Steps(1);
        Assert.Equal(["p:trigger-begin:coin", "c:trigger-begin:player"], _journal);
        Steps(9);
        Assert.Equal(2, _journal.Count);
        Steps(1);
        Assert.Equal(["p:trigger-begin:coin", "c:trigger-begin:player", "p:trigger-end:coin", "c:trigger-end:player"], _journal);
        Steps(20);
        Assert.Equal(4, _journal.Count);
    }

    [Theory]
    [InlineData("destroy coin")]
    [InlineData("deactivate coin")]
    [InlineData("disable coin collider")]
    [InlineData("destroy player")]
    [InlineData("deactivate player parent")]
    public void ContactEndsOnceWhenEitherSideLeaves(string how)
    {
        var parent = new SceneObject("parent");
        var (player, coin) = PlayerThroughCoin();
        // The player hangs under a parent so that one case can switch it off from above. After
        // twelve steps the pair is touching and both begins are in the journal.
        player.Transform.SetParent(parent.Transform);
        Steps(12);
        Assert.Equal(2, _journal.Count);

        switch (how)
        {
            case "destroy coin":
                EngineObject.Destroy(coin);
                break;
            case "deactivate coin":
                coin.SetActive(false);
                break;
            case "disable coin collider":
                coin.GetComponent<BoxShape2D>()!.Enabled = false;
                break;
            case "destroy player":
                EngineObject.Destroy(player);
                break;
            case "deactivate player parent":
                parent.SetActive(false);
                break;
        }
        // Thirty more steps carry a player that is still there far past the coin, so an end sent
        // again on parting would show up in the count.
        Steps(30);

        var leaving = how.Contains("coin") ? "c" : "p";
        var staying = leaving == "c" ? "p" : "c";
        var other = staying == "p" ? "coin" : "player";
        Assert.Contains($"{staying}:trigger-end:{other}", _journal);
        // Disabling only the collider leaves the coin's object active, so it hears its own end as
        // the fourth entry. In the other cases the leaving object is destroyed or inactive, and
        // only the staying side adds a third.
        if (how == "disable coin collider")
        {
            Assert.Equal("c:trigger-end:player", _journal[3]);
        }
        else
        {
            Assert.Equal(3, _journal.Count);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PickupThatSwitchesItselfOffInItsBeginHookEndsTheContactOnceAndTheOtherSideStillHearsTheBegin(bool coinFirst)
    {
        // Created ahead of the player, this box hears the contact before it does. It then takes
        // the place of the helper's coin, which is destroyed below.
        var early = coinFirst ? PhysicsScene.Box("early", new Vector2(20f, 0f), Vector2.One, "Pickup", trigger: true) : null;
        var (player, coin) = PlayerThroughCoin();
        if (early is not null)
        {
            coin = early;
            coin.Transform.Position = Vector3.Zero;
            coin.Log(_journal, "c");
            EngineObject.Destroy(_host.Runtime.Scenes.FindObject("coin"));
        }
        // The coin switches itself off inside its own begin hook. With coinFirst that happens
        // before the player is told, yet the player must still hear the begin and then one end;
        // the inactive coin gets no end.
        coin.GetComponent<ContactLog>()!.OnTriggerBegin = log => log.SceneObject.SetActive(false);

        Steps(40);

        var begins = coinFirst ? new[] { "c:trigger-begin:player", "p:trigger-begin:early" } : ["p:trigger-begin:coin", "c:trigger-begin:player"];
        Assert.Equal([.. begins, $"p:trigger-end:{coin.Name}"], _journal);
        Assert.NotNull(player);
        // The pair must also be gone from the simulation, not just silent.
        Assert.Equal(0, _host.Runtime.Space2D.ContactCount);
    }

    [Fact]
    public void ASideThatLeavesBeforeItsBeginIsDeliveredGetsNeitherBeginNorEnd()
    {
        var player = PhysicsScene.Box("player", Vector2.Zero, Vector2.One, "Player");
        player.WithBody(BodyKind2D.Kinematic);
        var playerLog = player.Log(_journal, "p");
        var first = PhysicsScene.Box("a", new Vector2(-0.5f, 0f), Vector2.One, trigger: true);
        var second = PhysicsScene.Box("b", new Vector2(0.5f, 0f), Vector2.One, trigger: true);
        first.Log(_journal, "a");
        second.Log(_journal, "b");
        // The player hears about a first and switches both boxes off. That is before a gets its
        // own begin and before the pair with b is delivered, so neither box writes anything, and
        // the player, told only about a, gets an end only for a.
        playerLog.OnTriggerBegin = _ =>
        {
            first.SetActive(false);
            second.SetActive(false);
        };

        Steps(3);

        Assert.Equal(["p:trigger-begin:a", "p:trigger-end:a"], _journal);
    }

    [Fact]
    public void SolidContactsReportCollisionBeginAndEndWithNormalAndRelativeVelocity()
    {
        var ground = PhysicsScene.Box("ground", new Vector2(0f, -0.5f), new Vector2(10f, 1f), "Ground");
        var groundLog = ground.Log(_journal, "g");
        var box = PhysicsScene.Box("box", new Vector2(0f, 0.6f), Vector2.One);
        var body = box.WithBody();
        var boxLog = box.Log(_journal, "b");

        // The box starts 0.1 above the ground and lands after about seven steps, so twenty cover
        // the landing.
        Steps(20);
        Assert.Equal(["g:collision-begin:box", "b:collision-begin:ground"], _journal);
        var hit = boxLog.Collisions[0];
        // Each side sees the contact from its own end: the normal points from the other object
        // toward the receiver, up for the box and down for the ground. The relative velocity is
        // the other's minus one's own, so the falling box reads a positive Y.
        Assert.Equal(Vector2.UnitY, hit.Normal);
        Assert.Same(ground.GetComponent<BoxShape2D>(), hit.Collider);
        Assert.Same(box.GetComponent<BoxShape2D>(), hit.OwnCollider);
        Assert.True(hit.RelativeVelocity.Y > 0f);
        Assert.Equal(-Vector2.UnitY, groundLog.Collisions[0].Normal);
        Assert.Equal(-hit.RelativeVelocity, groundLog.Collisions[0].RelativeVelocity);

        // At 20 units/s, 0.1 s lifts the box nearly 2 units, enough to part the two.
        body.Velocity = new Vector2(0f, 20f);
        Steps(5);
        Assert.Equal(["g:collision-begin:box", "b:collision-begin:ground", "g:collision-end:box", "b:collision-end:ground"], _journal);
    }

    /// <summary>
    /// A null kind means no body. The boxes overlap by half a unit from the start; even a static
    /// body on one side is enough for a report, while two bare colliders are ignored.
    /// </summary>
    [Theory]
    [InlineData(BodyKind2D.Kinematic, null, true)]
    [InlineData(BodyKind2D.Kinematic, BodyKind2D.Kinematic, true)]
    [InlineData(BodyKind2D.Static, null, true)]
    [InlineData(BodyKind2D.Dynamic, BodyKind2D.Static, true)]
    [InlineData(null, null, false)]
    public void AContactNeedsABodyOnAtLeastOneSide(BodyKind2D? first, BodyKind2D? second, bool reported)
    {
        var a = PhysicsScene.Box("a", Vector2.Zero, Vector2.One);
        var b = PhysicsScene.Box("b", new Vector2(0.5f, 0f), Vector2.One);
        if (first is { } firstType)
        {
            a.WithBody(firstType, gravityScale: 0f);
        }
        if (second is { } secondType)
        {
            b.WithBody(secondType, gravityScale: 0f);
        }
        a.Log(_journal, "a");

        Steps(2);

        Assert.Equal(reported ? ["a:collision-begin:b"] : [], _journal);
        Assert.Equal(0.5f, b.Transform.Position.X);
        // Only the dynamic body gives way: pushed out by the full overlap of 0.5, it ends at -0.5.
        // In the other cases neither box moves.
        Assert.Equal(first == BodyKind2D.Dynamic ? -0.5f : 0f, a.Transform.Position.X, 4);
    }

    [Fact]
    public void ReenablingAColliderThatStillOverlapsEndsThenBeginsAgain()
    {
        var (player, _) = PlayerThroughCoin();
        // Parks the player on the coin, so the overlap lasts and an end can come only from the
        // switching below.
        player.GetComponent<Body2D>()!.Velocity = Vector2.Zero;
        player.Transform.Position = Vector3.Zero;
        Steps(1);
        var collider = player.GetComponent<BoxShape2D>()!;

        // No step runs between off and on. The step afterwards must still report an end before the
        // new begin, rather than treat the contact as unbroken.
        collider.Enabled = false;
        collider.Enabled = true;
        Steps(1);

        Assert.Equal(
            ["p:trigger-begin:coin", "c:trigger-begin:player", "p:trigger-end:coin", "c:trigger-end:player", "p:trigger-begin:coin", "c:trigger-begin:player"],
            _journal);
    }

    [Fact]
    public void ContactsAreDeliveredToTheBodysObjectWhenTheColliderSitsOnAChild()
    {
        // The body sits on the parent, the collider on the child. Both objects hear the contact,
        // while the wall is told about hull, the object that owns the collider. The entries are
        // sorted before comparing, so their delivery order isn't tested here.
        var vehicle = new SceneObject("vehicle");
        vehicle.WithBody(BodyKind2D.Kinematic);
        vehicle.Log(_journal, "v");
        var hull = vehicle.CreateChild("hull");
        hull.AddComponent<BoxShape2D>();
        hull.Log(_journal, "h");
        PhysicsScene.Box("wall", new Vector2(0.5f, 0f), Vector2.One).Log(_journal, "w");

        Steps(1);

        Assert.Equal(["h:collision-begin:wall", "v:collision-begin:wall", "w:collision-begin:hull"], _journal.Order().ToList());
        Assert.Same(vehicle.GetComponent<Body2D>(), hull.GetComponent<BoxShape2D>()!.AttachedBody);
    }

    [Theory]
    [InlineData("body added to the parent")]
    [InlineData("moved under a parent with a body")]
    [InlineData("body switched on")]
    public void ABodyThatReachesAColliderBetweenStepsCarriesItIntoContacts(string how)
    {
        // Two overlapping colliders without a body never meet; once one has a body (found up its parents) they do.
        var holder = new SceneObject("holder");
        var carrier = new SceneObject("carrier");
        var carrierBody = carrier.WithBody(BodyKind2D.Kinematic);
        // In the move case hull starts without a parent; in the others it sits under holder, which
        // has no active body yet. The carrier has a body but no collider, so it makes no contact
        // of its own.
        var hull = how == "moved under a parent with a body" ? new SceneObject("hull") : holder.CreateChild("hull");
        hull.AddComponent<BoxShape2D>();
        hull.Log(_journal, "h");
        PhysicsScene.Box("wall", new Vector2(0.5f, 0f), Vector2.One);
        Body2D? late = null;
        if (how == "body switched on")
        {
            late = holder.WithBody(BodyKind2D.Kinematic);
            // Switched off before the first step, so the two steps below run with no body that
            // counts for hull.
            late.Enabled = false;
        }
        Steps(2);
        Assert.Empty(_journal);

        switch (how)
        {
            case "body added to the parent":
                holder.WithBody(BodyKind2D.Kinematic);
                break;
            case "moved under a parent with a body":
                hull.Transform.SetParent(carrier.Transform);
                break;
            default:
                late!.Enabled = true;
                break;
        }
        Steps(1);
        Assert.Equal(["h:collision-begin:wall"], _journal);
        // AttachedBody must be the body found through the parents: the carrier's in the move case,
        // the holder's in the other two.
        Assert.Same(how == "moved under a parent with a body" ? carrierBody : holder.GetComponent<Body2D>(), hull.GetComponent<BoxShape2D>()!.AttachedBody);

        // And when the body goes away again, the pair no longer counts.
        var body = hull.GetComponent<BoxShape2D>()!.AttachedBody!;
        // The colliders still overlap and hull stays active, so the end comes from the loss of the
        // body alone, and hull hears it.
        body.Enabled = false;
        Steps(1);
        Assert.Equal(["h:collision-begin:wall", "h:collision-end:wall"], _journal);
    }

    [Fact]
    public void IgnoredLayerPairsNeitherReportNorPush()
    {
        // The pair has no order: it is set as Player, Ground and reads back as Ground, Player.
        Space2D.SetLayersIgnored(Layers.LayerNamed("Player"), Layers.LayerNamed("Ground"));
        Assert.True(Space2D.AreLayersIgnored(Layers.LayerNamed("Ground"), Layers.LayerNamed("Player")));
        PhysicsScene.Box("ground", new Vector2(0f, -0.5f), new Vector2(10f, 1f), "Ground").Log(_journal, "g");
        var player = PhysicsScene.Box("player", new Vector2(0f, 0.5f), Vector2.One, "Player");
        player.WithBody();
        // The rock lies inside the ground on another layer. It shows that only the ignored pair is
        // dropped, since the falling player still triggers it. Rock and ground both lack a body,
        // so they don't report each other.
        var rock = PhysicsScene.Box("rock", new Vector2(0f, -0.5f), Vector2.One, "Obstacle", trigger: true);
        rock.Log(_journal, "r");

        // In 25 steps free fall covers 9.81 * 0.0004 * 325, about 1.28, which takes the player
        // from 0.5 to -0.78. It has sunk into the ground but still overlaps the rock, so no end is
        // expected.
        Steps(25);

        Assert.Equal(["r:trigger-begin:player"], _journal);
        Assert.True(player.Transform.Position.Y < -0.5f);

        Space2D.SetLayersIgnored(Layers.LayerNamed("Player"), Layers.LayerNamed("Ground"), false);
        Assert.False(Space2D.AreLayersIgnored(Layers.LayerNamed("Player"), Layers.LayerNamed("Ground")));
        Assert.Throws<ArgumentOutOfRangeException>(() => Space2D.SetLayersIgnored(32, 0));
    }

    [Fact]
    public void OnlyOverridingBehavioursAreMarkedForContactHooks()
    {
        // The flags follow what a component's class overrides: ContactLog overrides the hooks
        // asked for here, Body2D none of them.
        var log = new SceneObject("log").AddComponent<ContactLog>();
        var body = log.SceneObject.AddComponent<Body2D>();

        Assert.True(log.Hooks.HasTriggerBegin2D && log.Hooks.HasCollisionEnd3D);
        Assert.False(body.Hooks.HasTriggerBegin2D || body.Hooks.HasCollisionBegin2D || body.Hooks.HasTriggerEnd3D);
    }

    [Fact]
    public void AFailingHookIsReportedAndTheOtherSideStillHearsTheContact()
    {
        // The objects made from here on belong to this newer host, so it is the one to step, not
        // _host. With ThrowOnHookFailure off, the exception goes to ErrorReported instead of
        // ending StepFrames.
        using var host = new HeadlessHost(new RuntimeOptions { ThrowOnHookFailure = false });
        var errors = new List<string>();
        host.Runtime.ErrorReported += (message, _) => errors.Add(message);
        var player = PhysicsScene.Box("player", Vector2.Zero, Vector2.One);
        player.WithBody(BodyKind2D.Kinematic);
        player.Log(_journal, "p").OnTriggerBegin = _ => throw new InvalidOperationException("boom");
        PhysicsScene.Box("coin", Vector2.Zero, Vector2.One, trigger: true).Log(_journal, "c");

        host.StepFrames(2, PhysicsScene.Step);

        Assert.Contains("c:trigger-begin:player", _journal);
        // The begin is sent once, not in each frame of overlap, so two frames give a single error.
        Assert.Single(errors, e => e.Contains("boom", StringComparison.Ordinal));
    }
}
