using Orvanta.Engine.Objects;
using EngineWorld = Orvanta.Engine.Hosting.World;

namespace Orvanta.Game.Core.Flow;

/// <summary>The loading screen between scenes: remembers which scene was asked for and loads the loading scene.</summary>
public class LoadingSceneManager : Behaviour
{
    public static string LoadingScreenSceneName = "LoadingScreen_Edit";

    protected static string _sceneToLoad = string.Empty;

    /// <summary>The scene the loading screen will bring in.</summary>
    public static string SceneToLoad => _sceneToLoad;

    public static void LoadScene(string sceneName)
    {
        _sceneToLoad = sceneName;
        var scenes = EngineWorld.Require().Scenes;
        if (string.IsNullOrEmpty(LoadingScreenSceneName))
        {
            return;
        }
        scenes.Load(scenes.IsRegistered(LoadingScreenSceneName) ? LoadingScreenSceneName : sceneName);
    }
}
