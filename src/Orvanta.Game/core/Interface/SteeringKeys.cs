using Orvanta.Engine.Input;
using Orvanta.Engine.Objects;
using Orvanta.Game.World.Touch;

namespace Orvanta.Game.Core.Interface;

/// <summary>
/// The Left and Right actions (the arrow keys, A and D, the gamepad's pad, or what the player bound
/// them to) press and release the left and right touch zones, while those zones are on screen and
/// the run is live.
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
        Follow(LeftZone, LeftAction);
        Follow(RightZone, RightAction);
    }

    private static void Follow(TouchZone? zone, string action)
    {
        if (zone == null || !zone.IsRunning)
        {
            return;
        }
        if (UserInput.WasActionPressed(action))
        {
            zone.Press();
        }
        else if (zone.ZonePressed && UserInput.WasActionReleased(action))
        {
            zone.Release();
        }
    }
}
