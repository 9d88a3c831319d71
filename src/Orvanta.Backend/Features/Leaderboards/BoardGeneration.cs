namespace Orvanta.Backend.Features.Leaderboards;

/// <summary>
/// How many times what the board pages show has changed: <see cref="Pages"/> counts every change,
/// <see cref="Profiles"/> those of the names and countries they show.
/// </summary>
internal readonly record struct BoardGeneration(long Pages, long Profiles);
