namespace Orvanta.Backend.Features.Leaderboards;

/// <summary>One page of one board version, with the profile fields it shows.</summary>
internal readonly record struct BoardPageKey(string Name, int Version, int Start, int Count, bool DisplayName, bool Locations, bool Created, bool Profile);
