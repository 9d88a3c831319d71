/*
 * Receives operation names from the touch zones through Dispatch and turns each into a method
 * call. Most of these methods pass the action on to every current character. The main and left
 * presses first check whether the level manager should take them, which depends on the control
 * scheme and the game status. Pause goes to the game manager.
 */
using Orvanta.Game.Core;
using Orvanta.Game.World.Characters;

namespace Orvanta.Game.World.Touch;

/// <summary>Turns the touch zones' actions into calls on the current characters and the game and level managers.</summary>
public class InputManager : Singleton<InputManager>
{
    protected override void OnFrame() => HandleKeyboard();

    /// <summary>Play input arrives only through the touch zones; the desktop maps keys onto them.</summary>
    protected virtual void HandleKeyboard()
    {
    }

    /// <summary>Calls the operation of the given name; unknown names do nothing.</summary>
    public void Dispatch(string operation)
    {
        // The names must match, letter for letter, the strings TouchZone assigns in its first
        // frame. A name changed on one side only falls through to the default and the button goes
        // dead without an error.
        switch (operation)
        {
            case "PauseButtonDown": PauseButtonDown(); break;
            case "PauseButtonUp": PauseButtonUp(); break;
            case "PauseButtonPressed": PauseButtonPressed(); break;
            case "MainActionButtonDown": MainActionButtonDown(); break;
            case "MainActionButtonUp": MainActionButtonUp(); break;
            case "MainActionButtonPressed": MainActionButtonPressed(); break;
            case "LeftButtonDown": LeftButtonDown(); break;
            case "LeftButtonUp": LeftButtonUp(); break;
            case "LeftButtonPressed": LeftButtonPressed(); break;
            case "RightButtonDown": RightButtonDown(); break;
            case "RightButtonUp": RightButtonUp(); break;
            case "RightButtonPressed": RightButtonPressed(); break;
            case "DownButtonDown": DownButtonDown(); break;
            case "DownButtonUp": DownButtonUp(); break;
            case "DownButtonPressed": DownButtonPressed(); break;
            case "UpButtonDown": UpButtonDown(); break;
            case "UpButtonUp": UpButtonUp(); break;
            case "UpButtonPressed": UpButtonPressed(); break;
            default: break;
        }
    }

    public virtual void PauseButtonDown() => GameManager.Instance?.Pause();

    public virtual void PauseButtonUp()
    {
    }

    public virtual void PauseButtonPressed()
    {
    }

    public virtual void MainActionButtonDown()
    {
        var level = LevelManager.Existing;
        // The pattern "is SingleButton or Swipe" is tested as a whole before the &&. RoutedToLevel
        // must stay last because it acts as well as answers: called under another scheme, it would
        // trigger the level's action.
        if (level != null && level.ControlScheme is Controls.SingleButton or Controls.Swipe && RoutedToLevel(level))
        {
            return;
        }
        ForEachCharacter(static c => c.MainActionStart());
    }

    /// <summary>
    /// Releases and holds are not routed, so after a press that the level manager took, the
    /// characters can still receive an end without a start.
    /// </summary>
    public virtual void MainActionButtonUp() => ForEachCharacter(static c => c.MainActionEnd());

    public virtual void MainActionButtonPressed() => ForEachCharacter(static c => c.MainActionOngoing());

    public virtual void LeftButtonDown()
    {
        var level = LevelManager.Existing;
        // Under LeftRight only the left press can reach the level manager; the right press goes to
        // the characters in every status.
        if (level != null && level.ControlScheme == Controls.LeftRight && RoutedToLevel(level))
        {
            return;
        }
        ForEachCharacter(static c => c.LeftStart());
    }

    public virtual void LeftButtonUp() => ForEachCharacter(static c => c.LeftEnd());

    public virtual void LeftButtonPressed() => ForEachCharacter(static c => c.LeftOngoing());

    public virtual void RightButtonDown() => ForEachCharacter(static c => c.RightStart());

    public virtual void RightButtonUp() => ForEachCharacter(static c => c.RightEnd());

    public virtual void RightButtonPressed() => ForEachCharacter(static c => c.RightOngoing());

    public virtual void DownButtonDown() => ForEachCharacter(static c => c.DownStart());

    public virtual void DownButtonUp() => ForEachCharacter(static c => c.DownEnd());

    public virtual void DownButtonPressed() => ForEachCharacter(static c => c.DownOngoing());

    public virtual void UpButtonDown() => ForEachCharacter(static c => c.UpStart());

    public virtual void UpButtonUp() => ForEachCharacter(static c => c.UpEnd());

    public virtual void UpButtonPressed() => ForEachCharacter(static c => c.UpOngoing());

    /// <summary>A press after a game over or a lost life goes to the level manager instead of the characters.</summary>
    private static bool RoutedToLevel(LevelManager level)
    {
        // Returns true only after an action has been carried out, which tells the caller to keep
        // the press from the characters. With no game manager the status is null and the default
        // applies.
        switch (GameManager.Instance?.Status)
        {
            case GameStatus.GameOver:
                level.GameOverAction();
                return true;
            case GameStatus.LifeLost:
                level.LifeLostAction();
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// The callers pass static lambdas, which capture nothing, so a press or a held button
    /// allocates no closure.
    /// </summary>
    private static void ForEachCharacter(Action<PlayableCharacter> action)
    {
        var level = LevelManager.Existing;
        if (level == null)
        {
            return;
        }
        var characters = level.CurrentPlayableCharacters;
        // Count is read again on each pass, so if an action shortens the list the loop ends early
        // instead of running past the end.
        for (var i = 0; i < characters.Count; i++)
        {
            // Empty slots in the list are skipped.
            if (characters[i] != null)
            {
                action(characters[i]);
            }
        }
    }
}
