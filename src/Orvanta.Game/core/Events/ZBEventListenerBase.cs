namespace Orvanta.Game.Core.Events;

/// <summary>Marks every subscriber of the game event bus.</summary>
public interface ZBEventListenerBase;
