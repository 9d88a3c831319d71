namespace Orvanta.Game.Core.Events;

/// <summary>A game event told apart by its name ("GameStart", "PauseOn", "GameOver", ...).</summary>
public readonly record struct ZBGameEvent(string EventName);
