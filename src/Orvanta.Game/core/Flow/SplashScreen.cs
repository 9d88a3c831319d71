/*
 * Runs the splash as a timed sequence: a one-second fade-in starts on the first frame, and a
 * routine then waits, fades to black and loads FirstLevel.
 */
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Timing;

namespace Orvanta.Game.Core.Flow;

/// <summary>Fades the splash in, waits, fades out and loads the first scene directly.</summary>
public class SplashScreen : Behaviour
{
    public string FirstLevel = "StartScreen";
    public float AutoSkipDelay = 2f;
    public float _delayAfterClick = 1f;

    protected override void OnFirstFrame()
    {
        GUIManager.Existing?.FaderOn(false, 1f);
        // The wait starts together with the fade-in, so it must outlast that second. The default
        // of 2 loads the scene after about 3 seconds.
        if (AutoSkipDelay > 1f)
        {
            _delayAfterClick = AutoSkipDelay;
            StartRoutine(LoadFirstLevel());
        }
    }

    protected virtual IEnumerator<Wait> LoadFirstLevel()
    {
        yield return Wait.ForSeconds(_delayAfterClick);
        GUIManager.Existing?.FaderOn(true, 1f);
        yield return Wait.ForSeconds(1f);
        Runtime.Require().Scenes.Load(FirstLevel);
    }
}
