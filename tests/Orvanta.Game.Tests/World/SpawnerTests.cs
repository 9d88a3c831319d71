/*
 * Checks how a distance spawner chains pooled pieces, how pieces are recycled at game over and how
 * fast they move. Spawner() builds a scene with fixed gaps and a fixed pooling order, so positions
 * can be calculated exactly. Tests then set the status to GameInProgress, step until the wanted
 * pieces are active and look them up by index in the pool.
 */
using System.Numerics;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Physics;
using Orvanta.Game.Core;
using Orvanta.Game.World.Pools;
using Orvanta.Game.World.Spawning;

namespace Orvanta.Game.Tests.World;

public sealed class SpawnerTests : IDisposable
{
    private readonly RunFixture _run = new();

    public void Dispose() => _run.Dispose();

    private static SceneObject Piece(string name, float width, bool cave)
    {
        var piece = SceneObject.CreateTemplate(name);
        piece.AddComponent<BoxShape2D>().Size = new Vector2(width, 1f);
        piece.AddComponent<PoolableObject>().BoundsBasedOn = WaysToDetermineBounds.Collider2D;
        piece.AddComponent<MovingObject>().Speed = 10f;
        // The two recyclers differ in how they react to a game over, so this choice decides
        // whether a piece lingers or goes at once.
        if (cave)
        {
            piece.AddComponent<OutOfBoundsRecycleCave>();
        }
        else
        {
            piece.AddComponent<OutOfBoundsRecycle>();
        }
        return piece;
    }

    /// <summary>
    /// Builds its own game and level managers, so tests reach them through Instance and not through
    /// the fixture's Game and Level.
    /// </summary>
    private (DistanceSpawner Spawner, MultipleObjectPooler Pooler) Spawner(params (string Name, float Width, bool Cave)[] pieces)
    {
        DistanceSpawner spawner = null!;
        MultipleObjectPooler pooler = null!;
        _run.Host.Build(() =>
        {
            var holder = new SceneObject("Spawner");
            holder.Transform.Position = new Vector3(10f, 0f, 0f);
            pooler = holder.AddComponent<MultipleObjectPooler>();
            // Original order takes the entries in turn although each has three copies: index 0 is
            // the first piece named and index 1 the second.
            pooler.PoolingMethod = PoolingMethods.OriginalOrder;
            foreach (var (name, width, cave) in pieces)
            {
                pooler.Poolc.Add(new MultipleObjectPoolerObject { ScenobjToPool = Piece(name, width, cave), PoolSize = 3 });
            }
            spawner = holder.AddComponent<DistanceSpawner>();
            // Equal minimum and maximum gaps leave nothing to chance: the first piece appears at
            // 10 + 0.5 on X and at 1 on Y and Z.
            spawner.MinimumGap = new Vector3(0.5f, 1f, 1f);
            spawner.MaximumGap = new Vector3(0.5f, 1f, 1f);
            new SceneObject("Managers").AddComponent<GameManager>();
            var level = new SceneObject("Level").AddComponent<LevelManager>();
            level.RecycleBounds = new Orvanta.Engine.Geometry.Bounds(Vector3.Zero, new Vector3(40f, 20f, 10f));
            // Without acceleration the level speed stays constant while the pieces travel.
            level.SpeedAcceleration = 0f;
        });
        _run.Step();
        return (spawner, pooler);
    }

    [Fact]
    public void AFreshChainStartsAtTheSpawnerPlusTheGapAndLaterPiecesTouchEdgeToEdge()
    {
        var (_, pooler) = Spawner(("Wide", 4f, false), ("Narrow", 2f, false));
        GameManager.Instance!.SetStatus(GameStatus.GameInProgress);

        _run.Step();
        var first = pooler.PooledScenobjs[0];
        // Spawned at 10.5, then moved for the frame it appeared in.
        Assert.Equal(10.5f - (10f / 60f), first.Transform.Position.X, 3);
        Assert.Equal(new Vector2(1f, 1f), new Vector2(first.Transform.Position.Y, first.Transform.Position.Z));

        // The limit of 200 frames, about 3.3 seconds, ends the wait if the second piece never
        // appears, so the test fails instead of hanging.
        for (var i = 0; i < 200 && !pooler.PooledScenobjs[1].ActiveFlag; i++)
        {
            _run.Step();
        }
        var second = pooler.PooledScenobjs[1];
        var dx = second.Transform.Position.X - first.Transform.Position.X;

        // Half of 4 plus half of 2, plus the x gap; the y and z gaps clamp to 0 after the first piece.
        Assert.Equal(3.5f, dx, 2);
        Assert.Equal(0f, second.Transform.Position.Y);
    }

    [Fact]
    public void AtGameOverPiecesLingerForOnePointNineSecondsButCaveWallsGoAtOnce()
    {
        var (_, pooler) = Spawner(("Rock", 2f, false), ("Wall", 2f, true));
        GameManager.Instance!.SetStatus(GameStatus.GameInProgress);
        for (var i = 0; i < 200 && !pooler.PooledScenobjs[1].ActiveFlag; i++)
        {
            _run.Step();
        }
        var rock = pooler.PooledScenobjs[0];
        var wall = pooler.PooledScenobjs[1];

        GameManager.Instance.SetStatus(GameStatus.GameOver);
        // This single frame already removes the wall, and it counts towards the rock's 1.9
        // seconds: 1.8 more make about 1.82, still active, and another 0.2 make about 2.02, past
        // the limit.
        _run.Step();
        Assert.False(wall.ActiveFlag);
        Assert.True(rock.ActiveFlag);

        _run.Host.Host.StepSeconds(1.8f);
        Assert.True(rock.ActiveFlag);
        _run.Host.Host.StepSeconds(0.2f);
        Assert.False(rock.ActiveFlag);
    }

    [Theory]
    [InlineData(10f, 10f)]
    [InlineData(5f, 5f)]
    public void APieceMovesAtItsShareOfTheLevelSpeed(float pieceSpeed, float expectedDistance)
    {
        var (_, pooler) = Spawner(("Rock", 2f, false));
        LevelManager.Instance!.Speed = 10f;
        GameManager.Instance!.SetStatus(GameStatus.GameInProgress);
        _run.Step();
        var rock = pooler.PooledScenobjs[0];
        // Set on the live piece after it has spawned, since the template was made with speed 10.
        // At level speed 10 a piece speed of 5 covers 5 units in a second, so the product is
        // divided by 10.
        rock.GetComponent<MovingObject>()!.Speed = pieceSpeed;
        var before = rock.Transform.Position.X;

        _run.Host.Host.StepSeconds(1f);

        Assert.Equal(expectedDistance, before - rock.Transform.Position.X, 1);
    }
}
