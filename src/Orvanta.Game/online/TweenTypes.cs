namespace Orvanta.Game.Online;

/// <summary>How the progress bar moves from its start to its end value.</summary>
public enum TweenTypes
{
    Linear = 0,
    EaseIn = 1,
    Curve = 2,
}
