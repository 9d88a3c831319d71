using Orvanta.Engine.Objects;
using Orvanta.Engine.Timing;
using Orvanta.Engine.UI;

namespace Orvanta.Game.Core.Flow;

/// <summary>Fades the transparency group of its object in (<see cref="Show"/>) or out (<see cref="Hide"/>).</summary>
public class FadeManager : Behaviour
{
    public FadeMode fadeMode = FadeMode.Show;
    public float fadeDuration = 1f;
    public bool showOnEnable = true;
    public PanelGroup? canvasGroup;
    public UIEvent OnShowComplete = new();
    public UIEvent OnHideComplete = new();

    private Routine? _fade;

    protected override void OnFirstFrame()
    {
        canvasGroup = GetComponent<PanelGroup>();
        switch (fadeMode)
        {
            case FadeMode.Show:
                Show();
                break;
            case FadeMode.Hide:
                Hide();
                break;
        }
    }

    protected override void OnEnabled()
    {
        if (showOnEnable)
        {
            Show();
        }
    }

    public void Show()
    {
        SceneObject.SetActive(true);
        canvasGroup = GetComponent<PanelGroup>();
        if (canvasGroup == null)
        {
            return;
        }
        canvasGroup.Alpha = 0f;
        if (!SceneObject.ActiveInTree)
        {
            // Under a hidden parent: the fade starts when the object is shown (see showOnEnable).
            return;
        }
        Restart(FadeGroup(canvasGroup, 1f, fadeDuration, OnShowComplete.Invoke));
    }

    public void Hide()
    {
        canvasGroup = GetComponent<PanelGroup>();
        if (canvasGroup == null)
        {
            return;
        }
        if (!SceneObject.ActiveInTree)
        {
            canvasGroup.Alpha = 0f;
            AfterHide();
            return;
        }
        Restart(FadeGroup(canvasGroup, 0f, fadeDuration, AfterHide));
    }

    private void AfterHide()
    {
        SceneObject.SetActive(false);
        OnHideComplete.Invoke();
    }

    /// <summary>Only the newest fade runs, so its completion callbacks run once.</summary>
    private void Restart(IEnumerator<Wait> fade)
    {
        StopRoutine(_fade);
        _fade = StartRoutine(fade);
    }

    /// <summary>
    /// Eases a group's transparency from where it is to <paramref name="target"/> over
    /// <paramref name="duration"/> seconds; ends without the callback when the group goes away.
    /// </summary>
    public static IEnumerator<Wait> FadeGroup(PanelGroup group, float target, float duration, Action? onComplete)
    {
        var start = group.Alpha;
        var t = 0f;
        while (true)
        {
            if (group == null)
            {
                yield break;
            }
            if (t >= 1f)
            {
                group.Alpha = target;
                onComplete?.Invoke();
                yield break;
            }
            group.Alpha = Easing.SmoothStep(start, target, t);
            t = duration > 0f ? t + (GameTime.DeltaTime / duration) : 1f;
            yield return Wait.NextFrame;
        }
    }
}
