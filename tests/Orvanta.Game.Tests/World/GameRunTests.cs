/*
 * Plays the game scene from boot through play, game over and restart, and reads the results from
 * the tally that StartGameScene returns and from the manager singletons. Each test makes its own
 * GameTestHost, with a seed that fixes the course of the run, and advances it by steps or seconds.
 * Most runs are flown by the autopilot; the cave test starts its run through the interface manager
 * instead. Because the managers are reached through static instances, they are read only after the
 * scene has been started.
 */
using Orvanta.Game.Core;
using Orvanta.Game.Core.Flow;
using Orvanta.Game.Core.Interface;
using Orvanta.Game.Scenes;
using Orvanta.Game.World.Autopilot;

namespace Orvanta.Game.Tests.World;

/// <summary>Whole runs of the real game scene, flown by the autopilot.</summary>
public sealed class GameRunTests
{
    /// <summary>
    /// Several seeds are flown so that the result does not hang on one lucky cave layout.
    /// </summary>
    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    [InlineData(3UL)]
    [InlineData(4UL)]
    [InlineData(5UL)]
    public void TheAutopilotFliesThroughTheEasyStartAndOnCollectingCoins(ulong seed)
    {
        using var game = new GameTestHost(seed);
        var tally = GameBoot.StartGameScene(game.Runtime, autopilot: true);

        game.Host.StepSeconds(31f);

        Assert.Equal(1, tally.Runs);
        // No game over within 31 seconds means that the distance and coins come from a single
        // unbroken flight.
        Assert.Equal(0, tally.GameOvers);
        Assert.True(tally.BestDistance > 200);
        Assert.True(tally.Coins > 0);
    }

    [Fact]
    public void ARunStartsOnTheFirstPressEndsInAGameOverAndRestartsFresh()
    {
        using var game = new GameTestHost(7);
        var tally = GameBoot.StartGameScene(game.Runtime, autopilot: true);
        var pilot = game.Runtime.Scenes.FindFirst<Autopilot>()!;
        game.Step();
        Assert.Equal(GameStatus.BeforeGameStart, GameManager.Instance!.Status);

        game.Host.StepSeconds(20f);
        // This reference is kept across the restart, so the later checks on speed and distance
        // show that the same level manager was reset in place.
        var level = LevelManager.Instance!;
        Assert.Equal(GameStatus.GameInProgress, GameManager.Instance.Status);
        Assert.True(level.DistancetoInt > 100);
        Assert.True(GameManager.Instance.Points > 0);

        // With the pilot off nobody presses any more, and the vehicle is lost within the next five
        // seconds.
        pilot.Enabled = false;
        game.Host.StepSeconds(5f);
        Assert.Equal(GameStatus.GameOver, GameManager.Instance.Status);
        Assert.Equal(GameState.GameOver, GameStateManager.Instance!.State);
        Assert.True(SingleHighScoreManager.GetHighScore() > 100);

        // The restart takes both calls, first the selector's and then the interface's, and a step
        // before the new state is read.
        game.Runtime.Scenes.FindFirst<LevelSelector>()!.RestartGame();
        ((OrvantaGUIManager)GUIManager.Instance!)._tapToRestart();
        game.Step();

        // One step has already run, so speed is compared to one decimal and distance only has to
        // be below 1.
        Assert.Equal(CaveTuning.InitialSpeed, level.Speed, 1);
        Assert.True(level.DistanceTraveled < 1f);
        Assert.Equal(0f, GameManager.Instance.Points);
        Assert.Single(level.CurrentPlayableCharacters);
        // Still one, so restarting did not count the same game over again.
        Assert.Equal(1, tally.GameOvers);
    }

    [Fact]
    public void TheCaveIsOnScreenBeforeTheRunAndOnlyMovesOnceItStarts()
    {
        using var game = new GameTestHost(3);
        GameBoot.StartGameScene(game.Runtime);
        game.Step(2);
        var entrance = game.Runtime.Scenes.FindObject("CaveEntrance")!;
        var piece = entrance.Transform.GetChild(0).Owner;
        // The position is compared twice: after two idle seconds, and again once the run has laid
        // out its own first piece.
        var before = piece.Transform.Position;

        game.Host.StepSeconds(2f);
        Assert.Equal(before, piece.Transform.Position);

        ((OrvantaGUIManager)GUIManager.Instance!)._tapToPlay();
        game.Step();
        // The run lays the entrance out afresh where it waited, then it moves.
        var laid = entrance.Transform.GetChild(0).Owner;
        Assert.Equal(before, laid.Transform.Position);
        game.Host.StepSeconds(0.5f);
        Assert.True(laid.Transform.Position.X < before.X - 1f);
    }

    /// <summary>
    /// One number lies above the catalogue's range and one below it; both must still put exactly
    /// one vehicle in the level.
    /// </summary>
    [Theory]
    [InlineData(99)]
    [InlineData(-3)]
    public void AStoredVehicleNumberOutOfRangeStillGivesAVehicle(int vehicle)
    {
        using var game = new GameTestHost(2);
        var tally = GameBoot.StartGameScene(game.Runtime, vehicle, autopilot: true);

        game.Host.StepSeconds(5f);

        Assert.Single(LevelManager.Instance!.CurrentPlayableCharacters);
        Assert.Equal(1, tally.Runs);
    }

    [Fact]
    public void SameSeedSameRun()
    {
        // Builds and disposes a whole game per call, so the second play starts from a new host and
        // shares only the seed with the first.
        static (int, int, int) Play(ulong seed)
        {
            using var game = new GameTestHost(seed);
            var tally = GameBoot.StartGameScene(game.Runtime, vehicle: VehicleCatalog.SkyVehicle, autopilot: true);
            game.Host.StepSeconds(30f);
            return (tally.Runs, tally.BestDistance, tally.Coins);
        }

        // Tuples compare by value, so runs, best distance and coins must all agree.
        Assert.Equal(Play(11), Play(11));
    }
}
