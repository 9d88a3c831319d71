using Orvanta.Engine.Hosting;
using Orvanta.Game.Art;
using Orvanta.Game.Core;
using Orvanta.Game.Scenes;
using Orvanta.Game.World.Autopilot;

namespace Orvanta.Desktop;

/// <summary>How a player's start (in the window, or played by a script) brings the game into a fresh world.</summary>
public static class GameLaunch
{
    /// <summary>
    /// <see cref="Start"/> for a world a window draws and plays: the art is kept in the data folder
    /// between starts, and the sounds and the pictures of the world the chosen vehicle flies are
    /// made on worker threads while the splash and the first frames run.
    /// </summary>
    public static RunTally StartInWindow(Runtime world, CommandLine options)
    {
        ArtLibrary.KeepIn(world.Application.DataFolder);
        _ = Task.Run(static () => SoundBank.Shared.Prepare());
        var tally = Start(world, options);
        var vehicle = world.Preferences.GetInt(LevelManager.OwnedVehicleKey, 0);
        var vehicles = VehicleCatalog.Vehicles;
        ArtLibrary.Shared.PrepareFor(sky: vehicle >= 0 && vehicle < vehicles.Count && vehicles[vehicle].Sky);
        return tally;
    }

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
