using Orvanta.Engine.Hosting;
using Orvanta.Engine.Storage;
using Orvanta.Game.Core;
using Orvanta.Game.Core.Flow;
using Orvanta.Game.Core.Interface;
using Orvanta.Game.Core.Sound;
using Orvanta.Game.Online;
using Orvanta.Game.World.Widgets;

namespace Orvanta.Game.World.Autopilot;

/// <summary>
/// Where a run stands when it stops: the tally of its runs and what the game keeps and shows.
/// <see cref="Screen"/> is the panel on top in the game scene, or the name of any other scene;
/// <see cref="Music"/> the track playing, if any; <see cref="PlayerId"/> the backend account once logged in.
/// </summary>
public readonly record struct RunSummary(
    int Runs,
    int BestDistance,
    int Coins,
    float FirstRunSeconds,
    int TotalCoins,
    int Highscore,
    int Vehicle,
    string Screen,
    string? Music,
    bool LoggedIn,
    string? PlayerId)
{
    /// <summary>Reads the summary from the running world.</summary>
    public static RunSummary Read(Runtime world, RunTally tally)
    {
        return new RunSummary(
            tally.Runs,
            tally.BestDistance,
            tally.Coins,
            tally.FirstRunSeconds,
            (int)SingleHighScoreManager.GetTotalCoins(),
            (int)SingleHighScoreManager.GetHighScore(),
            LocalPrefs.GetInt(LevelManager.OwnedVehicleKey, 0),
            ScreenShown(world),
            MusicPlaying(),
            PlayFabAuthService.IsLoggedIn,
            PlayFabAuthService.LoggedInPlayerId);
    }

    private static string ScreenShown(Runtime world)
    {
        var states = GameStateManager.Existing;
        if (states != null)
        {
            // Most covering first: the prompt and the notice lie over everything, the panels over the HUD and home.
            var gui = GUIManager.Existing as OrvantaGUIManager;
            var controls = world.Scenes.FindFirst<ControlsScreen>()?.SceneObject;
            var panels = new[] { gui?.ReviewPanel, gui?.privacyPolicy, controls, states.PausePanel, states.SettingsPanel, states.GameOverPanel, states.InGamePanel, states.HomePanel };
            foreach (var panel in panels)
            {
                if (panel != null && panel.ActiveInTree)
                {
                    return panel.Name;
                }
            }
        }
        return world.Scenes.ActiveName;
    }

    private static string? MusicPlaying()
    {
        var music = SoundManager.Existing?.GetBackgroundMusic();
        return music != null && music.IsPlaying && music.IsRunning ? music.Clip?.Name : null;
    }
}
