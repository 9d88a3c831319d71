namespace Orvanta.Backend.Auth;

/// <summary>The player a request's session ticket belongs to.</summary>
internal sealed record CurrentPlayer(long Id, string PlayFabId);
