/*
 * Keeps the current GameState and shows the panel that belongs to it. The public actions go
 * through UpdateGameState, which stores the state and calls RefreshUI to bring the panels into
 * line. UpdateReGameState is the exception and touches the panels directly.
 */
using Orvanta.Engine.Objects;

namespace Orvanta.Game.Core.Flow;

/// <summary>Switches the panels of the game scene.</summary>
public class GameStateManager : Singleton<GameStateManager>
{
    /// <summary>
    /// Assigning this field directly leaves the panels as they are until RefreshUI runs.
    /// </summary>
    public GameState State;
    public SceneObject? HomePanel;
    public SceneObject? InGamePanel;
    public SceneObject? GameOverPanel;
    public SceneObject? SettingsPanel;
    public SceneObject? PausePanel;

    protected override void OnFirstFrame()
    {
        State = GameState.Home;
        RefreshUI();
    }

    public void UpdateGameState(GameState newState)
    {
        State = newState;
        RefreshUI();
    }

    public void StartGame() => UpdateGameState(GameState.InGame);

    public void Pause() => UpdateGameState(GameState.Pause);

    public void Resume()
    {
        // Outside Pause this does nothing, so a stray call cannot pull the home or game-over state
        // into a run.
        if (State == GameState.Pause)
        {
            UpdateGameState(GameState.InGame);
        }
    }

    public void ReStartGame()
    {
    }

    /// <summary>Shows the in-game panel over the others without changing the state.</summary>
    public void UpdateReGameState()
    {
        // State keeps its old value, so a later RefreshUI shows that state's panel again.
        HomePanel?.SetActive(false);
        GameOverPanel?.SetActive(false);
        SettingsPanel?.SetActive(false);
        InGamePanel?.SetActive(true);
    }

    public void RefreshUI()
    {
        HomePanel?.SetActive(false);
        InGamePanel?.SetActive(false);
        GameOverPanel?.SetActive(false);
        SettingsPanel?.SetActive(false);
        var shown = State switch
        {
            GameState.Home => HomePanel,
            GameState.Settings => SettingsPanel,
            GameState.InGame => InGamePanel,
            GameState.GameOver => GameOverPanel,
            GameState.Pause => PausePanel,
            _ => null,
        };
        shown?.SetActive(true);
    }
}
