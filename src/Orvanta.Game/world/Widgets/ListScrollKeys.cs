using Orvanta.Engine.Hosting;
using Orvanta.Engine.Input;
using Orvanta.Engine.Objects;
using Orvanta.Engine.UI;

namespace Orvanta.Game.World.Widgets;

/// <summary>
/// Scrolls a list from the keyboard and a gamepad while the list is shown: the arrows and the pad
/// by a row, Page Up/Down by a screenful, Home and End to either end. Held keys repeat. Keys typed
/// into a focused text field are left to it.
/// </summary>
public class ListScrollKeys : Behaviour
{
    public ScrollList? List;

    protected override void OnFrame()
    {
        var list = List;
        if (list == null || !list.IsRunning)
        {
            return;
        }
        var input = Runtime.Require().UserInput;
        if (input.KeyboardCapturedByText)
        {
            return;
        }
        var row = list.ItemHeight + list.Spacing;
        var page = MathF.Max(row, list.ViewportHeight - row);
        var delta = 0f;
        if (input.WasKeyPressedOrRepeated(Key.Down) || input.WasGamepadPressed(GamepadButton.DPadDown))
        {
            delta += row;
        }
        if (input.WasKeyPressedOrRepeated(Key.Up) || input.WasGamepadPressed(GamepadButton.DPadUp))
        {
            delta -= row;
        }
        if (input.WasKeyPressedOrRepeated(Key.PageDown) || input.WasGamepadPressed(GamepadButton.RightShoulder))
        {
            delta += page;
        }
        if (input.WasKeyPressedOrRepeated(Key.PageUp) || input.WasGamepadPressed(GamepadButton.LeftShoulder))
        {
            delta -= page;
        }
        if (input.WasKeyPressed(Key.Home))
        {
            list.ScrollPosition = 0f;
        }
        else if (input.WasKeyPressed(Key.End))
        {
            list.ScrollPosition = list.MaxScrollPosition;
        }
        if (delta != 0f)
        {
            list.Scroll(delta);
        }
    }
}
