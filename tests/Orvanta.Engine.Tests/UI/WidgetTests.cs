/*
 * Drives text entries, toggles, sliders, buttons and panel groups through simulated input and
 * checks the values, events and states that result. Each test adds its widgets to a fresh scene,
 * and input reaches them through the scene's helpers or through UserInput followed by a host step.
 * Listeners append to lists or raise counters, so a test can check how often an event fired and
 * also that a silent change stayed silent.
 */
using System.Numerics;
using Orvanta.Engine.Input;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Rendering;
using Orvanta.Engine.UI;

namespace Orvanta.Engine.Tests.UI;

public sealed class WidgetTests : IDisposable
{
    private readonly UiScene _scene = new();
    private readonly Canvas _canvas;

    public WidgetTests() => _canvas = _scene.MakeCanvas();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// A limit of 0 means none. Length is counted in UTF-16 units, so the emoji takes two: limit 3
    /// keeps the letter and the emoji, and limit 2 drops the emoji whole instead of splitting it.
    /// Email loses its space and tab, while the password keeps its space and masks all seven
    /// characters.
    /// </summary>
    [Theory]
    [InlineData(TextEntryKind.Standard, 5, "ab cdefg", "ab cd", "ab cd")]
    [InlineData(TextEntryKind.Password, 0, "s3cr et", "s3cr et", "*******")]
    [InlineData(TextEntryKind.Email, 0, "me @x.io\t", "me@x.io", "me@x.io")]
    [InlineData(TextEntryKind.Standard, 3, "a😀b", "a😀", "a😀")]
    [InlineData(TextEntryKind.Standard, 2, "a😀", "a", "a")]
    public void TypingKeepsToTheLimitAndTheContentType(TextEntryKind type, int limit, string typed, string text, string display)
    {
        var field = _scene.Add<TextEntry>(_canvas, "field", 0f, 0f, 300f, 60f);
        field.ContentType = type;
        field.MaxLength = limit;
        field.Select();

        _scene.UserInput.AddTextInput(typed);
        _scene.Host.Step();

        Assert.Equal(text, field.Text);
        Assert.Equal(display, field.DisplayText);
    }

    [Fact]
    public void TheFocusedFieldTakesTextBackspaceAndEnterWhileKeysStopDrivingActions()
    {
        var field = _scene.Add<TextEntry>(_canvas, "field", 0f, 0f, 300f, 60f);
        var label = _scene.Add<Text>(field, "text", 0f, 0f, 300f, 60f);
        var placeholder = _scene.Add<Text>(field, "placeholder", 0f, 0f, 300f, 60f);
        field.DisplayLabel = label;
        field.Placeholder = placeholder;
        field.ContentType = TextEntryKind.Password;
        var changes = new List<string>();
        var ended = new List<string>();
        field.ValueChanged += changes.Add;
        field.EndEdit.AddListener(ended.Add);

        _scene.Click(10f, 10f);
        Assert.True(field.IsFocused);
        // The emoji is two UTF-16 units, so the mask shows three stars for the w and the emoji,
        // yet one Backspace removes the emoji whole.
        _scene.UserInput.AddTextInput("w😀");
        _scene.UserInput.SetKey(Key.W, true);
        _scene.Host.Step();
        Assert.False(_scene.UserInput.IsActionHeld("MainAction"));
        Assert.Equal("***", label.Content);
        Assert.False(placeholder.SceneObject.ActiveFlag);

        _scene.Tap(Key.Backspace);
        Assert.Equal("w", field.Text);
        _scene.Tap(Key.Backspace);
        Assert.True(placeholder.SceneObject.ActiveFlag);
        _scene.UserInput.AddTextInput("ok");
        // The text and Enter arrive in the same step, and the ended edit already reports "ok", so
        // text is applied before Enter.
        _scene.Tap(Key.Enter);
        _scene.Click(900f, 900f);

        Assert.Equal(["w😀", "w", string.Empty, "ok"], changes);
        Assert.Equal(["ok", "ok"], ended);
        Assert.Null(_scene.UI.Selected);
        // W has been down since the typing, so it must be up for a frame before a new press can
        // register, now that nothing is selected.
        _scene.UserInput.SetKey(Key.W, false);
        _scene.Host.Step();
        _scene.UserInput.SetKey(Key.W, true);
        _scene.Host.Step();
        Assert.True(_scene.UserInput.WasActionPressed("MainAction"));
    }

    [Fact]
    public void ToggleClicksAndSilentSetsNotifyOnlyWhenTheyShould()
    {
        var toggle = _scene.Add<Toggle>(_canvas, "toggle", 0f, 0f, 100f, 100f);
        var mark = _scene.Add<Image>(toggle, "mark", 0f, 0f, 50f, 50f);
        toggle.Checkmark = mark;
        var heard = new List<bool>();
        toggle.ValueChanged += heard.Add;

        _scene.Click(50f, 50f);
        Assert.True(mark.SceneObject.ActiveFlag);
        // Neither this set nor the next assignment is heard: the quiet one changes the value and
        // the mark without an event, and the other assigns the value the toggle already has.
        toggle.SetOnQuietly(false);
        Assert.False(mark.SceneObject.ActiveFlag);
        toggle.IsOn = false;
        // The earlier click left the toggle selected, so Enter turns it on and adds the second
        // true.
        _scene.Tap(Key.Enter);
        toggle.Interactable = false;
        _scene.Click(50f, 50f);

        Assert.Equal([true, true], heard);
        Assert.True(toggle.IsOn);
        // Off is the state of a control that is not interactable, not the toggle's value, which is
        // still true.
        Assert.Equal(ControlState.Off, toggle.CurrentState);
    }

    /// <summary>
    /// The value is min + fraction * (max - min), rounded when whole steps are on: 0.27 of the
    /// range 0 to 10 is 2.7, which becomes 3. The empty range 5 to 5 gives 5 and raises no event.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, false, 0.25f, 2.5f)]
    [InlineData(0f, 10f, true, 0.27f, 3f)]
    [InlineData(-1f, 1f, false, 0.75f, 0.5f)]
    [InlineData(5f, 5f, false, 0.5f, 5f)]
    public void SliderFollowsThePointerWithinItsRange(float min, float max, bool whole, float atFraction, float expected)
    {
        var slider = _scene.Add<Slider>(_canvas, "slider", 100f, 0f, 400f, 40f);
        var fill = slider.SceneObject.CreateChild("fill").AddComponent<UIRect>();
        slider.FillRect = fill;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeStepsOnly = whole;
        var heard = new List<float>();
        slider.ValueChanged += heard.Add;

        _scene.Press(100f + (400f * atFraction), 20f);

        Assert.Equal(expected, slider.Value, 4);
        Assert.Equal(slider.Fraction, fill.AnchorMax.X, 4);
        Assert.Equal(expected == slider.MinValue ? [] : [slider.Value], heard);
    }

    [Fact]
    public void SliderDragsKeysAndRefusesBadNumbers()
    {
        var slider = _scene.Add<Slider>(_canvas, "slider", 0f, 0f, 100f, 20f);
        slider.MaxValue = 100f;
        slider.WholeStepsOnly = true;

        _scene.Press(10f, 10f);
        // The button is still down, so the value follows the pointer: on a slider 100 wide with
        // the range 0 to 100, x = 60 gives 60.
        _scene.MoveTo(60f, 10f);
        _scene.Release(60f, 10f);
        Assert.Equal(60f, slider.Value);
        _scene.Tap(Key.Right);
        Assert.Equal(61f, slider.Value);
        _scene.Press(50f, 10f);
        _scene.MoveTo(300f, 10f);
        Assert.Equal(100f, slider.Value);
        slider.SetValueQuietly(-5f);
        Assert.Equal(0f, slider.Value);
        Assert.Throws<ArgumentOutOfRangeException>(() => slider.Value = float.NaN);
        Assert.Equal(0f, slider.Value);
    }

    [Fact]
    public void SubmitPressesTheFocusedButtonAndTabMovesFocusInDrawOrder()
    {
        var first = _scene.Add<Button>(_canvas, "first", 0f, 0f, 100f, 100f);
        var hidden = _scene.Add<Button>(_canvas, "hidden", 0f, 0f, 100f, 100f);
        hidden.SceneObject.SetActive(false);
        var second = _scene.Add<Button>(_canvas, "second", 200f, 0f, 100f, 100f);
        var presses = new List<string>();
        first.Clicked += () => presses.Add("first");
        second.Clicked += () => presses.Add("second");

        // With nothing selected Enter presses nothing, so it adds no entry to presses.
        _scene.Tap(Key.Enter);
        _scene.Tap(Key.Tab);
        Assert.Same(first, _scene.UI.Selected);
        _scene.Tap(Key.Tab);
        Assert.Same(second, _scene.UI.Selected);
        Assert.Equal(ControlState.Selected, second.CurrentState);
        _scene.Tap(Key.Enter);
        _scene.UserInput.SetGamepadButton(GamepadButton.A, true);
        _scene.Host.Step();
        // Focus wraps from the last active button to the first, and with Shift held it wraps back.
        // The gamepad button stays down meanwhile and still counts as one press.
        _scene.Tap(Key.Tab);
        Assert.Same(first, _scene.UI.Selected);
        _scene.UserInput.SetKey(Key.LeftShift, true);
        _scene.Tap(Key.Tab);

        Assert.Same(second, _scene.UI.Selected);
        Assert.Equal(["second", "second"], presses);
    }

    [Fact]
    public void ButtonShowsItsStatesAndIgnoresClicksWhenItsGroupIsNotInteractable()
    {
        var button = _scene.Add<Button>(_canvas, "button", 0f, 0f, 100f, 100f);
        button.Color = new Color(1f, 0f, 0f);
        button.HeldColor = new Color(0.5f, 0.5f, 0.5f);
        var clicks = 0;
        button.Clicked += () => clicks++;

        _scene.MoveTo(50f, 50f);
        Assert.Equal(ControlState.Hovered, button.CurrentState);
        _scene.Press(50f, 50f);
        Assert.Equal(ControlState.Held, button.CurrentState);
        // The tint multiplies by component: (1, 0, 0) times (0.5, 0.5, 0.5) is (0.5, 0, 0).
        Assert.Equal(new Color(0.5f, 0f, 0f), button.DrawColor);
        _scene.Release(50f, 50f);
        var group = button.SceneObject.AddComponent<PanelGroup>();
        group.Interactable = false;
        group.Alpha = 0.5f;
        _scene.Click(50f, 50f);

        Assert.Equal(1, clicks);
        Assert.Equal(ControlState.Off, button.CurrentState);
        Assert.Equal(0.5f * button.OffColor.A, button.DrawColor.A, 4);
    }

    [Fact]
    public void GroupAlphaMultipliesDownTheHierarchy()
    {
        var outer = _scene.Add<Panel>(_canvas, "outer", 0f, 0f, 100f, 100f);
        outer.SceneObject.AddComponent<PanelGroup>().Alpha = 0.5f;
        var inner = _scene.Add<Image>(outer, "inner", 0f, 0f, 10f, 10f);
        inner.SceneObject.AddComponent<PanelGroup>().Alpha = 0.4f;
        inner.Color = Color.White.WithAlpha(0.5f);

        // The two groups give 0.5 * 0.4 = 0.2, and the image's own alpha of 0.5 brings the drawn
        // alpha to 0.1.
        Assert.Equal(0.2f, inner.EffectiveAlpha, 5);
        Assert.Equal(0.1f, inner.DrawColor.A, 5);
    }

    [Fact]
    public void ACopiedButtonCallsTheCopiesOfItsListenersNotTheTemplates()
    {
        var template = SceneObject.CreateTemplate("row");
        template.AddComponent<UIRect>().SizeAdjust = new Vector2(100f, 100f);
        var button = template.AddComponent<Button>();
        var counter = template.AddComponent<ClickCounter>();
        button.Clicked += counter.Count;

        var copy = SceneObject.Copy(template, parent: _canvas.SceneObject);
        // Puts the copy's 100 by 100 rectangle at the canvas's top-left corner, so the click at
        // (50, 50) lands inside it.
        copy.GetComponent<UIRect>()!.Pivot = Vector2.Zero;
        copy.GetComponent<UIRect>()!.Anchor = Vector2.Zero;
        _scene.Click(50f, 50f);

        // The listener was bound to the template's counter. Copying points it at the copy's own
        // counter, and the two Clicked objects are separate.
        Assert.Equal(1, copy.GetComponent<ClickCounter>()!.Clicks);
        Assert.Equal(0, counter.Clicks);
        Assert.NotSame(button.Clicked, copy.GetComponent<Button>()!.Clicked);
    }

    private sealed class ClickCounter : Behaviour
    {
        public int Clicks { get; private set; }

        public void Count() => Clicks++;
    }
}
