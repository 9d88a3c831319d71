namespace Orvanta.Game.Replays;

/// <summary>A replay that cannot be read or played here; the message says why, for the player.</summary>
public sealed class ReplayException(string message, Exception? inner = null) : Exception(message, inner);
