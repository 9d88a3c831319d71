using Orvanta.Engine.Hosting;
using Orvanta.Game.Core;
using Orvanta.Game.Scenes;

namespace Orvanta.Desktop;

/// <summary>How a windowed start brings the game into a fresh world.</summary>
public static class GameLaunch
{
    /// <summary>A player starts at the splash screen; the autopilot goes straight into the game scene.</summary>
    public static void Start(Runtime world, CommandLine options)
    {
        if (options.Autopilot)
        {
            GameBoot.StartGameScene(world, options.Vehicle, autopilot: true, options.AutopilotStyle);
            return;
        }
        if (options.Vehicle is { } vehicle)
        {
            world.Preferences.SetInt(LevelManager.OwnedVehicleKey, vehicle);
        }
        GameBoot.StartFromSplash(world);
    }
}
