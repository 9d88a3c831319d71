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

    /// <summary>Each engine key with the Raylib keys that make it; a key with two (Enter and keypad Enter) is down while either is.</summary>
    private static readonly (KeyboardKey Ray, KeyboardKey Alternate, Key Key)[] s_keys = BuildKeys();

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
    private readonly bool[] _repeats = new bool[400];
    private readonly List<int> _typed = new(64);
    private float _wheel;
    private bool _mousePressed;
    private bool _mouseReleased;
    private bool _leftWasDown;
    private bool _gamepadWasConnected;

    /// <summary>Engine keys the window reports.</summary>
    public static int MappedKeyCount => s_keys.Length;

    /// <summary>
    /// Keeps what Raylib's last poll of the devices saw. Raylib forgets its queues and edges at
    /// every poll, so the window calls this after each extra poll it makes between frames; a
    /// press and release that land in different polls of one frame then still count.
    /// </summary>
    public void Sample()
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
            var (ray, alternate, _) = s_keys[i];
            _repeats[(int)ray] |= Raylib.IsKeyPressedRepeat(ray);
            if (alternate != KeyboardKey.Null)
            {
                _repeats[(int)alternate] |= Raylib.IsKeyPressedRepeat(alternate);
            }
        }
        for (var codepoint = Raylib.GetCharPressed(); codepoint != 0; codepoint = Raylib.GetCharPressed())
        {
            if (_typed.Count < _typed.Capacity)
            {
                _typed.Add(codepoint);
            }
        }
        var wheel = Raylib.GetMouseWheelMove();
        if (float.IsFinite(wheel))
        {
            _wheel += wheel;
        }
        // The hook also sees a press and release that arrived in one poll, which the polled state loses.
        var (presses, releases) = MouseButtonHook.Take();
        _mousePressed |= presses > 0 || Raylib.IsMouseButtonPressed(MouseButton.Left);
        _mouseReleased |= releases > 0 || Raylib.IsMouseButtonReleased(MouseButton.Left);
    }

    /// <summary>Reads this frame's device state into <paramref name="input"/>; the pointer is mapped through <paramref name="letterbox"/>.</summary>
    public void Read(InputState input, Letterbox letterbox)
    {
        Sample();
        for (var i = 0; i < s_keys.Length; i++)
        {
            var (ray, alternate, key) = s_keys[i];
            var hasAlternate = alternate != KeyboardKey.Null;
            var down = Raylib.IsKeyDown(ray) || (hasAlternate && Raylib.IsKeyDown(alternate));
            var queued = _queuedPresses[(int)ray] || (hasAlternate && _queuedPresses[(int)alternate]);
            if (!down && queued)
            {
                // Pressed and released since the last frame: the engine still sees one press and one release.
                input.SetKey(key, true);
            }
            // One state per engine key: two Raylib keys written in turn would flip it every frame
            // and turn one held Enter into a press on each frame.
            input.SetKey(key, down);
            if (_repeats[(int)ray] || (hasAlternate && _repeats[(int)alternate]))
            {
                input.RepeatKey(key);
            }
            _queuedPresses[(int)ray] = false;
            _queuedPresses[(int)alternate] = false;
            _repeats[(int)ray] = false;
            _repeats[(int)alternate] = false;
        }
        ReadText(input);
        var mouse = Raylib.GetMousePosition();
        var leftDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        // A quick tap can go down and up between two frames, and a quick second click up and down
        // again; the edges were kept, so the engine still sees each press and release.
        var tapped = !leftDown && _mousePressed;
        var pressedAgain = leftDown && _leftWasDown && _mouseReleased;
        _mousePressed = false;
        _mouseReleased = false;
        _leftWasDown = leftDown;
        if (Raylib.IsCursorOnScreen())
        {
            var position = letterbox.WindowToVirtual(mouse);
            if (tapped || pressedAgain)
            {
                input.SetPointer(position, !leftDown);
            }
            input.SetPointer(position, leftDown);
        }
        else
        {
            input.ClearPointer();
            input.SetPointerButton(PointerButton.Left, leftDown);
        }
        if (_wheel != 0f)
        {
            input.AddScroll(_wheel);
            _wheel = 0f;
        }
        ReadGamepad(input);
    }

    private void ReadText(InputState input)
    {
        Span<char> units = stackalloc char[2];
        for (var i = 0; i < _typed.Count; i++)
        {
            if (Rune.TryCreate(_typed[i], out var rune) && rune.TryEncodeToUtf16(units, out var written))
            {
                input.AddTextInput(units[..written]);
            }
        }
        _typed.Clear();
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

    private static (KeyboardKey, KeyboardKey, Key)[] BuildKeys()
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
        var result = new List<(KeyboardKey, KeyboardKey, Key)>(keys.Count + 1);
        foreach (var (ray, key) in keys)
        {
            result.Add((ray, KeyboardKey.Null, key));
        }
        result.Add((KeyboardKey.Enter, KeyboardKey.KpEnter, Key.Enter));
        return [.. result];
    }
}
