using Orvanta.Game.Replays;
using Orvanta.Game.Scenes;
using Orvanta.Game.World.Autopilot;

namespace Orvanta.Game.Tests.Replays;

/// <summary>
/// A whole run, crash included, flown again by <see cref="ReplaySimulation.Run"/> in a world
/// seeded otherwise than the one it was flown in: the cave past the easy stretch wanders by the
/// run's own seed, so the run ends at the same distance.
/// </summary>
public sealed class ReplaySimulationTests
{
    [Theory]
    [InlineData(1, 0, AutopilotStyle.CentreLine)]
    [InlineData(2, 0, AutopilotStyle.CentreLine)]
    [InlineData(4, 2, AutopilotStyle.CentreLine)]
    [InlineData(5, 6, AutopilotStyle.LookAhead)]
    public void A_crashed_run_flown_again_in_a_fresh_world_ends_at_its_distance(ulong worldSeed, int vehicle, AutopilotStyle style)
    {
        var recorded = Fly(worldSeed, vehicle, style);

        var outcome = ReplaySimulation.Run(recorded);

        Assert.True(recorded.Ended);
        Assert.True(recorded.Distance > 100, $"the run should pass the easy stretch, it flew {recorded.Distance} m");
        Assert.Equal((recorded.Distance, recorded.Coins, true), (outcome.Distance, outcome.Coins, outcome.Ended));
    }

    private static Replay Fly(ulong seed, int vehicle, AutopilotStyle style)
    {
        using var game = new GameTestHost(seed);
        var tally = GameBoot.StartGameScene(game.Runtime, vehicle, autopilot: true, style: style);
        var recorder = tally.GetComponent<RunRecorder>()!;
        for (var frame = 0; frame < 12_000 && recorder.Last is null; frame++)
        {
            game.Step();
        }
        return recorder.Last ?? throw new InvalidOperationException("the run did not end");
    }
}
