namespace Orvanta.Backend.Features.Leaderboards;

/// <summary>A committed change of one player's entry in one version of a statistic; <see cref="Old"/> is null for a first entry.</summary>
internal sealed record StatisticChange(string Name, int Version, long PlayerId, RankKey? Old, RankKey New);
