namespace Orvanta.Game.Replays;

/// <summary>What playing a replay gave: the distance and coins of the run, whether it crashed, and the world frames run.</summary>
public readonly record struct ReplayOutcome(int Distance, int Coins, bool Ended, long Frames);
