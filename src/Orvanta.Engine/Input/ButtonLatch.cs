namespace Orvanta.Engine.Input;

/// <summary>
/// One button between the device and the frame. The device flips the raw state at any time;
/// each latch shows at most one edge, so a press and release that both land between two frames
/// show as a press in one frame and a release in the next. Longer bursts collapse, keeping the
/// final state.
/// </summary>
internal struct ButtonLatch
{
    private bool _raw;
    private int _owed;

    public bool Held { get; private set; }

    public bool Down { get; private set; }

    public bool Up { get; private set; }

    public readonly bool Raw => _raw;

    public void Set(bool down)
    {
        if (down == _raw)
        {
            return;
        }
        _raw = down;
        _owed++;
        if (_owed > 2)
        {
            _owed -= 2;
        }
    }

    public void Latch()
    {
        Down = false;
        Up = false;
        if (_owed == 0)
        {
            return;
        }
        _owed--;
        Held = !Held;
        Down = Held;
        Up = !Held;
    }

    /// <summary>Forgets everything, as when the window loses focus; a held button shows its release next frame.</summary>
    public void Release()
    {
        Set(false);
        _owed = Held ? 1 : 0;
    }
}
