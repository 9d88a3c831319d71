using Orvanta.Engine.Hosting;
using Orvanta.Game.Core;
using Orvanta.Game.Scenes;
using Orvanta.Game.World.Autopilot;
using Xunit.Abstractions;

namespace Orvanta.Game.Tests.World;

/// <summary>
/// How hard the cave is, measured by two stand-in players on the real game scene: one that holds
/// the centre line blind, one that reads the passage. Both fly seeded runs frame by frame.
/// </summary>
public sealed class RampTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(0)]
    [InlineData(VehicleCatalog.SkyVehicle)]
    public void TheCentreLineEndsWithinFortySecondsWhileReadingThePassageLastsAMinute(int vehicle)
    {
        var centre = Enumerable.Range(1, 20).Select(seed => FirstRunSeconds((ulong)seed, vehicle, AutopilotStyle.CentreLine, 120f)).ToArray();
        var reading = Enumerable.Range(1, 5).Select(seed => FirstRunSeconds((ulong)seed, vehicle, AutopilotStyle.LookAhead, 90f)).ToArray();
        output.WriteLine($"vehicle {vehicle}: centre line {string.Join(", ", centre.Select(s => s.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)))} mean {centre.Average():0.0}");
        output.WriteLine($"vehicle {vehicle}: autopilot {string.Join(", ", reading.Select(s => s.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)))} mean {reading.Average():0.0}");

        // The first twenty seconds stay easy even for a player who does not look.
        Assert.True(centre.Min() > 20f, $"A centre-line run ended after {centre.Min():0.0} s");
        Assert.True(centre.Average() <= 40f, $"Centre-line runs last {centre.Average():0.0} s on average");
        Assert.True(reading.Average() >= 60f, $"Autopilot runs last {reading.Average():0.0} s on average");
    }

    [Theory]
    [InlineData(VehicleKind.Flapper)]
    [InlineData(VehicleKind.Glider)]
    public void TheAutopilotKeepsAFlappingAndASidewaysSteeredVehicleUpAMinuteOnAverage(VehicleKind kind)
    {
        var vehicle = VehicleCatalog.Vehicles.ToList().FindIndex(design => design.Kind == kind);
        var reading = Enumerable.Range(1, 5).Select(seed => FirstRunSeconds((ulong)seed, vehicle, AutopilotStyle.LookAhead, 90f)).ToArray();
        output.WriteLine($"vehicle {vehicle}: autopilot {string.Join(", ", reading.Select(s => s.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)))} mean {reading.Average():0.0}");

        Assert.True(reading.Average() >= 60f, $"Autopilot runs last {reading.Average():0.0} s on average");
    }

    /// <summary>Seconds of the first run until its game over, at most <paramref name="cap"/>.</summary>
    private static float FirstRunSeconds(ulong seed, int vehicle, AutopilotStyle style, float cap)
    {
        using var game = new GameTestHost(seed);
        var tally = GameBoot.StartGameScene(game.Runtime, vehicle, autopilot: true, style: style);
        var flown = 0f;
        while (tally.GameOvers == 0 && flown < cap)
        {
            game.Host.Step();
            if (GameManager.Instance?.Status == GameStatus.GameInProgress)
            {
                flown += HeadlessHost.DefaultFrameTime;
            }
        }
        return flown;
    }
}
