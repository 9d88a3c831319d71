using Orvanta.Engine.Diagnostics;
using Orvanta.Engine.Input;
using Orvanta.Engine.Storage;

namespace Orvanta.Game.Core.Interface;

/// <summary>
/// The player's layout: one key and one gamepad button for each of climb, pause, left and right,
/// kept in the preferences as one text value per control ("Binding.MainAction.Keyboard" = "Space").
/// Some keys are fixed around it: Escape cancels a rebind and always pauses, Enter presses the
/// highlighted button, Tab moves between buttons, F3, F11 and F12 belong to the window; the mouse
/// button always climbs through the screen's touch zone. The pad's climb button also presses the
/// highlighted button, as the pad has no Enter; so no other action ever shares it.
/// </summary>
public sealed class ControlBindings
{
    /// <summary>The actions a player can rebind, in the order the controls panel lists them.</summary>
    public static readonly string[] Actions = [GameControls.MainAction, GameControls.Pause, GameControls.Left, GameControls.Right];

    private static readonly Key[] s_defaultKeys = [Key.Space, Key.P, Key.Left, Key.Right];
    private static readonly GamepadButton[] s_defaultButtons = [GamepadButton.A, GamepadButton.Start, GamepadButton.DPadLeft, GamepadButton.DPadRight];

    /// <summary>Second keys an action keeps while its own key is the default one and no other action took them.</summary>
    private static readonly Key[][] s_spareKeys = [[Key.W, Key.Up], [], [Key.A], [Key.D]];

    private readonly Key[] _keys;
    private readonly GamepadButton[] _buttons;

    private ControlBindings(Key[] keys, GamepadButton[] buttons)
    {
        _keys = keys;
        _buttons = buttons;
    }

    public static ControlBindings Defaults() => new((Key[])s_defaultKeys.Clone(), (GamepadButton[])s_defaultButtons.Clone());

    public static string StoreKey(string action, ControlDevice device) => "Binding." + action + "." + device;

    public Key KeyOf(string action) => _keys[IndexOf(action)];

    public GamepadButton ButtonOf(string action) => _buttons[IndexOf(action)];

    public InputBinding ControlOf(string action, ControlDevice device) =>
        device == ControlDevice.Keyboard ? InputBinding.Of(KeyOf(action)) : InputBinding.Of(ButtonOf(action));

    /// <summary>
    /// The stored layout; a value that names no usable control, or a control two actions share,
    /// falls back to the default, with a warning in <paramref name="log"/> when one is given.
    /// </summary>
    public static ControlBindings Load(PreferenceStore preferences, DebugConsole? log)
    {
        var bindings = Defaults();
        for (var i = 0; i < Actions.Length; i++)
        {
            bindings._keys[i] = Read(preferences, log, Actions[i], ControlDevice.Keyboard, s_defaultKeys[i], ControlNames.Of(s_defaultKeys[i]), static text => ParseKey(text, out var key) ? key : null);
            bindings._buttons[i] = Read(preferences, log, Actions[i], ControlDevice.Gamepad, s_defaultButtons[i], ControlNames.Of(s_defaultButtons[i]), static text => ParseButton(text, out var button) ? button : null);
        }
        if (HasDuplicate(bindings._keys))
        {
            log?.Warning("The stored keys give one key to two actions; the keyboard is set back to its default controls.");
            s_defaultKeys.CopyTo(bindings._keys, 0);
        }
        if (HasDuplicate(bindings._buttons))
        {
            log?.Warning("The stored gamepad buttons give one button to two actions; the gamepad is set back to its default controls.");
            s_defaultButtons.CopyTo(bindings._buttons, 0);
        }
        return bindings;
    }

    public void Save(PreferenceStore preferences)
    {
        for (var i = 0; i < Actions.Length; i++)
        {
            preferences.SetString(StoreKey(Actions[i], ControlDevice.Keyboard), _keys[i].ToString());
            preferences.SetString(StoreKey(Actions[i], ControlDevice.Gamepad), _buttons[i].ToString());
        }
    }

    /// <summary>Forgets the stored layout, so the next start uses the defaults too.</summary>
    public static void Forget(PreferenceStore preferences)
    {
        foreach (var action in Actions)
        {
            preferences.DeleteKey(StoreKey(action, ControlDevice.Keyboard));
            preferences.DeleteKey(StoreKey(action, ControlDevice.Gamepad));
        }
    }

    /// <summary>Binds the four actions and the submit action in <paramref name="input"/> to this layout, with the fixed keys around it.</summary>
    public void ApplyTo(InputState input)
    {
        var controls = new List<InputBinding>(4);
        for (var i = 0; i < Actions.Length; i++)
        {
            controls.Clear();
            controls.Add(_keys[i]);
            if (_keys[i] == s_defaultKeys[i])
            {
                foreach (var spare in s_spareKeys[i])
                {
                    if (Array.IndexOf(_keys, spare) < 0)
                    {
                        controls.Add(spare);
                    }
                }
            }
            if (Actions[i] == GameControls.Pause)
            {
                controls.Add(Key.Escape);
            }
            controls.Add(_buttons[i]);
            input.BindAction(Actions[i], [.. controls]);
        }
        input.BindAction(GameControls.Submit, Key.Enter, ButtonOf(GameControls.MainAction));
    }

    /// <summary>
    /// Gives <paramref name="control"/> to <paramref name="action"/>. A control another action
    /// holds is swapped: that action takes this one's old control. A fixed key is refused.
    /// </summary>
    public RebindOutcome Rebind(string action, InputBinding control)
    {
        var index = IndexOf(action);
        var name = ControlNames.Action(action);
        var shown = ControlNames.Of(control);
        if (Reserved(control) is { } reason)
        {
            return new RebindOutcome(RebindResult.Refused, reason);
        }
        if (control.Kind == InputBindingKind.Key)
        {
            return Give(_keys, index, (Key)control.Code, name, shown, "KEY", ControlNames.Of);
        }
        if (control.Kind == InputBindingKind.Gamepad)
        {
            return Give(_buttons, index, (GamepadButton)control.Code, name, shown, "BUTTON", ControlNames.Of);
        }
        return new RebindOutcome(RebindResult.Refused, "THE MOUSE BUTTON ALWAYS CLIMBS.");
    }

    private static RebindOutcome Give<T>(T[] slots, int index, T control, string name, string shown, string noun, Func<T, string> nameOf)
        where T : struct, Enum
    {
        if (EqualityComparer<T>.Default.Equals(slots[index], control))
        {
            return new RebindOutcome(RebindResult.Unchanged, $"{name} ALREADY USES {shown}.");
        }
        var holder = Array.IndexOf(slots, control);
        if (holder < 0)
        {
            slots[index] = control;
            return new RebindOutcome(RebindResult.Bound, $"{name} NOW USES {shown}.");
        }
        var other = ControlNames.Action(Actions[holder]);
        slots[holder] = slots[index];
        slots[index] = control;
        return new RebindOutcome(RebindResult.Swapped, $"{shown} WAS {other}'S {noun}, SO {other} NOW USES {nameOf(slots[holder])}.");
    }

    /// <summary>Why a control cannot be bound, or null when it can.</summary>
    private static string? Reserved(InputBinding control) => control.Kind switch
    {
        InputBindingKind.Key => (Key)control.Code switch
        {
            Key.None => "THAT KEY CANNOT BE BOUND.",
            Key.Escape => "ESCAPE CANCELS, SO IT CANNOT BE BOUND.",
            Key.Enter => "ENTER PRESSES BUTTONS; PICK ANOTHER KEY.",
            Key.Tab => "TAB MOVES BETWEEN BUTTONS; PICK ANOTHER KEY.",
            Key.F3 or Key.F11 or Key.F12 => ControlNames.Of((Key)control.Code) + " BELONGS TO THE WINDOW; PICK ANOTHER KEY.",
            _ => null,
        },
        InputBindingKind.Gamepad => (GamepadButton)control.Code == GamepadButton.Back ? "BACK CANCELS, SO IT CANNOT BE BOUND." : null,
        _ => null,
    };

    private static T Read<T>(PreferenceStore preferences, DebugConsole? log, string action, ControlDevice device, T fallback, string fallbackName, Func<string, T?> parse)
        where T : struct, Enum
    {
        var key = StoreKey(action, device);
        if (!preferences.HasKey(key))
        {
            return fallback;
        }
        var text = preferences.GetString(key, string.Empty);
        if (parse(text) is { } value)
        {
            return value;
        }
        log?.Warning($"The stored control \"{key}\" = \"{text}\" is not one the game can use; {ControlNames.Action(action)} uses {fallbackName} instead.");
        return fallback;
    }

    private static bool ParseKey(string text, out Key key) =>
        Enum.TryParse(text, ignoreCase: false, out key) && Enum.IsDefined(key) && key.ToString() == text && Reserved(InputBinding.Of(key)) is null;

    private static bool ParseButton(string text, out GamepadButton button) =>
        Enum.TryParse(text, ignoreCase: false, out button) && Enum.IsDefined(button) && button.ToString() == text && Reserved(InputBinding.Of(button)) is null;

    private static bool HasDuplicate<T>(T[] slots)
    {
        for (var i = 0; i < slots.Length; i++)
        {
            if (Array.IndexOf(slots, slots[i], i + 1) >= 0)
            {
                return true;
            }
        }
        return false;
    }

    private static int IndexOf(string action)
    {
        var index = Array.IndexOf(Actions, action);
        return index >= 0 ? index : throw new ArgumentException($"'{action}' is not an action the player can rebind.", nameof(action));
    }
}
