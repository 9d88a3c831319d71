using Orvanta.Engine.Hosting;
using Orvanta.Engine.Input;
using Orvanta.Engine.Objects;
using Orvanta.Engine.UI;
using Orvanta.Game.Core.Flow;
using Orvanta.Game.World.Touch;

namespace Orvanta.Game.Core.Interface;

/// <summary>
/// Keyboard and controller play through the same controls a finger uses: the main action presses
/// and releases the main touch zone while a run is live and taps to play on the home panel;
/// the pause action pauses a running game and resumes a paused one. Game rules stay in the
/// input manager and the touch zones.
/// </summary>
public class KeyboardControls : Behaviour
{
    public const string MainAction = "MainAction";
    public const string PauseAction = "Pause";
    public const string SubmitAction = "Submit";

    public TouchZone? MainZone;
    public LevelSelector? Selector;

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
        if (UserInput.WasActionPressed(PauseAction))
        {
            TogglePause(gui, game);
            return;
        }
        if (UserInput.WasActionReleased(MainAction) && _holding)
        {
            _holding = false;
            MainZone?.Release();
        }
        var main = UserInput.WasActionPressed(MainAction);
        if (main && level._gameStartPause)
        {
            _holding = true;
            MainZone?.Press();
            return;
        }
        if ((main || UserInput.WasActionPressed(SubmitAction)) && OnHomePanel(gui, game, level))
        {
            // The UI answers Enter on a focused button before this runs; the home state is then gone.
            if (main || Runtime.Require().UI.Selected == null)
            {
                gui._tapToPlay();
            }
            return;
        }
        if (main && GameStateManager.Existing is { State: GameState.GameOver } && gui.retryButton is { ActiveInTree: true } retry)
        {
            retry.GetComponent<Button>()?.Press();
        }
    }

    private void TogglePause(OrvantaGUIManager gui, GameManager game)
    {
        if (game.Status == GameStatus.Paused)
        {
            if (Selector != null)
            {
                Selector.Resume();
            }
            else
            {
                game.UnPause();
            }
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
        && gui.privacyPolicy is not { ActiveInTree: true };
}
