namespace Orvanta.Game.Core;

/// <summary>The level's control scheme.</summary>
public enum Controls
{
    SingleButton = 0,
    LeftRight = 1,
    Swipe = 2,
}
