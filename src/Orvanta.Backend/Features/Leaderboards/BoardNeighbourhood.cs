namespace Orvanta.Backend.Features.Leaderboards;

/// <summary>
/// A player's 0-based position and, where the ranks can name them, the entries around it in rank
/// order starting at position <see cref="WindowStart"/> (the player's own entry among them when it has one).
/// </summary>
internal sealed record BoardNeighbourhood(int Position, IReadOnlyList<RankedEntry>? Window, int WindowStart);
