namespace Orvanta.Game.Core.Interface;

/// <summary>What a rebind did: whether the layout changed, and the short line the controls panel shows.</summary>
public readonly record struct RebindOutcome(bool Changed, string Message);
