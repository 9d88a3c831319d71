namespace Orvanta.Game.World.Showroom;

/// <summary>What a tap on the selected model does.</summary>
public enum ActionOnCLick
{
    ChangeMaterial = 0,
    PlayAnimation = 1,
    SelectSelected = 2,
}
