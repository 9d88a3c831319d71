namespace Orvanta.Game.Core.Flow;

/// <summary>What a <see cref="FadeManager"/> does when it first runs.</summary>
public enum FadeMode
{
    Show = 0,
    Hide = 1,
    None = 2,
}
