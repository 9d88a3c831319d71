namespace Orvanta.Game.Replays;

/// <summary>How a run began: from the home panel's tap to play, or by a retry after a game over.</summary>
public enum RunStartKind
{
    Play,
    Retry,
}
