using Orvanta.Engine.Hosting;
using Orvanta.Engine.Input;

namespace Orvanta.Game.Core.Interface;

/// <summary>
/// The game's named input actions and the keys and controller buttons that drive them. The
/// engine only knows actions by name; the window maps the devices to keys and buttons.
/// </summary>
public static class GameControls
{
    public const string MainAction = "MainAction";
    public const string Pause = "Pause";
    public const string Submit = "Submit";
    public const string Left = "Left";
    public const string Right = "Right";

    /// <summary>Binds every action of the game and makes <see cref="Submit"/> press the selected widget.</summary>
    public static void Bind(Runtime world)
    {
        var input = world.UserInput;
        input.BindAction(MainAction, Key.Space, Key.W, Key.Up, GamepadButton.A);
        input.BindAction(Pause, Key.P, Key.Escape, GamepadButton.Start);
        input.BindAction(Submit, Key.Enter, GamepadButton.A);
        input.BindAction(Left, Key.Left, Key.A);
        input.BindAction(Right, Key.Right, Key.D);
        world.UI.SubmitAction = Submit;
    }
}
