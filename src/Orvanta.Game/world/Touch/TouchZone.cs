/*
 * Turns presses, holds and releases on a screen area into operation names sent to InputManager.
 * The first frame picks the three names from the binding; Press and Release then send theirs at
 * once, while OnFrame repeats the held one. The same calls start the press sound's fade, which
 * StepFade advances once per frame until _fade returns to 0. A positive _fade means fading in, a
 * negative one fading out.
 */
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
public class TouchZone : Behaviour, IPressTarget, IReleaseTarget
{
    public const float FadeTime = 0.3f;

    public TouchZoneActions TouchZoneBinding = TouchZoneActions.MainAction;
    public bool SendDownEvent = true;
    public bool SendUpEvent = true;
    public bool SendPressedEvent;
    public string OnPointerDownAction = string.Empty;
    public string OnPointerUpAction = string.Empty;
    public string OnPointerPressedAction = string.Empty;
    public SoundPlayer? audioSourcesPress;

    protected bool _zonePressed;

    // The press sound's fade runs as per-frame state: one at a time, each press or release replacing it.
    private int _fade;
    /// <summary>
    /// Volume at the moment of release, which sets the pace of the fade-out.
    /// </summary>
    private float _fadeStartVolume;
    /// <summary>
    /// Frame of the latest fade step; -1 lets the first one through.
    /// </summary>
    private long _fadeFrame = -1;

    public bool ZonePressed => _zonePressed;

    protected override void OnFirstFrame()
    {
        var group = GetComponent<PanelGroup>();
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
        // The flags are read only here, by blanking the names that Send then skips; changing a
        // flag later has no effect. Names set beforehand are overwritten by the binding.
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

    public void OnPress(PointerEvent pointer) => Press();

    public void OnRelease(PointerEvent pointer) => Release();

    /// <summary>The press a finger makes on the zone; keyboards and the autopilot press through here too.</summary>
    public virtual void Press()
    {
        if (!InputGateOpen)
        {
            return;
        }
        var data = DataManager.Existing;
        // Watching a replay must not add to the player's tap count.
        if (data != null && !LevelManager.IsWatchingReplay)
        {
            data.tapCounter++;
        }
        // Set before sending, so code reached by the action already sees the zone as pressed.
        _zonePressed = true;
        Send(OnPointerDownAction);
        if (audioSourcesPress != null)
        {
            audioSourcesPress.Volume = 0f;
            audioSourcesPress.Play();
            _fade = 1;
            // Takes the first step now and records the frame, so an OnFrame later in the same
            // frame does not step twice.
            StepFade();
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
        if (audioSourcesPress != null)
        {
            // Must be read before the first step lowers the volume.
            _fadeStartVolume = audioSourcesPress.Volume;
            _fade = -1;
            StepFade();
        }
    }

    protected override void OnFrame()
    {
        if (InputGateOpen && _zonePressed)
        {
            // Sent on every frame of the hold, including the frame of the press if OnFrame runs
            // after it.
            Send(OnPointerPressedAction);
        }
        if (_fade != 0 && GameTime.FrameCount != _fadeFrame)
        {
            StepFade();
        }
    }


    /// <summary>One frame of the fade: in to full volume, or out to silence, then back to the volume it started from.</summary>
    private void StepFade()
    {
        var source = audioSourcesPress;
        if (source == null)
        {
            _fade = 0;
            return;
        }
        _fadeFrame = GameTime.FrameCount;
        if (_fade > 0)
        {
            // At 0.03 s a frame each step adds 0.1, so full volume takes about ten steps.
            source.Volume += GameTime.DeltaTime / FadeTime;
            if (source.Volume >= 1f)
            {
                source.Volume = 1f;
                _fade = 0;
            }
        }
        else if (source.Volume > 0f)
        {
            // Scaling by the start volume makes each fade-out last FadeTime: from 0.6, a 0.03 s
            // frame removes 0.06, again about ten steps.
            source.Volume -= _fadeStartVolume * GameTime.DeltaTime / FadeTime;
            if (source.Volume <= 0f)
            {
                source.Stop();
                source.Volume = _fadeStartVolume;
                _fade = 0;
            }
        }
        else
        {
            _fade = 0;
        }
    }

    /// <summary>
    /// Also closed when there is no level, because the pattern does not match null.
    /// </summary>
    private static bool InputGateOpen => LevelManager.Existing is { _gameStartPause: true };

    private static void Send(string operation)
    {
        if (operation.Length != 0)
        {
            InputManager.Instance?.Dispatch(operation);
        }
    }
}
