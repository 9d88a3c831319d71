/*
 * Runs seeded games and compares what is in the scene with what the camera can show. The sea test
 * needs a single frame. The other two let the autopilot fly, stop every 30 frames and look over
 * the walls, anchored pieces or penguins near the view, clearing their lists before each search so
 * that a sample holds current pieces only. Counters gathered on the way are checked at the end,
 * because a flight that met no pieces would otherwise pass without testing anything.
 */
using System.Numerics;
using Orvanta.Engine.Physics;
using Orvanta.Engine.Rendering;
using Orvanta.Game.Scenes;
using Orvanta.Game.World.Cameras;
using Orvanta.Game.World.Characters;
using Orvanta.Game.World.Pools;
using Orvanta.Game.World.Scenery;
using Orvanta.Game.World.Spawning;

namespace Orvanta.Game.Tests.World;

/// <summary>What a run shows, checked every half second of an autopilot flight through each world.</summary>
public sealed class CaveLayoutTests
{
    [Fact]
    public void TheSeaReachesBelowTheLowestEdgeTheSkyCameraShowsZoomedOutAndShaken()
    {
        using var game = new GameTestHost(1);
        GameBoot.StartGameScene(game.Runtime, VehicleCatalog.SkyVehicle);
        game.Step();
        var sea = game.Runtime.Scenes.FindObject("Sea")!.GetComponent<ScrollingTexture>()!;
        var follow = Camera.Main!.GetComponent<CameraBehavior>()!;
        // The shake's strength times its starting amount is its largest offset. The test takes it
        // as pointing straight down, the worst case for the lower edge.
        var shake = CrashFeedback.SmallShake.X * CrashFeedback.SmallShake.Y;
        var lowestShown = follow.Transform.Position.Y - follow.MaximumZoomOrthographic - shake;
        // The position is the sea's centre, so half its height leads to the lower edge.
        var bottom = sea.Transform.Position.Y - (sea.Size.Y / 2f);
        Assert.True(bottom < lowestShown, $"The sea ends at {bottom:F2}, the view reaches down to {lowestShown:F2}");
    }

    [Theory]
    [InlineData(0, 4UL)]
    [InlineData(VehicleCatalog.SkyVehicle, 5UL)]
    public void WallsJoinHazardsHoldOnAndCoinsKeepClearAlsoAfterARetry(int vehicle, ulong seed)
    {
        using var game = new GameTestHost(seed);
        var tally = GameBoot.StartGameScene(game.Runtime, vehicle, autopilot: true);
        var pilot = game.Runtime.Scenes.FindFirst<Orvanta.Game.World.Autopilot.Autopilot>()!;
        var ground = Layers.MaskOf("Ground");
        var hazards = Layers.MaskOf("Ground", "Obstacle");
        // Only the number of hits matters and it must be 0, so the small buffer does not limit the
        // check.
        var touching = new Collider2D[8];
        var walls = new List<WallPiece>();
        var anchors = new List<CaveAnchor>();
        var checkedCoins = 0;
        var checkedObstacles = 0;
        var gameOverAt = -1;
        // 3000 frames are 50 seconds, looked at in 100 samples. The seed fixes the flight, so a
        // failure can be repeated.
        for (var frame = 0; frame < 60 * 50; frame += 30)
        {
            game.Step(30);
            // Let go once after a while, so a retry and its fresh cave entrance are checked too.
            pilot.Enabled = frame < 60 * 10 || tally.GameOvers > 0;
            // Only the first game over is remembered. A later one must not move the pause in
            // checking that is counted from it.
            if (tally.GameOvers > 0 && gameOverAt < 0)
            {
                gameOverAt = frame;
            }
            // 240 frames at 30 a sample skip eight samples, the one that noticed the game over
            // included.
            if (gameOverAt >= 0 && frame < gameOverAt + (60 * 4))
            {
                // Over a game over the walls go at once while obstacles linger for a moment.
                continue;
            }
            walls.Clear();
            game.Runtime.Scenes.FindAll(walls);
            foreach (var ceiling in new[] { true, false })
            {
                // A wall belongs to the ceiling if its rise is positive or its name says so, and
                // to the floor otherwise. Sorting by X makes list neighbours the neighbours in the
                // world, which the pairwise check below relies on.
                var side = walls.Where(w => (w.Rise > 0f || w.SceneObject.Name.Contains("Ceiling", StringComparison.Ordinal)) == ceiling)
                    .OrderBy(w => w.Transform.Position.X).ToList();
                for (var i = 1; i < side.Count; i++)
                {
                    var (left, right) = (side[i - 1], side[i]);
                    var leftEdge = left.Transform.Position.X + (left.GetComponent<PoolableObject>()!.Size.X / 2f);
                    var rightEdge = right.Transform.Position.X - (right.GetComponent<PoolableObject>()!.Size.X / 2f);
                    // Joints outside the 20 units around the centre are skipped, so pieces may
                    // still be missing or unaligned there.
                    if (rightEdge > 10f || leftEdge < -10f)
                    {
                        continue;
                    }
                    // The absolute value catches overlaps as well as gaps. The next check does the
                    // same for the height at which the two surfaces meet.
                    Assert.True(MathF.Abs(rightEdge - leftEdge) <= 0.02f, $"At {leftEdge:0.00}, {left.SceneObject.Name} and {right.SceneObject.Name} part by {rightEdge - leftEdge:0.000} after {frame} frames");
                    Assert.True(MathF.Abs(right.LeftJoint - left.RightJoint) <= 0.01f, $"At {leftEdge:0.00}, {left.SceneObject.Name} and {right.SceneObject.Name} step by {right.LeftJoint - left.RightJoint:0.000}");
                }
            }
            anchors.Clear();
            game.Runtime.Scenes.FindAll(anchors);
            foreach (var anchor in anchors.Where(a => a.Anchored && a.Transform.Position.X is > -9f and < 10f))
            {
                var bounds = anchor.GetComponent<Collider2D>()!.Bounds;
                if (anchor.Side == CaveSide.Middle)
                {
                    // Adds 0.9 of the clearance on each side, leaving a tenth as slack. A coin 1
                    // unit wide with a clearance of 0.5 is tested with a box 1.9 wide.
                    var size = new Vector2(bounds.Size.X, bounds.Size.Y) + new Vector2(1.8f * anchor.Clearance);
                    Assert.Equal(0, Space2D.FindInBox(new Vector2(bounds.Center.X, bounds.Center.Y), size, hazards, touching));
                    checkedCoins++;
                }
                else if (!anchor.ReachByMoving)
                {
                    // The end that meets the wall is inside the wall: nothing hangs below the ceiling.
                    var end = anchor.Side == CaveSide.Ceiling ? bounds.Max.Y - 0.03f : bounds.Min.Y + 0.03f;
                    // The probe lies 0.03 inside the obstacle's own end, so merely touching the
                    // wall is not enough: at its middle the obstacle has to overlap the wall by
                    // that much.
                    Assert.True(Space2D.ColliderAt(new Vector2(bounds.Center.X, end), ground) != null,
                        $"{anchor.SceneObject.Name} at ({bounds.Center.X:0.00}, {end:0.00}) after {frame} frames does not reach into the wall; scale {anchor.Transform.LocalScale}, y {anchor.Transform.Position.Y:0.00}, bounds y {bounds.Min.Y:0.00}..{bounds.Max.Y:0.00}");
                    checkedObstacles++;
                }
            }
        }
        // In the sky the birds and penguins glide free of the clouds; only the cave's spikes hold on to a wall.
        Assert.Equal(2, tally.Runs);
        // Guards against an empty pass: the joint flight must have met over 20 coins and, outside
        // the sky, over 10 obstacles.
        Assert.True(checkedCoins > 20 && (vehicle == VehicleCatalog.SkyVehicle || checkedObstacles > 10), $"{checkedCoins} coin checks, {checkedObstacles} obstacle checks");
    }

    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    public void SkyPenguinsBothHangFromAboveAndStandBelowInARun(ulong seed)
    {
        using var game = new GameTestHost(seed);
        GameBoot.StartGameScene(game.Runtime, VehicleCatalog.SkyVehicle, autopilot: true);
        var penguins = new List<FlappyCloudPenguin>();
        // Sets count distinct penguins, since one that crosses the view is met in several samples.
        var hanging = new HashSet<FlappyCloudPenguin>();
        var standing = new HashSet<FlappyCloudPenguin>();
        // Stops as soon as two of each kind were seen and gives up after 60 seconds, when the
        // final check reports the counts.
        for (var frame = 0; frame < 60 * 60 && (hanging.Count < 2 || standing.Count < 2); frame += 30)
        {
            game.Step(30);
            penguins.Clear();
            game.Runtime.Scenes.FindAll(penguins);
            foreach (var penguin in penguins.Where(p => p.Transform.Position.X is > -10f and < 10f))
            {
                // A hanging penguin is upside down with its cloud in the clouds above; a standing one the other way round.
                var upsideDown = penguin.Transform.LocalScale.Y < 0f;
                // The flip and the side of the middle must agree, so a penguin turned the wrong
                // way for its height fails here.
                Assert.Equal(upsideDown, penguin.Transform.Position.Y > penguin.MiddleY);
                (upsideDown ? hanging : standing).Add(penguin);
            }
        }
        Assert.True(hanging.Count >= 2 && standing.Count >= 2, $"{hanging.Count} penguins hung and {standing.Count} stood");
    }
}
