using Orvanta.Engine.Objects;

namespace Orvanta.Game.Core.Interface;

/// <summary>Pauses a running game when the window loses the foreground, as the pause control would.</summary>
public class PauseOnFocusLoss : Behaviour
{
    protected override void OnAppPause(bool paused)
    {
        if (paused && GameManager.Existing is { Status: GameStatus.GameInProgress } && GUIManager.Existing is OrvantaGUIManager gui)
        {
            gui._tapToPause();
        }
    }
}
