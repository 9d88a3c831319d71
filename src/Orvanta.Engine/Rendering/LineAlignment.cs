namespace Orvanta.Engine.Rendering;

/// <summary>Where a line of world text sits relative to its object's position.</summary>
public enum LineAlignment
{
    Left,
    Center,
    Right,
}
