using Orvanta.Engine.Hosting;
using Orvanta.Engine.Input;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Timing;
using Orvanta.Engine.UI;
using Orvanta.Game.Core.Interface;

namespace Orvanta.Game.World.Widgets;

/// <summary>
/// The controls panel, opened from the settings: each rebindable action's key and gamepad button,
/// a rebind that waits for the next key or button (Escape or the pad's Back cancels), a reset to
/// the defaults and a way back. Every change is stored and bound at once. It lives on the panel,
/// so it listens only while the panel shows.
/// </summary>
public class ControlsScreen : Behaviour
{
    public const string PanelName = "ControlsPanel";
    public const string ResetText = "CONTROLS SET BACK TO THE DEFAULTS.";
    public const string CancelText = "REBIND CANCELLED.";
    public const string WaitingValue = "...";

    private static readonly int s_keyCount = Enum.GetValues<Key>().Length;
    private static readonly int s_buttonCount = Enum.GetValues<GamepadButton>().Length;

    public SceneObject? Panel;
    public SceneObject? SettingsPanel;
    public Text? Message;

    /// <summary>Per rebindable action (in <see cref="ControlBindings.Actions"/> order): the key's and the button's text and rebind button.</summary>
    public Text?[] KeyValues = new Text?[ControlBindings.Actions.Length];
    public Text?[] PadValues = new Text?[ControlBindings.Actions.Length];
    public Button?[] KeyButtons = new Button?[ControlBindings.Actions.Length];
    public Button?[] PadButtons = new Button?[ControlBindings.Actions.Length];

    private int _waitingAction = -1;
    private ControlDevice _waitingDevice;
    private bool _armed;
    private long _stoppedFrame = -1;

    /// <summary>Whether a rebind is waiting for a key or button.</summary>
    public bool Waiting => _waitingAction >= 0;

    /// <summary>True while a rebind waits and on the frame it ended: that frame's key was the rebind's, not a way back.</summary>
    public bool TakesKeys => Waiting || _stoppedFrame == GameTime.FrameCount;

    public void Show()
    {
        SettingsPanel?.SetActive(false);
        Panel?.SetActive(true);
        SetMessage(string.Empty);
        Refresh();
    }

    public void Back()
    {
        StopWaiting();
        Panel?.SetActive(false);
        SettingsPanel?.SetActive(true);
    }

    /// <summary>Waits for the next key (or gamepad button) for <paramref name="action"/>; the press that started it does not count.</summary>
    public void BeginRebind(string action, ControlDevice device)
    {
        _waitingAction = Array.IndexOf(ControlBindings.Actions, action);
        if (_waitingAction < 0)
        {
            throw new ArgumentException($"'{action}' is not an action the player can rebind.", nameof(action));
        }
        _waitingDevice = device;
        _armed = false;
        Refresh();
        var name = ControlNames.Action(action);
        SetMessage(device == ControlDevice.Keyboard
            ? $"PRESS A KEY FOR {name}. ESCAPE CANCELS."
            : $"PRESS A GAMEPAD BUTTON FOR {name}. ESCAPE OR BACK CANCELS.");
        // Enter or the pad's A would otherwise press the focused rebind button again.
        Runtime.Require().UI.Select((Widget?)null);
    }

    public void ResetDefaults()
    {
        StopWaiting();
        var world = Runtime.Require();
        ControlBindings.Forget(world.Preferences);
        world.Preferences.Save();
        ControlBindings.Defaults().ApplyTo(world.UserInput);
        Refresh();
        SetMessage(ResetText);
    }

    protected override void OnFrame()
    {
        if (!Waiting)
        {
            return;
        }
        if (!_armed)
        {
            _armed = true;
            return;
        }
        var input = Runtime.Require().UserInput;
        if (input.WasKeyPressed(Key.Escape) || input.WasGamepadPressed(GamepadButton.Back))
        {
            var cancelled = _waitingAction;
            var device = _waitingDevice;
            StopWaiting();
            SetMessage(CancelText);
            Focus(cancelled, device);
            return;
        }
        if (_waitingDevice == ControlDevice.Keyboard)
        {
            for (var code = 1; code < s_keyCount; code++)
            {
                if (input.WasKeyPressed((Key)code))
                {
                    Take(InputBinding.Of((Key)code));
                    return;
                }
            }
            return;
        }
        for (var code = 0; code < s_buttonCount; code++)
        {
            if (input.WasGamepadPressed((GamepadButton)code))
            {
                Take(InputBinding.Of((GamepadButton)code));
                return;
            }
        }
    }

    /// <summary>Gives the pressed control to the waiting action, stores the layout and binds it at once; a refused one leaves the rebind waiting.</summary>
    private void Take(InputBinding control)
    {
        var world = Runtime.Require();
        var index = _waitingAction;
        var device = _waitingDevice;
        var bindings = ControlBindings.Load(world.Preferences, log: null);
        var outcome = bindings.Rebind(ControlBindings.Actions[index], control);
        if (outcome.Result == RebindResult.Refused)
        {
            // The line asks for another key, so the rebind goes on waiting for one.
            SetMessage(outcome.Message);
            return;
        }
        if (outcome.Changed)
        {
            bindings.Save(world.Preferences);
            world.Preferences.Save();
            bindings.ApplyTo(world.UserInput);
        }
        StopWaiting();
        SetMessage(outcome.Message);
        Focus(index, device);
    }

    private void StopWaiting()
    {
        if (Waiting)
        {
            _stoppedFrame = GameTime.FrameCount;
        }
        _waitingAction = -1;
        Refresh();
    }

    private void Focus(int index, ControlDevice device)
    {
        var button = device == ControlDevice.Keyboard ? KeyButtons[index] : PadButtons[index];
        if (button != null)
        {
            Runtime.Require().UI.Select(button);
        }
    }

    private void SetMessage(string text)
    {
        if (Message != null)
        {
            Message.Content = text;
        }
    }

    /// <summary>Shows each action's current key and button, and the dots where a rebind waits.</summary>
    private void Refresh()
    {
        var world = Runtime.Require();
        // The start already warned about a stored control it could not use.
        var bindings = ControlBindings.Load(world.Preferences, log: null);
        for (var i = 0; i < ControlBindings.Actions.Length; i++)
        {
            var action = ControlBindings.Actions[i];
            Show(KeyValues[i], i, ControlDevice.Keyboard, ControlNames.Of(bindings.KeyOf(action)));
            Show(PadValues[i], i, ControlDevice.Gamepad, ControlNames.Of(bindings.ButtonOf(action)));
        }
    }

    private void Show(Text? value, int index, ControlDevice device, string name)
    {
        if (value != null)
        {
            value.Content = _waitingAction == index && _waitingDevice == device ? WaitingValue : name;
        }
    }
}
