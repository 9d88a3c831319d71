using Orvanta.Engine.Hosting;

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

    /// <summary>
    /// Binds every action of the game to the player's stored layout and makes <see cref="Submit"/>
    /// press the selected widget.
    /// </summary>
    public static void Bind(Runtime world)
    {
        ControlBindings.Load(world.Preferences, world.Logs).ApplyTo(world.UserInput);
        world.UI.SubmitAction = Submit;
    }
}
