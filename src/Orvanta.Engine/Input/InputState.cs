using System.Numerics;
using System.Runtime.InteropServices;
using Orvanta.Engine.Hosting;

namespace Orvanta.Engine.Input;

/// <summary>
/// Keys, pointer, touches, gamepad and named actions. A device layer (the desktop window or a
/// test) writes raw state at any time; the Input phase of each frame latches it so that every
/// query gives the same answer for the whole frame. Each button shows at most one edge per frame:
/// a press and release that both happen between two frames give a press in the first frame and a
/// release in the next. Pointer and touch positions are in canvas units (see the UI canvas).
/// </summary>
public sealed class InputState : IFrameSystem
{
    /// <summary>The mouse's pointer id; touches use their own ids (zero or above).</summary>
    public const int MousePointerId = -1;

    private static readonly int s_keyCount = Enum.GetValues<Key>().Length;
    private static readonly int s_gamepadCount = Enum.GetValues<GamepadButton>().Length;
    private static readonly int s_pointerCount = Enum.GetValues<PointerButton>().Length;

    private readonly ButtonLatch[] _keys = new ButtonLatch[s_keyCount];
    private readonly bool[] _keyRepeatsRaw = new bool[s_keyCount];
    private readonly bool[] _keyRepeats = new bool[s_keyCount];
    private readonly ButtonLatch[] _gamepad = new ButtonLatch[s_gamepadCount];
    private readonly ButtonLatch[] _pointer = new ButtonLatch[s_pointerCount];
    private readonly Dictionary<string, InputAction> _actions = new(StringComparer.Ordinal);
    private readonly List<InputAction> _actionList = [];
    private readonly List<char> _textRaw = [];
    private readonly List<char> _text = [];
    private readonly List<RawTouch> _rawTouches = [];
    private readonly List<Touch> _touches = [];
    private ButtonLatch _devicePointer;
    private Vector2 _devicePointerRaw;
    private Vector2 _pointerRaw;
    private Vector2 _previousPointer;
    private bool _pointerPresentRaw;
    private float _scrollRaw;

    /// <summary>The pointer position in canvas units, top-left origin, y down.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>
    /// While true, the devices no longer drive the game, a recorded run does: keys and pad buttons
    /// still latch (whoever shows the run reads them) but hold no action, and the device pointer
    /// goes to <see cref="DevicePointerPosition"/> and a button of its own, while the game's
    /// pointer moves only by <see cref="DrivePointer"/>.
    /// </summary>
    public bool DevicesMuted { get; set; }

    /// <summary>Where the device pointer is while <see cref="DevicesMuted"/>, in canvas units.</summary>
    public Vector2 DevicePointerPosition { get; private set; }

    /// <summary>True on the frame the device pointer's left button went up while <see cref="DevicesMuted"/>.</summary>
    public bool WasDevicePointerReleased => _devicePointer.Up;

    /// <summary>How far the pointer moved since the previous frame.</summary>
    public Vector2 PointerDelta { get; private set; }

    /// <summary>False once the device reported the pointer left the window, until it is set again.</summary>
    public bool PointerPresent { get; private set; }

    /// <summary>Wheel notches this frame; positive rolls away from the player (scroll up).</summary>
    public float WheelDelta { get; private set; }

    public bool GamepadConnected { get; set; }

    /// <summary>
    /// Set by the UI while a text field has focus: keyboard bindings then stop driving named
    /// actions, so typing a "w" does not fly the aircraft. Raw key queries are unaffected.
    /// </summary>
    public bool KeyboardCapturedByText { get; set; }

    /// <summary>The system clipboard, when the device layer offers one; text fields paste from it.</summary>
    public IClipboard? Clipboard { get; set; }

    /// <summary>The characters typed since the previous frame.</summary>
    public ReadOnlySpan<char> TextInput => CollectionsMarshal.AsSpan(_text);

    public int TouchCount => _touches.Count;

    public Touch TouchAt(int index) => _touches[index];

    public void SetKey(Key key, bool down) => _keys[KeyIndex(key)].Set(down);

    /// <summary>The system's auto-repeat for a held key (text editing keys use it).</summary>
    public void RepeatKey(Key key) => _keyRepeatsRaw[KeyIndex(key)] = true;

    public void SetGamepadButton(GamepadButton button, bool down) => _gamepad[GamepadIndex(button)].Set(down);

    /// <summary>Moves the pointer (canvas units) and sets the left button.</summary>
    public void SetPointer(Vector2 canvasPosition, bool leftDown)
    {
        SetPointerPosition(canvasPosition);
        SetPointerButton(PointerButton.Left, leftDown);
    }

    public void SetPointerPosition(Vector2 canvasPosition)
    {
        RequireFinite(canvasPosition, nameof(canvasPosition));
        if (DevicesMuted)
        {
            _devicePointerRaw = canvasPosition;
            return;
        }
        _pointerRaw = canvasPosition;
        _pointerPresentRaw = true;
    }

    public void SetPointerButton(PointerButton button, bool down)
    {
        if (!DevicesMuted)
        {
            _pointer[PointerIndex(button)].Set(down);
        }
        else if (button == PointerButton.Left)
        {
            _devicePointer.Set(down);
        }
    }

    /// <summary>The game's pointer as a recorded run moves it, heard whether or not the devices are muted.</summary>
    public void DrivePointer(Vector2 canvasPosition, bool leftDown)
    {
        RequireFinite(canvasPosition, nameof(canvasPosition));
        _pointerRaw = canvasPosition;
        _pointerPresentRaw = true;
        _pointer[PointerIndex(PointerButton.Left)].Set(leftDown);
    }

    /// <summary>The pointer left the window: hover ends until the next position arrives.</summary>
    public void ClearPointer()
    {
        if (!DevicesMuted)
        {
            _pointerPresentRaw = false;
        }
    }

    public void AddScroll(float notches)
    {
        if (!float.IsFinite(notches))
        {
            throw new ArgumentOutOfRangeException(nameof(notches), notches, "A scroll amount must be a finite number.");
        }
        _scrollRaw += notches;
    }

    public void AddTextInput(char character) => _textRaw.Add(character);

    public void AddTextInput(ReadOnlySpan<char> text)
    {
        foreach (var character in text)
        {
            _textRaw.Add(character);
        }
    }

    /// <summary>Reports a finger: Began when it lands, Moved/Stationary while it stays, Ended or Canceled when it lifts.</summary>
    public void AddTouch(int id, Vector2 position, TouchStage phase)
    {
        if (id < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(id), id, "Touch ids are zero or above; negative ids belong to the mouse.");
        }
        RequireFinite(position, nameof(position));
        if (DevicesMuted)
        {
            return;
        }
        var index = FindRawTouch(id);
        var touch = index >= 0 ? _rawTouches[index] : new RawTouch(id) { Position = position, LatchedPosition = position };
        touch.Position = position;
        touch.Canceled = phase == TouchStage.Dropped;
        touch.Button.Set(phase is TouchStage.Started or TouchStage.Moving or TouchStage.Resting);
        if (index >= 0)
        {
            _rawTouches[index] = touch;
        }
        else
        {
            _rawTouches.Add(touch);
        }
    }

    /// <summary>Releases everything held, as when the window loses focus.</summary>
    public void ReleaseAll()
    {
        for (var i = 0; i < _keys.Length; i++)
        {
            _keys[i].Release();
        }
        for (var i = 0; i < _gamepad.Length; i++)
        {
            _gamepad[i].Release();
        }
        for (var i = 0; i < _pointer.Length; i++)
        {
            _pointer[i].Release();
        }
        for (var i = 0; i < _actionList.Count; i++)
        {
            _actionList[i].Driven.Release();
        }
        for (var i = 0; i < _rawTouches.Count; i++)
        {
            var touch = _rawTouches[i];
            touch.Button.Release();
            touch.Canceled = true;
            _rawTouches[i] = touch;
        }
    }

    public bool IsKeyHeld(Key key) => _keys[KeyIndex(key)].Held;

    /// <summary>True in the frame the key went down.</summary>
    public bool WasKeyPressed(Key key) => _keys[KeyIndex(key)].Down;

    public bool WasKeyReleased(Key key) => _keys[KeyIndex(key)].Up;

    /// <summary>True in the frame the key went down and in every frame the system repeated it.</summary>
    public bool WasKeyPressedOrRepeated(Key key)
    {
        var index = KeyIndex(key);
        return _keys[index].Down || (_keyRepeats[index] && _keys[index].Held);
    }

    public bool IsGamepadHeld(GamepadButton button) => _gamepad[GamepadIndex(button)].Held;

    public bool WasGamepadPressed(GamepadButton button) => _gamepad[GamepadIndex(button)].Down;

    public bool WasGamepadReleased(GamepadButton button) => _gamepad[GamepadIndex(button)].Up;

    public bool IsPointerHeld(PointerButton button) => _pointer[PointerIndex(button)].Held;

    public bool WasPointerPressed(PointerButton button) => _pointer[PointerIndex(button)].Down;

    public bool WasPointerReleased(PointerButton button) => _pointer[PointerIndex(button)].Up;

    /// <summary>Replaces the bindings of an action (creating it when new).</summary>
    public void BindAction(string action, params InputBinding[] bindings)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(action);
        ArgumentNullException.ThrowIfNull(bindings);
        foreach (var binding in bindings)
        {
            ValidateBinding(binding);
        }
        var copy = (InputBinding[])bindings.Clone();
        if (_actions.TryGetValue(action, out var existing))
        {
            existing.Bindings = copy;
            return;
        }
        var created = new InputAction(action, copy);
        _actions.Add(action, created);
        _actionList.Add(created);
    }

    public bool IsActionBound(string action) => _actions.ContainsKey(action);

    /// <summary>
    /// Holds or lets go of an action without a device, as a stand-in player or a recorded run
    /// does. It is taken in at the next Input phase like a key, so such input reaches the game
    /// on a frame boundary, exactly where a player's would.
    /// </summary>
    public void DriveAction(string action, bool held) => Find(action).Driven.Set(held);

    /// <summary>The bindings of an action, copied.</summary>
    public InputBinding[] GetBindings(string action) => (InputBinding[])Find(action).Bindings.Clone();

    /// <summary>True while any control bound to the action is held.</summary>
    public bool IsActionHeld(string action) => Find(action).Held;

    /// <summary>True in the frame the action went from released to held.</summary>
    public bool WasActionPressed(string action) => Find(action).Down;

    /// <summary>True in the frame the action went from held to released.</summary>
    public bool WasActionReleased(string action) => Find(action).Up;

    /// <summary>Like <see cref="WasActionPressed"/> but false for an action that was never bound.</summary>
    public bool WasBoundActionPressed(string action) => _actions.TryGetValue(action, out var found) && found.Down;

    public void RunPhase(Runtime world) => Latch();

    /// <summary>Takes the device state into the frame; the Input phase calls it.</summary>
    public void Latch()
    {
        for (var i = 0; i < _keys.Length; i++)
        {
            _keys[i].Latch();
            _keyRepeats[i] = _keyRepeatsRaw[i];
            _keyRepeatsRaw[i] = false;
        }
        for (var i = 0; i < _gamepad.Length; i++)
        {
            _gamepad[i].Latch();
        }
        for (var i = 0; i < _pointer.Length; i++)
        {
            _pointer[i].Latch();
        }
        _devicePointer.Latch();
        DevicePointerPosition = _devicePointerRaw;
        _previousPointer = PointerPosition;
        PointerPosition = _pointerRaw;
        PointerDelta = PointerPresent && _pointerPresentRaw ? PointerPosition - _previousPointer : Vector2.Zero;
        PointerPresent = _pointerPresentRaw;
        WheelDelta = _scrollRaw;
        _scrollRaw = 0f;
        _text.Clear();
        _text.AddRange(_textRaw);
        _textRaw.Clear();
        LatchTouches();
        LatchActions();
    }

    private void LatchTouches()
    {
        _touches.Clear();
        for (var i = 0; i < _rawTouches.Count; i++)
        {
            var touch = _rawTouches[i];
            var wasHeld = touch.Button.Held;
            touch.Button.Latch();
            TouchStage phase;
            if (touch.Button.Down)
            {
                phase = TouchStage.Started;
            }
            else if (touch.Button.Up)
            {
                phase = touch.Canceled && !touch.Button.Raw ? TouchStage.Dropped : TouchStage.Finished;
            }
            else if (wasHeld)
            {
                phase = touch.Position == touch.LatchedPosition ? TouchStage.Resting : TouchStage.Moving;
            }
            else
            {
                _rawTouches.RemoveAt(i);
                i--;
                continue;
            }
            var delta = phase == TouchStage.Started ? Vector2.Zero : touch.Position - touch.LatchedPosition;
            touch.LatchedPosition = touch.Position;
            _rawTouches[i] = touch;
            _touches.Add(new Touch(touch.Id, touch.Position, delta, phase));
        }
    }

    private void LatchActions()
    {
        for (var i = 0; i < _actionList.Count; i++)
        {
            var action = _actionList[i];
            action.Driven.Latch();
            var held = action.Driven.Held;
            var bindings = action.Bindings;
            for (var b = 0; b < bindings.Length && !held; b++)
            {
                // Muted keys and pads hold nothing; the pointer bindings read the driven pointer.
                held = (!DevicesMuted || bindings[b].Kind == InputBindingKind.Pointer) && IsHeld(bindings[b]);
            }
            action.Down = held && !action.Held;
            action.Up = !held && action.Held;
            action.Held = held;
        }
    }

    private bool IsHeld(InputBinding binding) => binding.Kind switch
    {
        InputBindingKind.Key => !KeyboardCapturedByText && _keys[binding.Code].Held,
        InputBindingKind.Gamepad => _gamepad[binding.Code].Held,
        _ => _pointer[binding.Code].Held,
    };

    private InputAction Find(string action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return _actions.TryGetValue(action, out var found)
            ? found
            : throw new ArgumentException($"No input action named '{action}' is bound.", nameof(action));
    }

    private int FindRawTouch(int id)
    {
        for (var i = 0; i < _rawTouches.Count; i++)
        {
            if (_rawTouches[i].Id == id)
            {
                return i;
            }
        }
        return -1;
    }

    private static void ValidateBinding(InputBinding binding)
    {
        var count = binding.Kind switch
        {
            InputBindingKind.Key => s_keyCount,
            InputBindingKind.Gamepad => s_gamepadCount,
            InputBindingKind.Pointer => s_pointerCount,
            _ => 0,
        };
        if (binding.Code < 0 || binding.Code >= count || binding is { Kind: InputBindingKind.Key, Code: 0 })
        {
            throw new ArgumentOutOfRangeException(nameof(binding), binding, "The binding names no known control.");
        }
    }

    private static int KeyIndex(Key key) =>
        (uint)key < (uint)s_keyCount ? (int)key : throw new ArgumentOutOfRangeException(nameof(key), key, "Unknown key.");

    private static int GamepadIndex(GamepadButton button) =>
        (uint)button < (uint)s_gamepadCount ? (int)button : throw new ArgumentOutOfRangeException(nameof(button), button, "Unknown gamepad button.");

    private static int PointerIndex(PointerButton button) =>
        (uint)button < (uint)s_pointerCount ? (int)button : throw new ArgumentOutOfRangeException(nameof(button), button, "Unknown pointer button.");

    private static void RequireFinite(Vector2 position, string name)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y))
        {
            throw new ArgumentOutOfRangeException(name, position, "A pointer position must be finite.");
        }
    }
}
