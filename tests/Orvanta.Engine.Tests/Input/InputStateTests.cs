using System.Numerics;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Input;
using InputFacade = Orvanta.Engine.Input.Input;

namespace Orvanta.Engine.Tests.Input;

public sealed class InputStateTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    private InputState State => _host.World.Input;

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
            foreach (var e in step)
            {
                State.SetKey(Key.Space, e == 'd');
            }
            _host.Step();
            var shown = (State.GetKey(Key.Space) ? "H" : string.Empty)
                + (State.GetKeyDown(Key.Space) ? "D" : string.Empty)
                + (State.GetKeyUp(Key.Space) ? "U" : string.Empty);
            Assert.Equal(shown, (InputFacade.GetKey(Key.Space) ? "H" : string.Empty)
                + (InputFacade.GetKeyDown(Key.Space) ? "D" : string.Empty)
                + (InputFacade.GetKeyUp(Key.Space) ? "U" : string.Empty));
            frames.Add(shown);
        }

        Assert.Equal(expected, string.Join(',', frames));
    }

    [Fact]
    public void PointerAndGamepadLatchLikeKeysAndPositionIsHeldForTheFrame()
    {
        State.SetPointer(new Vector2(10f, 20f), leftDown: true);
        State.SetPointer(new Vector2(30f, 40f), leftDown: false);
        State.SetGamepadButton(GamepadButton.Start, true);
        State.SetGamepadButton(GamepadButton.Start, false);
        _host.Step();

        Assert.True(State.GetPointerButtonDown(PointerButton.Left));
        Assert.True(State.GetPointerButton(PointerButton.Left));
        Assert.Equal(new Vector2(30f, 40f), State.PointerPosition);
        Assert.True(State.GetGamepadButtonDown(GamepadButton.Start));

        State.SetPointerPosition(new Vector2(35f, 50f));
        Assert.Equal(new Vector2(30f, 40f), State.PointerPosition);
        _host.Step();

        Assert.True(State.GetPointerButtonUp(PointerButton.Left));
        Assert.False(State.GetPointerButton(PointerButton.Left));
        Assert.True(State.GetGamepadButtonUp(GamepadButton.Start));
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
            Assert.True(InputFacade.GetButtonDown(action), $"{key} should press {action}");
            Assert.True(InputFacade.GetButton(action));
            State.SetKey(key, false);
            _host.Step();
            Assert.True(InputFacade.GetButtonUp(action), $"{key} should release {action}");
            Assert.False(InputFacade.GetButton(action));
        }
        State.SetKey(Key.Q, true);
        _host.Step();
        Assert.False(State.GetButton(action));
    }

    [Theory]
    [InlineData("MainAction", GamepadButton.A)]
    [InlineData("Pause", GamepadButton.Start)]
    [InlineData("Submit", GamepadButton.A)]
    public void DefaultActionsAnswerToTheGamepad(string action, GamepadButton button)
    {
        State.SetGamepadButton(button, true);
        _host.Step();

        Assert.True(State.GetButtonDown(action));
    }

    [Fact]
    public void AnActionIsDownOnceWhileAnyOfItsControlsStaysHeld()
    {
        State.SetKey(Key.Space, true);
        _host.Step();
        State.SetKey(Key.W, true);
        _host.Step();
        Assert.False(State.GetButtonDown("MainAction"));
        State.SetKey(Key.Space, false);
        _host.Step();
        Assert.False(State.GetButtonUp("MainAction"));
        Assert.True(State.GetButton("MainAction"));
        State.SetKey(Key.W, false);
        _host.Step();
        Assert.True(State.GetButtonUp("MainAction"));
    }

    [Fact]
    public void RebindingReplacesTheControlsAndPointerButtonsCanBeBound()
    {
        State.BindAction("MainAction", PointerButton.Left, Key.K);
        State.SetKey(Key.Space, true);
        _host.Step();
        Assert.False(State.GetButton("MainAction"));

        State.SetPointerButton(PointerButton.Left, true);
        _host.Step();
        Assert.True(State.GetButtonDown("MainAction"));
        Assert.Equal([InputBinding.Of(PointerButton.Left), InputBinding.Of(Key.K)], State.GetBindings("MainAction"));
    }

    [Fact]
    public void BadActionsAndBindingsGetClearErrors()
    {
        var unknown = Assert.Throws<ArgumentException>(() => State.GetButton("Jump"));
        Assert.Contains("'Jump'", unknown.Message, StringComparison.Ordinal);
        Assert.False(State.TryGetButtonDown("Jump"));
        Assert.Throws<ArgumentException>(() => State.BindAction(" ", Key.A));
        Assert.Throws<ArgumentOutOfRangeException>(() => State.BindAction("Jump", (Key)999));
        Assert.Throws<ArgumentOutOfRangeException>(() => State.BindAction("Jump", Key.None));
        Assert.Throws<ArgumentOutOfRangeException>(() => State.SetKey((Key)(-1), true));
        Assert.Throws<ArgumentOutOfRangeException>(() => State.SetPointerPosition(new Vector2(float.NaN, 0f)));
        Assert.Throws<ArgumentOutOfRangeException>(() => State.AddTouch(-1, Vector2.Zero, TouchPhase.Began));
        Assert.False(State.IsActionBound("Jump"));
    }

    [Fact]
    public void WhileTextIsCapturedKeysDoNotDriveActionsButGamepadDoes()
    {
        State.KeyboardCapturedByText = true;
        State.SetKey(Key.W, true);
        _host.Step();
        Assert.True(State.GetKeyDown(Key.W));
        Assert.False(State.GetButton("MainAction"));

        State.SetGamepadButton(GamepadButton.A, true);
        _host.Step();
        Assert.True(State.GetButtonDown("MainAction"));
    }

    [Fact]
    public void TouchesGoThroughTheirPhasesEvenWhenShorterThanAFrame()
    {
        State.AddTouch(3, new Vector2(5f, 5f), TouchPhase.Began);
        State.AddTouch(3, new Vector2(6f, 5f), TouchPhase.Ended);
        State.AddTouch(4, new Vector2(50f, 50f), TouchPhase.Began);
        var phases = new List<string>();
        for (var frame = 0; frame < 4; frame++)
        {
            if (frame == 1)
            {
                State.AddTouch(4, new Vector2(60f, 50f), TouchPhase.Moved);
            }
            if (frame == 2)
            {
                State.AddTouch(4, new Vector2(60f, 50f), TouchPhase.Canceled);
            }
            _host.Step();
            var line = new List<string>();
            for (var i = 0; i < State.TouchCount; i++)
            {
                var touch = State.GetTouch(i);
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
        Assert.Equal(2f, State.ScrollDelta);
        Assert.True(State.GetKeyDownOrRepeat(Key.Backspace));

        _host.Step();
        Assert.True(State.TextInput.IsEmpty);
        Assert.Equal(0f, State.ScrollDelta);
        Assert.False(State.GetKeyDownOrRepeat(Key.Backspace));

        State.RepeatKey(Key.Backspace);
        _host.Step();
        Assert.True(State.GetKeyDownOrRepeat(Key.Backspace));
        Assert.False(State.GetKeyDown(Key.Backspace));
    }

    [Fact]
    public void ReleaseAllLetsHeldControlsGoOnTheNextFrame()
    {
        State.SetKey(Key.Space, true);
        State.SetPointerButton(PointerButton.Left, true);
        _host.Step();
        State.ReleaseAll();
        _host.Step();

        Assert.True(State.GetKeyUp(Key.Space));
        Assert.True(State.GetPointerButtonUp(PointerButton.Left));
        Assert.True(State.GetButtonUp("MainAction"));
    }
}
