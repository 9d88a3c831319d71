using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;
using Orvanta.Game.Core;
using Orvanta.Game.Core.Interface;
using Orvanta.Game.Replays;
using Orvanta.Game.World.Autopilot;

namespace Orvanta.Game.Scenes;

/// <summary>Brings a fresh world into the game: scenes and assets registered, the chosen vehicle stored, the first scene loaded.</summary>
public static class GameBoot
{
    /// <summary>The player's start: everything registered, then the splash, which leads to the start screen and the game.</summary>
    public static RunTally StartFromSplash(Runtime world)
    {
        GameControls.Bind(world);
        GameScenes.Register(world.Scenes, world.Assets);
        world.Scenes.LoadNow(FlowScenes.SplashName);
        return KeepTally(autopilot: false);
    }

    /// <summary>Loads the game scene at once; with <paramref name="autopilot"/> a player stand-in flies it, in the given style.</summary>
    public static RunTally StartGameScene(Runtime world, int? vehicle = null, bool autopilot = false, int? coins = null, AutopilotStyle style = AutopilotStyle.LookAhead)
    {
        Prepare(world, vehicle, coins);
        world.Scenes.LoadNow(VolarixEditScene.Name);
        return KeepTally(autopilot, style);
    }

    /// <summary>The tally of runs for the closing report, on an object that outlives scene loads.</summary>
    private static RunTally KeepTally(bool autopilot, AutopilotStyle style = AutopilotStyle.LookAhead)
    {
        var watcher = new SceneObject("RunTally");
        watcher.KeepAcrossSceneLoads();
        var tally = watcher.AddComponent<RunTally>();
        if (autopilot)
        {
            watcher.AddComponent<Autopilot>().Style = style;
        }
        watcher.AddComponent<RunRecorder>();
        watcher.AddComponent<BestRunStore>();
        return tally;
    }

    /// <summary>Loads the showroom at once; the tally counts the runs flown after leaving it.</summary>
    public static RunTally StartShowroom(Runtime world, int? vehicle = null, int? coins = null)
    {
        Prepare(world, vehicle, coins);
        world.Scenes.LoadNow(ShowroomScene.Name);
        var watcher = new SceneObject("RunTally");
        watcher.KeepAcrossSceneLoads();
        var tally = watcher.AddComponent<RunTally>();
        watcher.AddComponent<RunRecorder>();
        watcher.AddComponent<BestRunStore>();
        return tally;
    }

    /// <summary>Scenes and assets registered; the chosen vehicle and the coin total stored before any scene reads them.</summary>
    private static void Prepare(Runtime world, int? vehicle, int? coins)
    {
        GameControls.Bind(world);
        GameScenes.Register(world.Scenes, world.Assets);
        if (vehicle is { } chosen)
        {
            world.Preferences.SetInt(LevelManager.OwnedVehicleKey, chosen);
        }
        if (coins is { } total)
        {
            world.Preferences.SetInt(SingleHighScoreManager.TotalCoinsKey, total);
        }
    }
}
