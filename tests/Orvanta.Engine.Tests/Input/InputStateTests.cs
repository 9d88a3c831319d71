/*
 * Checks how an engine's input state turns raw device events into per-frame answers about keys,
 * pointer, gamepad, touches, text and named actions. A test feeds events into State, calls
 * _host.Step() to latch them, then asserts what that frame reports. Control readings change at the
 * step, so an assertion made before stepping still sees the previous frame. The host is built with
 * the test object and disposed after it, so bindings and held controls don't carry over from one
 * test to the next.
 */
using System.Numerics;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Input;

namespace Orvanta.Engine.Tests.Input;

public sealed class InputStateTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    private InputState State => _host.Runtime.UserInput;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Each step is the device events before one frame ("d" down, "u" up, "" nothing), then
    /// what the frame shows: held/down/up as "H", "D", "U" letters.
    /// </summary>
    [Theory]
    [InlineData("d,,u,", "HD,H,U,")]
    [InlineData("du,,", "HD,U,")]
    [InlineData("dud,,u", "HD,H,U")]
    [InlineData("d,ud,,", "HD,U,HD,H")]
    [InlineData("dudu,,", "HD,U,")]
    [InlineData("dd,uu,", "HD,U,")]
    [InlineData("u,,", ",,")]
    public void KeyEdgesAreStableForTheFrameAndNeverLost(string events, string expected)
    {
        var frames = new List<string>();
        foreach (var step in events.Split(','))
        {
            // Each event goes in on its own, so several can land before one step. In "d,ud,," the
            // second frame gets a release and a new press: it shows only U, and the press waits
            // for the third frame as HD. In "dud,,u" the key ends down as it was first pressed, so
            // the first frame shows HD and the extra release and press are folded away.
            foreach (var e in step)
            {
                State.SetKey(Key.Space, e == 'd');
            }
            _host.Step();
            var shown = (State.IsKeyHeld(Key.Space) ? "H" : string.Empty)
                + (State.WasKeyPressed(Key.Space) ? "D" : string.Empty)
                + (State.WasKeyReleased(Key.Space) ? "U" : string.Empty);
            // The static UserInput must give the same three answers as the host's own state, so a
            // change to one path alone fails here.
            Assert.Equal(shown, (UserInput.IsKeyHeld(Key.Space) ? "H" : string.Empty)
                + (UserInput.WasKeyPressed(Key.Space) ? "D" : string.Empty)
                + (UserInput.WasKeyReleased(Key.Space) ? "U" : string.Empty));
            frames.Add(shown);
        }

        // An empty entry means the key was neither held nor had an edge. Splitting "d,,u," gives
        // four steps, hence four frames and the trailing comma in "HD,H,U,".
        Assert.Equal(expected, string.Join(',', frames));
    }

    [Fact]
    public void PointerAndGamepadLatchLikeKeysAndPositionIsHeldForTheFrame()
    {
        // Press and release arrive before one step. The frame must still show the press, at the
        // last position written, (30, 40); the release is kept for the following frame.
        State.SetPointer(new Vector2(10f, 20f), leftDown: true);
        State.SetPointer(new Vector2(30f, 40f), leftDown: false);
        State.SetGamepadButton(GamepadButton.Start, true);
        State.SetGamepadButton(GamepadButton.Start, false);
        _host.Step();

        Assert.True(State.WasPointerPressed(PointerButton.Left));
        Assert.True(State.IsPointerHeld(PointerButton.Left));
        Assert.Equal(new Vector2(30f, 40f), State.PointerPosition);
        Assert.True(State.WasGamepadPressed(GamepadButton.Start));

        // A position written between steps stays unseen until the next one. That step then gives
        // the delta from the latched point: (35, 50) - (30, 40) = (5, 10).
        State.SetPointerPosition(new Vector2(35f, 50f));
        Assert.Equal(new Vector2(30f, 40f), State.PointerPosition);
        _host.Step();

        Assert.True(State.WasPointerReleased(PointerButton.Left));
        Assert.False(State.IsPointerHeld(PointerButton.Left));
        Assert.True(State.WasGamepadReleased(GamepadButton.Start));
        Assert.Equal(new Vector2(5f, 10f), State.PointerDelta);
    }

    [Theory]
    [InlineData("MainAction", new[] { Key.Space, Key.W, Key.Up })]
    [InlineData("Pause", new[] { Key.P, Key.Escape })]
    [InlineData("Submit", new[] { Key.Enter })]
    [InlineData("Left", new[] { Key.Left, Key.A })]
    [InlineData("Right", new[] { Key.Right, Key.D })]
    public void DefaultActionsAnswerToEachOfTheirKeys(string action, Key[] keys)
    {
        foreach (var key in keys)
        {
            State.SetKey(key, true);
            _host.Step();
            Assert.True(UserInput.WasActionPressed(action), $"{key} should press {action}");
            Assert.True(UserInput.IsActionHeld(action));
            // Each key is let go before the next is tried. If one stayed down, the action would
            // remain held and the next key could not give a new press edge.
            State.SetKey(key, false);
            _host.Step();
            Assert.True(UserInput.WasActionReleased(action), $"{key} should release {action}");
            Assert.False(UserInput.IsActionHeld(action));
        }
        // Q is bound to none of the tested actions, so this shows that an unrelated key leaves
        // them up.
        State.SetKey(Key.Q, true);
        _host.Step();
        Assert.False(State.IsActionHeld(action));
    }

    /// <summary>
    /// GamepadButton.A drives both MainAction and Submit: one control may serve several actions.
    /// </summary>
    [Theory]
    [InlineData("MainAction", GamepadButton.A)]
    [InlineData("Pause", GamepadButton.Start)]
    [InlineData("Submit", GamepadButton.A)]
    public void DefaultActionsAnswerToTheGamepad(string action, GamepadButton button)
    {
        State.SetGamepadButton(button, true);
        _host.Step();

        Assert.True(State.WasActionPressed(action));
    }

    /// <summary>
    /// An action's edges come from its controls taken together. Space then W gives one press;
    /// letting Space go changes nothing while W is down; the release comes only when the last
    /// control goes up.
    /// </summary>
    [Fact]
    public void AnActionIsDownOnceWhileAnyOfItsControlsStaysHeld()
    {
        State.SetKey(Key.Space, true);
        _host.Step();
        State.SetKey(Key.W, true);
        _host.Step();
        Assert.False(State.WasActionPressed("MainAction"));
        State.SetKey(Key.Space, false);
        _host.Step();
        Assert.False(State.WasActionReleased("MainAction"));
        Assert.True(State.IsActionHeld("MainAction"));
        State.SetKey(Key.W, false);
        _host.Step();
        Assert.True(State.WasActionReleased("MainAction"));
    }

    [Fact]
    public void RebindingReplacesTheControlsAndPointerButtonsCanBeBound()
    {
        // Binding replaces the default list instead of adding to it, so Space no longer drives the
        // action. The new controls keep the order of the arguments, which GetBindings returns
        // below.
        State.BindAction("MainAction", PointerButton.Left, Key.K);
        State.SetKey(Key.Space, true);
        _host.Step();
        Assert.False(State.IsActionHeld("MainAction"));

        State.SetPointerButton(PointerButton.Left, true);
        _host.Step();
        Assert.True(State.WasActionPressed("MainAction"));
        Assert.Equal([InputBinding.Of(PointerButton.Left), InputBinding.Of(Key.K)], State.GetBindings("MainAction"));
    }

    /// <summary>
    /// "Jump" has no binding. Asking for its held state throws with the name quoted in the message,
    /// while WasBoundActionPressed answers false instead of throwing.
    /// </summary>
    [Fact]
    public void BadActionsAndBindingsGetClearErrors()
    {
        var unknown = Assert.Throws<ArgumentException>(() => State.IsActionHeld("Jump"));
        Assert.Contains("'Jump'", unknown.Message, StringComparison.Ordinal);
        Assert.False(State.WasBoundActionPressed("Jump"));
        Assert.Throws<ArgumentException>(() => State.BindAction(" ", Key.A));
        // A rejected binding must leave nothing behind: after 999 and Key.None have both been
        // refused, IsActionBound still reports false at the end.
        Assert.Throws<ArgumentOutOfRangeException>(() => State.BindAction("Jump", (Key)999));
        Assert.Throws<ArgumentOutOfRangeException>(() => State.BindAction("Jump", Key.None));
        Assert.Throws<ArgumentOutOfRangeException>(() => State.SetKey((Key)(-1), true));
        Assert.Throws<ArgumentOutOfRangeException>(() => State.SetPointerPosition(new Vector2(float.NaN, 0f)));
        Assert.Throws<ArgumentOutOfRangeException>(() => State.AddTouch(-1, Vector2.Zero, TouchStage.Started));
        Assert.False(State.IsActionBound("Jump"));
    }

    [Fact]
    public void WhileTextIsCapturedKeysDoNotDriveActionsButGamepadDoes()
    {
        // Capture cuts the link from keys to actions, not the keys themselves: W still reports its
        // press while MainAction stays up. The gamepad isn't affected, so A presses the action.
        State.KeyboardCapturedByText = true;
        State.SetKey(Key.W, true);
        _host.Step();
        Assert.True(State.WasKeyPressed(Key.W));
        Assert.False(State.IsActionHeld("MainAction"));

        State.SetGamepadButton(GamepadButton.A, true);
        _host.Step();
        Assert.True(State.WasActionPressed("MainAction"));
    }

    /// <summary>
    /// Touch 3 starts and finishes before the first step, so its end is held back: Began in frame
    /// 0, Ended in frame 1, gone in frame 2. Touch 4 gets one event per frame and shows Began,
    /// Moved and Canceled in turn, which leaves the last frame empty.
    /// </summary>
    [Fact]
    public void TouchesGoThroughTheirPhasesEvenWhenShorterThanAFrame()
    {
        State.AddTouch(3, new Vector2(5f, 5f), TouchStage.Started);
        State.AddTouch(3, new Vector2(6f, 5f), TouchStage.Finished);
        State.AddTouch(4, new Vector2(50f, 50f), TouchStage.Started);
        var phases = new List<string>();
        for (var frame = 0; frame < 4; frame++)
        {
            if (frame == 1)
            {
                State.AddTouch(4, new Vector2(60f, 50f), TouchStage.Moving);
            }
            if (frame == 2)
            {
                State.AddTouch(4, new Vector2(60f, 50f), TouchStage.Dropped);
            }
            _host.Step();
            var line = new List<string>();
            for (var i = 0; i < State.TouchCount; i++)
            {
                var touch = State.TouchAt(i);
                line.Add($"{touch.Id}:{touch.Phase}");
            }
            phases.Add(string.Join(' ', line));
        }

        Assert.Equal(["3:Began 4:Began", "3:Ended 4:Moved", "4:Canceled", string.Empty], phases);
    }

    [Fact]
    public void TextScrollAndRepeatsLastOneFrame()
    {
        State.AddTextInput("hi");
        State.AddScroll(2f);
        State.SetKey(Key.Backspace, true);
        _host.Step();
        Assert.Equal("hi", State.TextInput.ToString());
        Assert.Equal(2f, State.WheelDelta);
        Assert.True(State.WasKeyPressedOrRepeated(Key.Backspace));

        // Nothing new arrives before this step, so text, scroll and the press edge must be gone
        // although Backspace is still held down.
        _host.Step();
        Assert.True(State.TextInput.IsEmpty);
        Assert.Equal(0f, State.WheelDelta);
        Assert.False(State.WasKeyPressedOrRepeated(Key.Backspace));

        // A repeat counts for WasKeyPressedOrRepeated but isn't a press edge, so WasKeyPressed
        // stays false.
        State.RepeatKey(Key.Backspace);
        _host.Step();
        Assert.True(State.WasKeyPressedOrRepeated(Key.Backspace));
        Assert.False(State.WasKeyPressed(Key.Backspace));
    }

    [Fact]
    public void ReleaseAllLetsHeldControlsGoOnTheNextFrame()
    {
        State.SetKey(Key.Space, true);
        State.SetPointerButton(PointerButton.Left, true);
        _host.Step();
        // Like a single key-up, ReleaseAll shows at the next step as release edges. Space and the
        // left pointer button both go up, and the action bound to Space is released with them.
        State.ReleaseAll();
        _host.Step();

        Assert.True(State.WasKeyReleased(Key.Space));
        Assert.True(State.WasPointerReleased(PointerButton.Left));
        Assert.True(State.WasActionReleased("MainAction"));
    }
}
