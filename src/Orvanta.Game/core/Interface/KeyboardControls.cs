using Orvanta.Engine.Hosting;
using Orvanta.Engine.Input;
using Orvanta.Engine.Objects;
using Orvanta.Engine.UI;
using Orvanta.Game.Core.Flow;
using Orvanta.Game.World.Touch;
using Orvanta.Game.World.Widgets;

namespace Orvanta.Game.Core.Interface;

/// <summary>
/// Keyboard and controller play through the same controls a finger uses: the main action presses
/// and releases the main touch zone while a run is live and taps to play on the home panel;
/// the pause action pauses a running game and resumes a paused one. Game rules stay in the
/// input manager and the touch zones.
/// </summary>
public class KeyboardControls : Behaviour
{
    public TouchZone? MainZone;
    public LevelSelector? Selector;
    public ControlsScreen? Controls;

    private bool _holding;

    protected override void OnFirstFrame()
    {
        var scenes = Runtime.Require().Scenes;
        if (MainZone == null)
        {
            var zones = new List<TouchZone>();
            scenes.FindAll(zones, includeInactive: true);
            foreach (var zone in zones)
            {
                if (zone.TouchZoneBinding == TouchZoneActions.MainAction)
                {
                    MainZone = zone;
                    break;
                }
            }
        }
        Selector ??= scenes.FindFirst<LevelSelector>(includeInactive: true);
        Controls ??= scenes.FindFirst<ControlsScreen>(includeInactive: true);
        // The privacy notice, when it shows, takes the focus from the home panel's button.
        var notice = (GUIManager.Existing as OrvantaGUIManager)?.privacyPolicy;
        if (notice is { ActiveInTree: true })
        {
            Runtime.Require().UI.Select(notice.GetComponentInChildren<Button>());
        }
    }

    protected override void OnFrame()
    {
        var gui = GUIManager.Existing as OrvantaGUIManager;
        var game = GameManager.Existing;
        var level = LevelManager.Existing;
        if (gui == null || game == null || level == null)
        {
            return;
        }
        if (UserInput.WasActionPressed(GameControls.Pause))
        {
            if (gui.ReviewOpen)
            {
                // Escape answers the rating prompt as its LATER button does.
                AppRating.Existing?.Close();
            }
            else if (GameStateManager.Existing is { State: GameState.Home } && game.Status == GameStatus.BeforeGameStart && !level._gameStartPause)
            {
                EscapeOnHome(gui);
            }
            else if (GameStateManager.Existing is { State: GameState.Settings } states)
            {
                EscapeOnSettings(gui, states);
            }
            else
            {
                TogglePause(gui, game);
            }
            return;
        }
        if (UserInput.WasActionReleased(GameControls.MainAction) && _holding)
        {
            _holding = false;
            MainZone?.Release();
        }
        if (gui.DialogClosedThisFrame)
        {
            return;
        }
        var main = UserInput.WasActionPressed(GameControls.MainAction);
        if (main && level._gameStartPause)
        {
            _holding = true;
            MainZone?.Press();
            return;
        }
        if ((main || UserInput.WasActionPressed(GameControls.Submit)) && OnHomePanel(gui, game, level))
        {
            // The UI answers Enter on a focused button before this runs; the home state is then gone.
            if (main || Runtime.Require().UI.Selected == null)
            {
                gui._tapToPlay();
            }
            return;
        }
        // The Up arrow scrolls the board shown beside the results; it must not also restart the run.
        if (main && UserInput.WasKeyPressed(Key.Up) && Online.LeaderboardManager.Existing?.LeaderboardPanelListView is { ActiveInTree: true })
        {
            return;
        }
        if (main && !gui.ReviewOpen && GameStateManager.Existing is { State: GameState.GameOver } && gui.retryButton is { ActiveInTree: true } retry)
        {
            retry.GetComponent<Button>()?.Press();
        }
    }

    /// <summary>Escape on the home panel closes the dialog that is up, or asks whether to quit.</summary>
    private static void EscapeOnHome(OrvantaGUIManager gui)
    {
        if (gui.QuitPanel is { ActiveInTree: true })
        {
            gui.CloseDialog(gui.QuitPanel);
        }
        else if (gui.AchievementsPanel is { ActiveInTree: true })
        {
            gui.CloseDialog(gui.AchievementsPanel);
        }
        else if (gui.OpenOnlineDialog() is { } online)
        {
            gui.CloseDialog(online);
        }
        else if (!gui.DialogOpen)
        {
            gui.OpenQuitConfirmation();
        }
    }

    /// <summary>
    /// Escape closes the dialog over the settings, leaves the controls panel for the settings and the
    /// settings for the home panel, one step a press, as their close buttons do. While a rebind waits
    /// the key is the rebind's.
    /// </summary>
    private void EscapeOnSettings(OrvantaGUIManager gui, GameStateManager states)
    {
        if (gui.OpenOnlineDialog() is { } online)
        {
            gui.CloseDialog(online);
        }
        else if (Controls is { Panel.ActiveInTree: true } controls)
        {
            if (!controls.TakesKeys)
            {
                controls.Back();
                gui.CloseDialog(null);
            }
        }
        else if (!gui.DialogClosedThisFrame)
        {
            states.UpdateGameState(GameState.Home);
            gui.CloseDialog(null);
        }
    }

    private void TogglePause(OrvantaGUIManager gui, GameManager game)
    {
        if (game.Status == GameStatus.Paused)
        {
            var selector = Selector;
            gui.ResumeWithCountdown(selector != null ? selector.Resume : game.UnPause);
        }
        else if (game.Status == GameStatus.GameInProgress)
        {
            gui._tapToPause();
        }
    }

    private static bool OnHomePanel(OrvantaGUIManager gui, GameManager game, LevelManager level) =>
        GameStateManager.Existing is { State: GameState.Home }
        && game.Status == GameStatus.BeforeGameStart
        && !level._gameStartPause
        && !gui.DialogOpen;
}
