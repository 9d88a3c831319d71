namespace Orvanta.Backend.Features.Leaderboards;

/// <summary>
/// A player's place as the shared ranks hold it, read in one step with the generation of the
/// names and countries, so the rows of its window can come from those kept for the pages.
/// </summary>
internal sealed record OwnNeighbourhood(int Position, IReadOnlyList<RankedEntry> Window, int WindowStart, BoardGeneration Generation);
