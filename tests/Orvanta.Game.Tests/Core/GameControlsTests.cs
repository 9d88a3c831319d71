/*
 * Feeds raw key and button states into a headless world and checks which actions answer.
 * GameTestHost binds the default controls in its constructor, so the tests need no setup of their
 * own. A raw state turns into a pressed, held or released action during the next step, which is
 * why a step follows each change.
 */
using Orvanta.Engine.Input;
using Orvanta.Game.Core.Interface;

namespace Orvanta.Game.Tests.Core;

public sealed class GameControlsTests : IDisposable
{
    private readonly GameTestHost _game = new();

    private InputState UserInput => _game.Runtime.UserInput;

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(GameControls.MainAction, new[] { Key.Space, Key.W, Key.Up })]
    [InlineData(GameControls.Pause, new[] { Key.P, Key.Escape })]
    [InlineData(GameControls.Submit, new[] { Key.Enter })]
    [InlineData(GameControls.Left, new[] { Key.Left, Key.A })]
    [InlineData(GameControls.Right, new[] { Key.Right, Key.D })]
    public void EachActionAnswersToEachOfItsKeys(string action, Key[] keys)
    {
        // Each key is released before the next one goes down, so every press has to trigger the
        // action by itself.
        foreach (var key in keys)
        {
            UserInput.SetKey(key, true);
            _game.Step();
            Assert.True(UserInput.WasActionPressed(action), $"{key} should press {action}");
            Assert.True(UserInput.IsActionHeld(action));
            UserInput.SetKey(key, false);
            _game.Step();
            Assert.True(UserInput.WasActionReleased(action), $"{key} should release {action}");
            Assert.False(UserInput.IsActionHeld(action));
        }
        // Q is in none of the key lists, so the action must stay idle while it is held.
        UserInput.SetKey(Key.Q, true);
        _game.Step();
        Assert.False(UserInput.IsActionHeld(action));
    }

    [Theory]
    [InlineData(GameControls.MainAction, GamepadButton.A)]
    [InlineData(GameControls.Pause, GamepadButton.Start)]
    [InlineData(GameControls.Submit, GamepadButton.A)]
    public void ActionsAnswerToTheController(string action, GamepadButton button)
    {
        UserInput.SetGamepadButton(button, true);
        _game.Step();

        Assert.True(UserInput.WasActionPressed(action));
    }
}
