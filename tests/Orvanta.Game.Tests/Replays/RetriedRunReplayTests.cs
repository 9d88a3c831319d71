using Orvanta.Engine.Input;
using Orvanta.Engine.Objects;
using Orvanta.Engine.UI;
using Orvanta.Game.Replays;
using Orvanta.Game.Scenes;
using Orvanta.Game.World.Autopilot;

namespace Orvanta.Game.Tests.Replays;

/// <summary>
/// Runs started without loading the scene afresh (the autopilot's retries after a game over)
/// replay exactly, as the first run of a scene does: in a fresh world, from the replay alone.
/// </summary>
public sealed class RetriedRunReplayTests
{
    /// <summary>Frames into a run by which its late starters have all begun: the bonus chain's delay, the narrowing cave.</summary>
    private const int PastTheEasyStart = 1200;

    [Theory]
    [InlineData(0, 1ul)]
    [InlineData(6, 1ul)]
    [InlineData(7, 1ul)]
    public void Every_run_of_a_session_first_or_retried_plays_back_to_its_distance_coins_and_end(int vehicle, ulong seed)
    {
        var runs = new List<Replay>();
        using (var game = new GameTestHost(seed))
        {
            var recorder = GameBoot.StartGameScene(game.Runtime, vehicle, autopilot: true).GetComponent<RunRecorder>()!;
            recorder.RunEnded += runs.Add;
            game.Step(8000);
            recorder.Finish();
        }
        Assert.Contains(runs, run => run.Start == RunStartKind.Retry && run.Frames > PastTheEasyStart);

        foreach (var run in runs)
        {
            var outcome = ReplaySimulation.Run(run);

            Assert.Equal((run.Distance, run.Coins, run.Ended), (outcome.Distance, outcome.Coins, outcome.Ended));
        }
    }

    /// <summary>The player's own ways to start again: RETRY clicked on the game-over panel, and RESTART clicked on the pause panel mid-run.</summary>
    [Fact]
    public void A_retry_and_a_restart_clicked_by_the_player_play_back_exactly()
    {
        var runs = new List<Replay>();
        using (var game = new GameTestHost(2))
        {
            var tally = GameBoot.StartGameScene(game.Runtime, 0, autopilot: true);
            var recorder = tally.GetComponent<RunRecorder>()!;
            var autopilot = tally.GetComponent<Autopilot>()!;
            recorder.RunEnded += runs.Add;
            StepUntil(game, () => runs.Count == 1, 20000);
            autopilot.Enabled = false;
            Click(game, GameInterface.GameOverPanelName + "/Card/retryButton");
            autopilot.Enabled = true;
            game.Step(PastTheEasyStart);
            Key(game, Engine.Input.Key.P);
            Click(game, GameInterface.PausePanelName + "/Card/RestartButton");
            game.Step(PastTheEasyStart);
            recorder.Finish();
        }
        Assert.Equal([RunStartKind.Play, RunStartKind.Retry, RunStartKind.Retry], runs.ConvertAll(run => run.Start));

        foreach (var run in runs)
        {
            var outcome = ReplaySimulation.Run(run);

            Assert.Equal((run.Distance, run.Coins, run.Ended), (outcome.Distance, outcome.Coins, outcome.Ended));
        }
    }

    private static void StepUntil(GameTestHost game, Func<bool> done, int limit)
    {
        for (var frame = 0; frame < limit && !done(); frame++)
        {
            game.Step();
        }
        Assert.True(done(), $"not reached within {limit} frames");
    }

    /// <summary>Waits for the control to show, then clicks its middle with the mouse: down one frame, up the next.</summary>
    private static void Click(GameTestHost game, string path)
    {
        var canvas = game.Runtime.Scenes.FindObject("Canvas")!;
        SceneObject? target = null;
        StepUntil(game, () => (target = canvas.FindChild(path)) is { ActiveInTree: true } && target.GetComponent<Button>()!.IsInteractable(), 600);
        var at = target!.GetComponent<Button>()!.Rect.WorldRect.Center;
        var input = game.Runtime.UserInput;
        input.SetPointer(at, true);
        game.Step();
        input.SetPointer(at, false);
        game.Step();
    }

    private static void Key(GameTestHost game, Key key)
    {
        game.Runtime.UserInput.SetKey(key, true);
        game.Step();
        game.Runtime.UserInput.SetKey(key, false);
        game.Step();
    }
}
