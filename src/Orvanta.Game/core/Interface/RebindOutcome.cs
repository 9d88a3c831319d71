namespace Orvanta.Game.Core.Interface;

/// <summary>What a rebind did, and the short line the controls panel shows about it.</summary>
public readonly record struct RebindOutcome(RebindResult Result, string Message)
{
    public bool Changed => Result is RebindResult.Bound or RebindResult.Swapped;
}
