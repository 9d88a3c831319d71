using Orvanta.Engine.Input;
using Orvanta.Engine.Objects;
using Orvanta.Game.World.Touch;

namespace Orvanta.Game.Core.Interface;

/// <summary>
/// The keyboard's Left and Right (and A, D) and the gamepad's pad press and release the left and
/// right touch zones, while those zones are on screen and the run is live.
/// </summary>
public class SteeringKeys : Behaviour
{
    public const string LeftAction = "Left";
    public const string RightAction = "Right";

    public TouchZone? LeftZone;
    public TouchZone? RightZone;

    protected override void OnFrame()
    {
        var level = LevelManager.Existing;
        if (level == null || !level._gameStartPause)
        {
            return;
        }
        Follow(LeftZone, LeftAction, GamepadButton.DPadLeft);
        Follow(RightZone, RightAction, GamepadButton.DPadRight);
    }

    private static void Follow(TouchZone? zone, string action, GamepadButton pad)
    {
        if (zone == null || !zone.IsRunning)
        {
            return;
        }
        if (UserInput.WasActionPressed(action) || UserInput.WasGamepadPressed(pad))
        {
            zone.Press();
        }
        else if (zone.ZonePressed && (UserInput.WasActionReleased(action) || UserInput.WasGamepadReleased(pad)))
        {
            zone.Release();
        }
    }
}
