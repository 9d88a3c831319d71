/*
 * Plays single characters in a minimal level built by hand. The template helpers put together a
 * body with its controller, and Start places it in a scene with the managers and returns the
 * character that the level created from it. The tests call the character's action methods
 * directly, advance time and read its position, velocity and state, with the level and game
 * managers kept in fields for starting the run and checking its outcome. The penguin test needs no
 * level: it places one pooled piece and fires its spawn event itself.
 */
using System.Numerics;
using Orvanta.Engine.Geometry;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Physics;
using Orvanta.Engine.Rendering;
using Orvanta.Game.Core;
using Orvanta.Game.World.Characters;
using Orvanta.Game.World.Pools;
using Orvanta.Game.World.Scenery;
using Orvanta.Game.World.Touch;

namespace Orvanta.Game.Tests.World;

public sealed class CharacterTests : IDisposable
{
    private readonly GameTestHost _host = new();
    /// <summary>
    /// Null until Start has run, like the level field below.
    /// </summary>
    private GameManager _game = null!;
    private OrvantaLevelManager _level = null!;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The template must carry a T, or the cast at the end fails. What the optional action builds
    /// is there before the first frame, together with the level.
    /// </summary>
    private T Start<T>(SceneObject template, Vector3? levelAt = null, Action? more = null)
        where T : PlayableCharacter
    {
        _host.Build(() =>
        {
            var managers = new SceneObject("Managers");
            _game = managers.AddComponent<GameManager>();
            // With a single life, one death ends the game, which the ground test relies on.
            _game.TotalLives = 1;
            managers.AddComponent<InputManager>();
            var levelObject = new SceneObject("Level");
            levelObject.Transform.Position = levelAt ?? Vector3.Zero;
            _level = levelObject.AddComponent<OrvantaLevelManager>();
            _level.PlayableCharacters = [template];
            // The steering limits are derived from this 40-unit width, so changing it changes the
            // numbers expected there.
            _level.DeathBounds = new Bounds(Vector3.Zero, new Vector3(40f, 20f, 10f));
            _level.PointsPerSecond = 0f;
            more?.Invoke();
        });
        // The level creates the character in its first frame; the character's own first frame follows.
        _host.Step(2);
        return (T)_level.CurrentPlayableCharacters[0];
    }

    /// <summary>
    /// The picture sits on a child, so a test has to search the children for it. Gravity can be
    /// switched off for characters that do not fall.
    /// </summary>
    private static SceneObject Body(string name, float gravity = 1f)
    {
        var template = SceneObject.CreateTemplate(name);
        template.Layer = Layers.LayerNamed("Player");
        template.AddComponent<Body2D>().GravityScale = gravity;
        template.AddComponent<BoxShape2D>().Size = new Vector2(1f, 0.5f);
        template.AddComponent<RigidbodyInterface>();
        template.CreateChild("Model").AddComponent<SpriteDrawer>().Size = new Vector2(1.2f, 0.8f);
        return template;
    }

    private static SceneObject FlappyTemplate<T>(float cooldown = 0.2f)
        where T : Flappy, new()
    {
        var template = Body(typeof(T).Name);
        var flappy = template.AddComponent<T>();
        // A flap turns this force into a vertical speed of 6, which the cooldown test reads back.
        flappy.FlapForce = new Vector3(0f, 6f, 0f);
        flappy.CooldownBetweenFlaps = cooldown;
        flappy.ShouldResetPosition = false;
        return template;
    }

    /// <summary>
    /// The box is 2 high and its centre lies 1 below the wanted top: a top of -1.5 puts the centre
    /// at -2.5.
    /// </summary>
    private static void Ground(float top)
    {
        var ground = new SceneObject("Ground") { Layer = Layers.LayerNamed("Ground") };
        ground.Transform.Position = new Vector3(0f, top - 1f, 0f);
        ground.AddComponent<BoxShape2D>().Size = new Vector2(60f, 2f);
    }

    [Fact]
    public void TwoPressesCloserThanTheCooldownGiveOneFlap()
    {
        var flappy = Start<Flappy>(FlappyTemplate<Flappy>(cooldown: 0.2f));
        _level.LevelStart();
        _host.Step();

        flappy.MainActionStart();
        // Read before another frame runs, so gravity has not yet taken anything off the flap's
        // speed.
        Assert.Equal(6f, flappy.GetComponent<Body2D>()!.Velocity.Y, 3);
        _host.Host.StepSeconds(0.1f);
        flappy.MainActionStart();
        Assert.Equal(1, flappy.Flaps);

        // 0.1 s after the first flap the press is ignored. Now 0.25 s have passed, more than the
        // 0.2 s cooldown, and the next press counts.
        _host.Host.StepSeconds(0.15f);
        flappy.MainActionStart();
        Assert.Equal(2, flappy.Flaps);
    }

    [Fact]
    public void APressBeforeTheGameStartsDoesNothingAndTheFlappyHangsStillUntilGameStart()
    {
        var flappy = Start<Flappy>(FlappyTemplate<Flappy>());
        var body = flappy.GetComponent<Body2D>()!;

        flappy.MainActionStart();
        _host.Host.StepSeconds(1f);

        Assert.Equal(0, flappy.Flaps);
        // The body is kinematic until the level starts, which keeps gravity from pulling it down
        // during the wait.
        Assert.True(body.IsKinematic);
        Assert.Equal(0f, flappy.Transform.Position.Y, 4);

        _level.LevelStart();
        _host.Host.StepSeconds(0.5f);

        Assert.False(body.IsKinematic);
        Assert.True(flappy.Transform.Position.Y < -0.5f);
    }

    [Fact]
    public void TheDragonsFirstPressStartsTheRunWithoutAFlap()
    {
        var dragon = Start<Dragon>(FlappyTemplate<Dragon>());

        dragon.MainActionStart();

        Assert.Equal(GameStatus.GameInProgress, _game.Status);
        // The press is used up by starting the run. Counting it as a flap too would throw the
        // dragon upward at once.
        Assert.Equal(0, dragon.Flaps);
        Assert.False(dragon.GetComponent<Body2D>()!.IsKinematic);
    }

    [Fact]
    public void TouchingGroundWhileStillImmuneKillsTheDragon()
    {
        var dragon = Start<Dragon>(FlappyTemplate<Dragon>(), more: () => Ground(-1.5f));
        Assert.True(dragon.Immune);
        // The collider is off during immunity, so the death below cannot come from this collider's
        // contact. The ground has to be noticed in another way.
        Assert.False(dragon.GetComponent<Collider2D>()!.Enabled);

        dragon.MainActionStart();
        _host.Host.StepSeconds(1f);

        Assert.Empty(_level.CurrentPlayableCharacters);
        Assert.Equal(GameStatus.GameOver, _game.Status);
    }

    [Fact]
    public void TheDragonFlickersAndIsImmuneForThreeAndAHalfSeconds()
    {
        var dragon = Start<Dragon>(FlappyTemplate<Dragon>());
        var sprite = dragon.SceneObject.GetComponentInChildren<SpriteDrawer>()!;
        var faded = 0;
        for (var frame = 0; frame < 200; frame++)
        {
            faded += sprite.Color.A < 1f ? 1 : 0;
            _host.Step();
        }
        // About half of the 200 frames must be faded. This rules out a sprite that stays faded
        // throughout as well as one that hardly blinks.
        Assert.InRange(faded, 80, 120);
        Assert.True(dragon.Immune);

        // 200 frames are 3.33 s. Another 0.2 s, with the two frames spent in Start, passes the 3.5
        // s mark.
        _host.Host.StepSeconds(0.2f);

        Assert.False(dragon.Immune);
        Assert.True(dragon.GetComponent<Collider2D>()!.Enabled);
        Assert.Equal(1f, sprite.Color.A);
    }

    private static SceneObject AlbatrossTemplate(float inertia, float speed = 5f)
    {
        var template = Body("Albatross", gravity: 0f);
        var bird = template.AddComponent<AlbatrossController>();
        bird.MovementInertia = inertia;
        bird.MoveSpeed = speed;
        bird.ShouldResetPosition = false;
        return template;
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 1f / 30f)]
    public void TheSteeringInputFollowsTheZonesThroughItsInertia(float inertia, float afterOneFrame)
    {
        // Without inertia the input jumps to 1. Otherwise it moves by frame time over inertia: (1
        // / 60) / 0.5 = 1 / 30 in the first frame.
        var bird = Start<AlbatrossController>(AlbatrossTemplate(inertia));

        bird.RightStart();
        _host.Step();

        Assert.Equal(afterOneFrame, bird.CurrentMovement, 4);
    }

    [Fact]
    public void SteeringStaysInsideTheDeathBoundsLessTheMarginAroundTheLevel()
    {
        var bird = Start<AlbatrossController>(AlbatrossTemplate(0f, speed: 60f), levelAt: new Vector3(2f, 0f, 0f));
        // Half of the 40-unit bounds is 20, and a margin of 10 leaves 10 on each side. Around the
        // level at x = 2 this gives -8 and 12.
        Assert.Equal(-8f, bird.MinimumBound, 3);
        Assert.Equal(12f, bird.MaximumBound, 3);

        bird.RightStart();
        // At 60 units a second the bird would cover 120 units in this time, so only the limit can
        // stop it at 12.
        _host.Host.StepSeconds(2f);
        Assert.Equal(12f, bird.Transform.Position.X, 3);

        bird.RightEnd();
        bird.LeftStart();
        _host.Host.StepSeconds(2f);
        Assert.Equal(-8f, bird.Transform.Position.X, 3);
    }

    [Fact]
    public void ADirectionPressClearsTheOtherAndAReleaseClearsOnlyItsOwn()
    {
        var bird = Start<AlbatrossController>(AlbatrossTemplate(0f));

        // Both directions are pressed and neither is released. If the second press did not clear
        // the first, they could cancel out.
        bird.LeftStart();
        bird.RightStart();
        _host.Step();
        Assert.Equal(1f, bird.CurrentMovement);

        // Letting go of the direction that was already replaced must not stop the movement to the
        // right.
        bird.LeftEnd();
        _host.Step();
        Assert.Equal(1f, bird.CurrentMovement);

        bird.RightEnd();
        _host.Step();
        Assert.Equal(0f, bird.CurrentMovement);
    }

    [Fact]
    public void TheAlbatrossWaitsAtItsStartHeightAndBobsOneUnitAroundItOnceTheRunStarts()
    {
        var bird = Start<AlbatrossController>(AlbatrossTemplate(0f));
        _host.Step();
        // Compared exactly, since no swell at all may be added before the run starts.
        Assert.Equal(0f, bird.Transform.Position.Y);
        // The swell starts with the run, so every run's bird starts it alike.
        bird.OnRunStarted();
        var low = float.MaxValue;
        var high = float.MinValue;
        for (var frame = 0; frame < 240; frame++)
        {
            _host.Step();
            low = MathF.Min(low, bird.Transform.Position.Y);
            high = MathF.Max(high, bird.Transform.Position.Y);
        }
        // The extremes are sampled once a frame and can miss the true peak slightly, hence the
        // 0.05 of room on the inner side.
        Assert.InRange(low, -1.001f, -0.95f);
        Assert.InRange(high, 0.95f, 1.001f);
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    [InlineData(-1f, false)]
    public void APenguinAboveTheMiddleHangsFromTheTopAndOtherwiseStandsAtTheBottom(float spawnY, bool hangs)
    {
        FlappyCloudPenguin penguin = null!;
        _host.Build(() =>
        {
            var piece = new SceneObject("Penguin");
            piece.AddComponent<BoxShape2D>().Size = new Vector2(2f, 4f);
            piece.AddComponent<PoolableObject>().BoundsBasedOn = WaysToDetermineBounds.Collider2D;
            piece.CreateChild("Body").AddComponent<SpriteDrawer>().Size = new Vector2(2f, 4f);
            penguin = piece.AddComponent<FlappyCloudPenguin>();
            penguin.SkyBottomY = -4f;
            penguin.SkyTopY = 4f;
        });
        _host.Step();
        // The depth may differ from spawn to spawn, so several are tried against the allowed
        // range.
        for (var spawn = 0; spawn < 20; spawn++)
        {
            penguin.Transform.Position = new Vector3(3f, spawnY, 5f);
            // Fires the event by hand after placing the piece, since the penguin takes its side
            // from the height at which it was spawned.
            penguin.GetComponent<PoolableObject>()!.TriggerOnSpawnComplete();

            var at = penguin.Transform.Position;
            Assert.Equal(3f, at.X);
            // The piece was placed at a depth of 5, so its Z has to be reset while X stays as it
            // was.
            Assert.Equal(0f, at.Z);
            Assert.Equal(hangs ? -1f : 1f, penguin.Transform.LocalScale.Y);
            // 4 units tall: between 1 and 2 units reach into the sky past the edge.
            var reach = hangs ? 4f - (at.Y - 2f) : at.Y + 2f - -4f;
            // A hanging penguin centred at 5 has its lower edge at 3 and reaches 1 unit in;
            // centred at 4 it reaches 2. A standing one mirrors this at -5 and -4.
            Assert.InRange(reach, 1f, 2f);
        }
    }
}
