using Orvanta.Engine.Hosting;
using Orvanta.Game.Scenes;

namespace Orvanta.Desktop;

/// <summary>How a windowed start brings the game into a fresh world; one call, so switching the first scene is one line.</summary>
public static class GameLaunch
{
    public static void Start(World world, CommandLine options) =>
        GameBoot.StartGameScene(world, options.Vehicle, options.Autopilot);
}
