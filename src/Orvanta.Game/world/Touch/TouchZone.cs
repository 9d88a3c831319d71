using Orvanta.Engine.Audio;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Timing;
using Orvanta.Engine.UI;
using Orvanta.Game.Core;
using Orvanta.Game.Online;

namespace Orvanta.Game.World.Touch;

/// <summary>
/// An invisible rectangle of the interface bound to one action. Presses and releases are
/// accepted only while the level's input gate is open; a held press fades its sound in.
/// </summary>
public class TouchZone : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public const float FadeTime = 0.3f;

    public TouchZoneActions TouchZoneBinding = TouchZoneActions.MainAction;
    public bool SendDownEvent = true;
    public bool SendUpEvent = true;
    public bool SendPressedEvent;
    public string OnPointerDownAction = string.Empty;
    public string OnPointerUpAction = string.Empty;
    public string OnPointerPressedAction = string.Empty;
    public AudioSource? audioSourcesPress;

    protected bool _zonePressed;

    public bool ZonePressed => _zonePressed;

    protected override void OnFirstFrame()
    {
        var group = GetComponent<CanvasGroup>();
        if (group != null)
        {
            group.Alpha = 0f;
        }
        (OnPointerDownAction, OnPointerUpAction, OnPointerPressedAction) = TouchZoneBinding switch
        {
            TouchZoneActions.MainAction => ("MainActionButtonDown", "MainActionButtonUp", "MainActionButtonPressed"),
            TouchZoneActions.Pause => ("PauseButtonDown", "PauseButtonUp", "PauseButtonPressed"),
            TouchZoneActions.Left => ("LeftButtonDown", "LeftButtonUp", "LeftButtonPressed"),
            TouchZoneActions.Right => ("RightButtonDown", "RightButtonUp", "RightButtonPressed"),
            TouchZoneActions.Up => ("UpButtonDown", "UpButtonUp", "UpButtonPressed"),
            TouchZoneActions.Down => ("DownButtonDown", "DownButtonUp", "DownButtonPressed"),
            _ => (string.Empty, string.Empty, string.Empty),
        };
        if (!SendDownEvent)
        {
            OnPointerDownAction = string.Empty;
        }
        if (!SendUpEvent)
        {
            OnPointerUpAction = string.Empty;
        }
        if (!SendPressedEvent)
        {
            OnPointerPressedAction = string.Empty;
        }
    }

    public void OnPointerDown(PointerEventData eventData) => Press();

    public void OnPointerUp(PointerEventData eventData) => Release();

    /// <summary>The press a finger makes on the zone; keyboards and the autopilot press through here too.</summary>
    public virtual void Press()
    {
        if (!InputGateOpen)
        {
            return;
        }
        var data = DataManager.Existing;
        if (data != null)
        {
            data.tapCounter++;
        }
        _zonePressed = true;
        Send(OnPointerDownAction);
        StopAllRoutines();
        if (audioSourcesPress != null)
        {
            StartRoutine(FadeIn(audioSourcesPress, FadeTime));
        }
    }

    public virtual void Release()
    {
        if (!InputGateOpen)
        {
            return;
        }
        _zonePressed = false;
        Send(OnPointerUpAction);
        StopAllRoutines();
        if (audioSourcesPress != null)
        {
            StartRoutine(FadeOut(audioSourcesPress, FadeTime));
        }
    }

    protected override void OnFrame()
    {
        if (InputGateOpen && _zonePressed)
        {
            Send(OnPointerPressedAction);
        }
    }

    private static bool InputGateOpen => LevelManager.Existing is { _gameStartPause: true };

    private static void Send(string operation)
    {
        if (operation.Length != 0)
        {
            InputManager.Instance?.Dispatch(operation);
        }
    }

    private static IEnumerator<Wait> FadeIn(AudioSource source, float fadeTime)
    {
        source.Volume = 0f;
        source.Play();
        while (source.Volume < 1f)
        {
            source.Volume += Clock.DeltaTime / fadeTime;
            if (source.Volume >= 1f)
            {
                source.Volume = 1f;
                yield break;
            }
            yield return Wait.NextFrame;
        }
    }

    private static IEnumerator<Wait> FadeOut(AudioSource source, float fadeTime)
    {
        var startVolume = source.Volume;
        while (source.Volume > 0f)
        {
            source.Volume -= startVolume * Clock.DeltaTime / fadeTime;
            if (source.Volume <= 0f)
            {
                source.Stop();
                source.Volume = startVolume;
                yield break;
            }
            yield return Wait.NextFrame;
        }
    }
}
