using System.Text;
using Orvanta.Engine.Input;
using Raylib_cs;
using EngineGamepadButton = Orvanta.Engine.Input.GamepadButton;
using RayGamepadButton = Raylib_cs.GamepadButton;

namespace Orvanta.Desktop.Window;

/// <summary>Copies Raylib's keyboard, mouse and first gamepad into the engine's input state each frame.</summary>
public sealed class InputMapper
{
    private const int Gamepad = 0;

    private static readonly (KeyboardKey Ray, Key Key)[] s_keys = BuildKeys();

    private static readonly (RayGamepadButton Ray, EngineGamepadButton Button)[] s_buttons =
    [
        (RayGamepadButton.RightFaceDown, EngineGamepadButton.A),
        (RayGamepadButton.RightFaceRight, EngineGamepadButton.B),
        (RayGamepadButton.RightFaceLeft, EngineGamepadButton.X),
        (RayGamepadButton.RightFaceUp, EngineGamepadButton.Y),
        (RayGamepadButton.MiddleRight, EngineGamepadButton.Start),
        (RayGamepadButton.MiddleLeft, EngineGamepadButton.Back),
        (RayGamepadButton.LeftFaceUp, EngineGamepadButton.DPadUp),
        (RayGamepadButton.LeftFaceDown, EngineGamepadButton.DPadDown),
        (RayGamepadButton.LeftFaceLeft, EngineGamepadButton.DPadLeft),
        (RayGamepadButton.LeftFaceRight, EngineGamepadButton.DPadRight),
        (RayGamepadButton.LeftTrigger1, EngineGamepadButton.LeftShoulder),
        (RayGamepadButton.RightTrigger1, EngineGamepadButton.RightShoulder),
    ];

    // Raylib key codes stay below 400; a press it queued may already be released when the frame reads it.
    private readonly bool[] _queuedPresses = new bool[400];
    private bool _gamepadWasConnected;

    /// <summary>Engine keys the window reports.</summary>
    public static int MappedKeyCount => s_keys.Length;

    /// <summary>Reads this frame's device state into <paramref name="input"/>; the pointer is mapped through <paramref name="letterbox"/>.</summary>
    public void Read(InputState input, Letterbox letterbox)
    {
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if ((uint)code < (uint)_queuedPresses.Length)
            {
                _queuedPresses[code] = true;
            }
        }
        for (var i = 0; i < s_keys.Length; i++)
        {
            var (ray, key) = s_keys[i];
            var down = Raylib.IsKeyDown(ray);
            if (!down && _queuedPresses[(int)ray])
            {
                // Pressed and released since the last frame: the engine still sees one press and one release.
                input.SetKey(key, true);
            }
            _queuedPresses[(int)ray] = false;
            input.SetKey(key, down);
            if (Raylib.IsKeyPressedRepeat(ray))
            {
                input.RepeatKey(key);
            }
        }
        ReadText(input);
        var mouse = Raylib.GetMousePosition();
        var leftDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        // A touchpad tap can go down and up inside one frame; it still has to click.
        var tapped = !leftDown && Raylib.IsMouseButtonPressed(MouseButton.Left);
        if (Raylib.IsCursorOnScreen())
        {
            var position = letterbox.WindowToVirtual(mouse);
            if (tapped)
            {
                input.SetPointer(position, true);
            }
            input.SetPointer(position, leftDown);
        }
        else
        {
            input.ClearPointer();
            input.SetPointerButton(PointerButton.Left, leftDown);
        }
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f && float.IsFinite(wheel))
        {
            input.AddScroll(wheel);
        }
        ReadGamepad(input);
    }

    private static void ReadText(InputState input)
    {
        Span<char> units = stackalloc char[2];
        for (var codepoint = Raylib.GetCharPressed(); codepoint != 0; codepoint = Raylib.GetCharPressed())
        {
            if (Rune.TryCreate(codepoint, out var rune) && rune.TryEncodeToUtf16(units, out var written))
            {
                input.AddTextInput(units[..written]);
            }
        }
    }

    private void ReadGamepad(InputState input)
    {
        var connected = Raylib.IsGamepadAvailable(Gamepad);
        input.GamepadConnected = connected;
        if (!connected && !_gamepadWasConnected)
        {
            return;
        }
        _gamepadWasConnected = connected;
        for (var i = 0; i < s_buttons.Length; i++)
        {
            input.SetGamepadButton(s_buttons[i].Button, connected && Raylib.IsGamepadButtonDown(Gamepad, s_buttons[i].Ray));
        }
    }

    private static (KeyboardKey, Key)[] BuildKeys()
    {
        var keys = new List<(KeyboardKey, Key)>();
        for (var i = 0; i < 26; i++)
        {
            keys.Add((KeyboardKey.A + i, Key.A + i));
        }
        for (var i = 0; i < 10; i++)
        {
            keys.Add((KeyboardKey.Zero + i, Key.D0 + i));
        }
        for (var i = 0; i < 12; i++)
        {
            keys.Add((KeyboardKey.F1 + i, Key.F1 + i));
        }
        keys.AddRange(
        [
            (KeyboardKey.Space, Key.Space),
            (KeyboardKey.Enter, Key.Enter),
            (KeyboardKey.KpEnter, Key.Enter),
            (KeyboardKey.Escape, Key.Escape),
            (KeyboardKey.Tab, Key.Tab),
            (KeyboardKey.Backspace, Key.Backspace),
            (KeyboardKey.Delete, Key.Delete),
            (KeyboardKey.LeftShift, Key.LeftShift),
            (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftControl),
            (KeyboardKey.RightControl, Key.RightControl),
            (KeyboardKey.LeftAlt, Key.LeftAlt),
            (KeyboardKey.RightAlt, Key.RightAlt),
            (KeyboardKey.Up, Key.Up),
            (KeyboardKey.Down, Key.Down),
            (KeyboardKey.Left, Key.Left),
            (KeyboardKey.Right, Key.Right),
            (KeyboardKey.Home, Key.Home),
            (KeyboardKey.End, Key.End),
            (KeyboardKey.PageUp, Key.PageUp),
            (KeyboardKey.PageDown, Key.PageDown),
        ]);
        return [.. keys];
    }
}
