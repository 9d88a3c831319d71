namespace Orvanta.Backend.Features.Leaderboards;

/// <summary>A player's entry as the ranks hold it.</summary>
internal readonly record struct RankedEntry(long PlayerId, RankKey Key);
