/*
 * Follows the game from the splash through the start and loading screens into the play scene, and
 * checks the panel switcher and the fades used on the way. Scene changes, bar and fades advance as
 * frames are stepped by hand, whereas the slow loader runs on a background thread, so the loading
 * tests must bring the two together. StepThroughLoading does this for a whole load and returns the
 * bar's last fill. The fade tests rely on fixed frame lengths to predict exact alpha values.
 */
using Orvanta.Engine.Input;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Scenes;
using Orvanta.Engine.UI;
using Orvanta.Game.Core;
using Orvanta.Game.Core.Flow;
using Orvanta.Game.Scenes;

namespace Orvanta.Game.Tests.Flow;

public sealed class FlowTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void PanelSwitcherResumesOnlyFromPauseAndLeavesThePausePanelAlone()
    {
        var states = new SceneObject("states").AddComponent<GameStateManager>();
        states.HomePanel = new SceneObject("home");
        states.InGamePanel = new SceneObject("ingame");
        states.GameOverPanel = new SceneObject("over");
        states.SettingsPanel = new SceneObject("settings");
        states.PausePanel = new SceneObject("pause");
        // The panels are assigned before this first step, in which the switcher shows the home
        // panel and hides the in-game one.
        _game.Step();
        Assert.True(states.HomePanel.ActiveFlag);
        Assert.False(states.InGamePanel.ActiveFlag);

        // Outside the pause state Resume must change nothing, or it would start the game from the
        // home screen.
        states.Resume();
        Assert.Equal(GameState.Home, states.State);
        Assert.True(states.HomePanel.ActiveFlag);

        states.UpdateGameState(GameState.Pause);
        Assert.True(states.PausePanel.ActiveFlag);
        states.Resume();
        Assert.Equal(GameState.InGame, states.State);
        Assert.True(states.InGamePanel.ActiveFlag);
        // Resume shows the in-game panel but does not hide the pause panel, so closing that is
        // left to the caller.
        Assert.True(states.PausePanel.ActiveFlag);
    }

    [Fact]
    public void SplashLeadsToTheStartScreenAndTheMainActionToTheGameThroughTheLoadingScreen()
    {
        GameBoot.StartFromSplash(_game.Runtime);
        Assert.Equal(FlowScenes.SplashName, _game.Runtime.Scenes.ActiveName);

        // Two seconds on screen, then a one-second fade out.
        _game.Host.StepSeconds(2.9f);
        Assert.Equal(FlowScenes.SplashName, _game.Runtime.Scenes.ActiveName);
        // This brings the total to 3.1 seconds, just past the three that the splash takes.
        _game.Host.StepSeconds(0.2f);
        Assert.Equal(FlowScenes.StartName, _game.Runtime.Scenes.ActiveName);

        _game.Runtime.UserInput.SetKey(Key.Space, true);
        _game.Step();
        _game.Runtime.UserInput.SetKey(Key.Space, false);
        Assert.Equal(LoadingSceneManager.LoadingScreenSceneName, _game.Runtime.Scenes.ActiveName);
        Assert.Equal(VolarixEditScene.Name, LoadingSceneManager.SceneToLoad);

        var lastFill = StepThroughLoading(VolarixEditScene.Name);
        Assert.Equal(1f, lastFill);
        _game.Step(2);
        Assert.Equal(GameState.Home, GameStateManager.Existing!.State);
        Assert.Equal(GameStatus.BeforeGameStart, GameManager.Existing!.Status);
    }

    [Fact]
    public void LoadingBarNeverRunsAheadOfTheLoadAndIsFullBeforeActivation()
    {
        // The gate lets the loader make one report at a time, and the second semaphore tells the
        // test that the report has arrived. Four releases are needed in all: one for each of the
        // three values and one to let the loader finish.
        using var gate = new SemaphoreSlim(0);
        using var reported = new SemaphoreSlim(0);
        var steps = new[] { 0.2f, 0.5f, 0.8f };
        GameScenes.Register(_game.Runtime.Scenes, _game.Runtime.Assets);
        // The loader waits on a pool thread, so blocking it does not hold up the frames the test
        // steps.
        _game.Runtime.Scenes.Register(new SceneDefinition("Slow", () => new SceneObject("slow"), (progress, _) => Task.Run(() =>
        {
            foreach (var value in steps)
            {
                gate.Wait();
                progress.Report(value);
                reported.Release();
            }
            gate.Wait();
        })));
        _game.Runtime.Scenes.LoadNow(FlowScenes.StartName);
        _game.Step();
        LoadingSceneManager.LoadScene("Slow");
        _game.Step(2);
        var loading = _game.Runtime.Scenes.FindFirst<LoadingSceneManager>()!;
        var fill = loading.ProgressBarFill!;

        foreach (var _ in steps)
        {
            // Progress stands still for these 20 frames, which gives a bar that runs on its own
            // the time to get ahead and be caught.
            for (var i = 0; i < 20; i++)
            {
                _game.Step();
                Assert.True(fill.FillFraction <= loading.Operation!.Progress + 1e-5f, $"fill {fill.FillFraction} ahead of {loading.Operation.Progress}");
                // A progress of 0.9 means that loading is done and only activation is left, which
                // cannot be so while the gate holds the loader.
                Assert.True(loading.Operation.Progress < 0.9f);
            }
            gate.Release();
            Assert.True(reported.Wait(TimeSpan.FromSeconds(10)));
        }
        _game.Step(30);
        // Reported values are scaled into the range below 0.9, so 0.8 becomes 0.8 × 0.9 = 0.72.
        // The 30 frames above give the bar time to reach it.
        Assert.Equal(0.8f * 0.9f, loading.Operation!.Progress, 4);
        Assert.Equal(0.72f, fill.FillFraction, 4);

        // The fourth release passes the wait after the loop, so the loader's task can end.
        gate.Release();
        var lastFill = StepThroughLoading("Slow");
        Assert.Equal(1f, lastFill);
        Assert.NotNull(_game.Runtime.Scenes.FindObject("slow"));
    }

    [Fact]
    public void LoadingAnUnknownSceneIsRefusedAndStaysPut()
    {
        GameScenes.Register(_game.Runtime.Scenes, _game.Runtime.Assets);
        _game.Runtime.Scenes.LoadNow(FlowScenes.StartName);
        LoadingSceneManager.LoadScene("Nowhere");
        _game.Step();
        Assert.Equal(FlowScenes.StartName, _game.Runtime.Scenes.ActiveName);
        // The refusal must name the scene in an error line; the test does not fix the rest of the
        // text.
        Assert.Contains(_game.Lines(Orvanta.Engine.Diagnostics.LogLevel.Error), l => l.Contains("Nowhere", StringComparison.Ordinal));
    }

    [Fact]
    public void FadeManagerEasesTheGroupInAlongTheSmoothstepCurveAndCallsBackOnce()
    {
        var target = new SceneObject("fading");
        var group = target.AddComponent<PanelGroup>();
        var fade = target.AddComponent<FadeManager>();
        fade.fadeDuration = 0.5f;
        var completions = 0;
        fade.OnShowComplete.AddListener(() => completions++);

        // At 0.025 s a frame, the fade of 0.5 s takes 20 frames.
        const float frame = 0.025f;
        var alphas = new List<float>();
        for (var i = 0; i < 30; i++)
        {
            _game.Host.Step(frame);
            alphas.Add(group.Alpha);
        }

        // Frame k shows smoothstep of k × 0.05 (the first frame starts the fade at 0).
        for (var k = 0; k < 20; k++)
        {
            Assert.Equal(Easing.SmoothStep(0f, 1f, k * frame / 0.5f), alphas[k], 3);
        }
        // Worked by hand for k = 5: t = 5 × 0.025 / 0.5 = 0.25, and 3t² − 2t³ = 0.1875 − 0.03125 =
        // 0.15625. This guards the curve even if Easing.SmoothStep itself changes.
        Assert.Equal(0.15625f, alphas[5], 3);
        Assert.Equal(1f, alphas[20]);
        // Nine more frames ran after the fade was full, so a callback repeated on each frame would
        // show here.
        Assert.Equal(1, completions);
    }

    [Fact]
    public void FadeManagerHideFadesOutThenDeactivates()
    {
        var target = new SceneObject("fading");
        // The object is inactive while it is set up, so that the fade manager already has these
        // settings when it is enabled. Otherwise it could begin fading in with its defaults.
        target.SetActive(false);
        var group = target.AddComponent<PanelGroup>();
        var fade = target.AddComponent<FadeManager>();
        fade.fadeMode = FadeMode.None;
        fade.showOnEnable = false;
        fade.fadeDuration = 0.2f;
        target.SetActive(true);
        var hidden = 0;
        fade.OnHideComplete.AddListener(() => hidden++);
        _game.Step();
        Assert.Equal(1f, group.Alpha);

        fade.Hide();
        // Half a second is well beyond the 0.2 s fade, so the deactivation and the callback at its
        // end have happened too.
        _game.Host.StepSeconds(0.5f);
        Assert.Equal(0f, group.Alpha);
        Assert.False(target.ActiveFlag);
        Assert.Equal(1, hidden);
    }

    /// <summary>Steps until <paramref name="scene"/> is active; returns the bar's fill in the last loading frame.</summary>
    private float StepThroughLoading(string scene)
    {
        // Stays at -1 if no loading bar ever appears, which then fails the callers' check for a
        // full bar.
        var lastFill = -1f;
        // The limit turns a load that never ends into a failed assertion below instead of a test
        // that hangs.
        for (var i = 0; i < 2000 && _game.Runtime.Scenes.ActiveName != scene; i++)
        {
            var loading = _game.Runtime.Scenes.FindFirst<LoadingSceneManager>();
            if (loading?.ProgressBarFill is { } fill)
            {
                // The bar may lead only once progress has reached 0.9, because it then fills up to
                // 1 ahead of the activation.
                if (loading.Operation is { Progress: < 0.9f } operation)
                {
                    Assert.True(fill.FillFraction <= operation.Progress + 1e-5f);
                }
                // Read before the step, so when that step changes the scene, this still holds the
                // fill of the last loading frame.
                lastFill = fill.FillFraction;
            }
            _game.Step();
            if (_game.Runtime.Scenes.ActiveName == LoadingSceneManager.LoadingScreenSceneName && loading?.Operation is { Progress: < 0.9f })
            {
                // Stepped frames take hardly any real time, so without this pause the 2000 rounds
                // could run out before the background load is done.
                Thread.Sleep(1);
            }
        }
        Assert.Equal(scene, _game.Runtime.Scenes.ActiveName);
        return lastFill;
    }
}
