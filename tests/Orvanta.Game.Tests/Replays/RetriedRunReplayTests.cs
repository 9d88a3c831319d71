using Orvanta.Game.Replays;
using Orvanta.Game.Scenes;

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
}
