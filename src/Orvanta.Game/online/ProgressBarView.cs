using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;
using Orvanta.Engine.UI;

namespace Orvanta.Game.Online;

/// <summary>
/// The status line and bar of the login forms and of the boards' loading view. An animation runs
/// the bar from a start to an end value over one second of game time; when the bar is full the
/// completion runs (once), which is how the callers loop it or clear the line.
/// </summary>
public class ProgressBarView : Behaviour
{
    public Slider? Slider;
    public Text? Label;
    public TweenTypes TweenType;

    /// <summary>The shape of the <see cref="TweenTypes.Curve"/> animation: the share of the way at a time.</summary>
    public Func<float, float>? Curve;

    protected bool _isAnimating;
    protected float _start;
    protected float _end;
    protected Action? _callback;
    protected float _t;

    public bool IsAnimating => _isAnimating;

    public float Value => Slider != null ? Slider.Value : 0f;

    /// <summary>The status line as shown; empty when none.</summary>
    public string LabelText => Label != null && Label.SceneObject.ActiveFlag ? Label.Content : string.Empty;

    protected override void OnCreated() => Slider ??= SceneObject.GetComponent<Slider>();

    public void UpdateLabel(string text)
    {
        if (Label == null)
        {
            return;
        }
        Label.SceneObject.SetActive(true);
        Label.Content = text;
    }

    public void UpdateProgress(float value)
    {
        if (Slider != null)
        {
            Slider.Value = value;
        }
    }

    public void AnimateProgress(float start, float end, Action? callback)
    {
        _callback = callback;
        AnimateProgress(start, end);
    }

    /// <summary>Starts an animation that keeps the completion stored before.</summary>
    public void AnimateProgress(float start, float end)
    {
        _start = start;
        _end = end;
        _t = 0f;
        _isAnimating = true;
    }

    /// <summary>Ends the animation where it stands; its completion does not run.</summary>
    public void StopAnimation() => _isAnimating = false;

    protected override void OnFrame()
    {
        if (!_isAnimating || Slider == null)
        {
            return;
        }
        _t += Runtime.Require().GameTime.DeltaTime;
        if (Slider.Value < 1f)
        {
            var clamped = Math.Clamp(_t, 0f, 1f);
            Slider.Value = TweenType switch
            {
                TweenTypes.EaseIn => Lerp(_start, _end, clamped * clamped),
                TweenTypes.Curve => _start + ((_end - _start) * (Curve?.Invoke(_t) ?? clamped)),
                _ => Lerp(_start, _end, clamped),
            };
        }
        if (Slider.Value >= 1f && _callback is not null)
        {
            _isAnimating = false;
            _callback();
        }
    }

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);
}
