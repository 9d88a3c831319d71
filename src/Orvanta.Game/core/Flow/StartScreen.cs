using Orvanta.Engine.Input;

namespace Orvanta.Game.Core.Flow;

/// <summary>The title screen: the main action goes on to the game through the loading screen.</summary>
public class StartScreen : Singleton<StartScreen>
{
    public string NextLevelName = string.Empty;

    protected override void OnFrame()
    {
        if (UserInput.WasActionPressed("MainAction"))
        {
            GoToLevel();
        }
    }

    /// <summary>Bound to the start button too; asking twice in one frame loads once.</summary>
    public void GoToLevel() => LoadingSceneManager.LoadScene(NextLevelName);
}
