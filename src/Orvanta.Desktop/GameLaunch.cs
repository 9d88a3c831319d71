using Orvanta.Engine.Hosting;
using Orvanta.Game.Core;
using Orvanta.Game.Scenes;
using Orvanta.Game.World.Autopilot;

namespace Orvanta.Desktop;

/// <summary>How a player's start (in the window, or played by a script) brings the game into a fresh world.</summary>
public static class GameLaunch
{
    /// <summary>A player starts at the splash screen; the autopilot goes straight into the game scene.</summary>
    public static RunTally Start(Runtime world, CommandLine options)
    {
        if (options.Showroom)
        {
            return GameBoot.StartShowroom(world, options.Vehicle, options.Coins);
        }
        if (options.Autopilot)
        {
            return GameBoot.StartGameScene(world, options.Vehicle, autopilot: true, options.Coins, options.AutopilotStyle);
        }
        if (options.Vehicle is { } vehicle)
        {
            world.Preferences.SetInt(LevelManager.OwnedVehicleKey, vehicle);
        }
        if (options.Coins is { } coins)
        {
            world.Preferences.SetInt(SingleHighScoreManager.TotalCoinsKey, coins);
        }
        return GameBoot.StartFromSplash(world);
    }
}
