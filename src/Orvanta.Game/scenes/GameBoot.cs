using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;
using Orvanta.Game.Art;
using Orvanta.Game.Core;
using Orvanta.Game.World.Autopilot;

namespace Orvanta.Game.Scenes;

/// <summary>Brings a fresh world into the game: scenes and assets registered, the chosen vehicle stored, the first scene loaded.</summary>
public static class GameBoot
{
    /// <summary>The player's start: everything registered, then the splash, which leads to the start screen and the game.</summary>
    public static void StartFromSplash(Runtime world)
    {
        // Drawing the art and synthesizing the sounds takes about a second; it happens while the
        // splash and start screens show, so the loading bar never stalls on it.
        _ = Task.Run(static () => (ArtLibrary.Shared, SoundBank.Shared));
        GameScenes.Register(world.Scenes, world.Assets);
        world.Scenes.LoadNow(FlowScenes.SplashName);
    }

    /// <summary>Loads the game scene at once; with <paramref name="autopilot"/> a player stand-in flies it, in the given style.</summary>
    public static RunTally StartGameScene(Runtime world, int? vehicle = null, bool autopilot = false, AutopilotStyle style = AutopilotStyle.LookAhead)
    {
        GameScenes.Register(world.Scenes, world.Assets);
        if (vehicle is { } chosen)
        {
            world.Preferences.SetInt(LevelManager.OwnedVehicleKey, chosen);
        }
        world.Scenes.LoadNow(VolarixEditScene.Name);
        var watcher = new SceneObject("RunTally");
        watcher.KeepAcrossSceneLoads();
        var tally = watcher.AddComponent<RunTally>();
        if (autopilot)
        {
            watcher.AddComponent<Autopilot>().Style = style;
        }
        return tally;
    }
}
