using Orvanta.Engine.Diagnostics;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Rendering;
using Orvanta.Engine.Scenes;
using Orvanta.Engine.Timing;
using Orvanta.Engine.UI;

namespace Orvanta.Game.Core.Flow;

/// <summary>
/// The loading screen between scenes: loads the asked-for scene in the background, fills the
/// bar with the load's progress (never ahead of it until the load is ready), then fades out and
/// lets the loaded scene replace the loading one.
/// </summary>
public class LoadingSceneManager : Behaviour
{
    public static string LoadingScreenSceneName = "LoadingScreen_Edit";

    protected static string _sceneToLoad = string.Empty;

    public Text? LoadingText;
    public PanelGroup? LoadingProgressBar;

    /// <summary>The bar's fill image; the first image under <see cref="LoadingProgressBar"/> when not set.</summary>
    public Image? ProgressBarFill;
    public float StartFadeDuration = 0.2f;
    public float ProgressBarSpeed = 2f;
    public float ExitFadeDuration = 0.2f;
    public float LoadCompleteDelay = 0.5f;

    protected float _fillTarget;
    protected string _loadingTextValue = string.Empty;
    protected SceneLoadOperation? _operation;

    /// <summary>The scene the loading screen will bring in.</summary>
    public static string SceneToLoad => _sceneToLoad;

    /// <summary>The background load under way, once the loading routine has started it.</summary>
    public SceneLoadOperation? Operation => _operation;

    public float FillTarget => _fillTarget;

    /// <summary>Leaves the current scene for <paramref name="sceneName"/> through the loading scene.</summary>
    public static void LoadScene(string sceneName)
    {
        var scenes = Runtime.Require().Scenes;
        if (string.IsNullOrEmpty(sceneName) || !scenes.IsRegistered(sceneName))
        {
            EngineConsole.Error("Cannot load scene '" + sceneName + "': no scene of that name exists.");
            return;
        }
        _sceneToLoad = sceneName;
        // Background loads here always run at full priority; there is nothing to raise.
        if (string.IsNullOrEmpty(LoadingScreenSceneName))
        {
            return;
        }
        scenes.Load(scenes.IsRegistered(LoadingScreenSceneName) ? LoadingScreenSceneName : sceneName);
    }

    protected override void OnFirstFrame()
    {
        ProgressBarFill ??= LoadingProgressBar?.SceneObject.GetComponentInChildren<Image>(includeInactive: true);
        if (LoadingText != null)
        {
            _loadingTextValue = LoadingText.Content;
        }
        if (_sceneToLoad.Length != 0)
        {
            StartRoutine(LoadAsynchronously());
        }
    }

    protected override void OnFrame()
    {
        if (ProgressBarFill != null)
        {
            var fill = ProgressBarFill.FillFraction;
            var step = ProgressBarSpeed * GameTime.DeltaTime;
            ProgressBarFill.FillFraction = MathF.Abs(_fillTarget - fill) <= step ? _fillTarget : fill + (MathF.Sign(_fillTarget - fill) * step);
        }
    }

    protected virtual IEnumerator<Wait> LoadAsynchronously()
    {
        var gui = GUIManager.Existing;
        if (gui?.Fader != null)
        {
            gui.Fader.SceneObject.SetActive(true);
            gui.Fader.Color = Color.Black;
        }
        gui?.FaderOn(false, ExitFadeDuration);
        if (ProgressBarFill != null)
        {
            ProgressBarFill.FillFraction = 0f;
        }
        if (LoadingText != null)
        {
            LoadingText.Content = _loadingTextValue;
        }

        _operation = Runtime.Require().Scenes.LoadInBackground(_sceneToLoad);
        _operation.AllowActivation = false;
        while (_operation.Progress < 0.9f)
        {
            if (_operation.Error != null)
            {
                EngineConsole.Error("Loading scene '" + _operation.SceneName + "' failed: " + _operation.Error.Message);
                yield break;
            }
            _fillTarget = _operation.Progress;
            yield return Wait.NextFrame;
        }

        _fillTarget = 1f;
        while (ProgressBarFill != null && ProgressBarFill.FillFraction != 1f)
        {
            yield return Wait.NextFrame;
        }

        if (LoadingProgressBar != null)
        {
            yield return Wait.For(StartRoutine(FadeManager.FadeGroup(LoadingProgressBar, 0f, 0.1f, null)));
        }
        yield return Wait.ForSeconds(LoadCompleteDelay);

        GUIManager.Existing?.FaderOn(true, ExitFadeDuration);
        yield return Wait.ForSeconds(ExitFadeDuration);

        _operation.AllowActivation = true;
    }
}
