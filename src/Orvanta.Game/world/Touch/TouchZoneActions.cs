/*
 * Gives six actions fixed numbers, so reordering them changes no value.
 */
namespace Orvanta.Game.World.Touch;

public enum TouchZoneActions
{
    MainAction = 0,
    Pause = 1,
    Left = 2,
    Right = 3,
    Up = 4,
    Down = 5,
}
