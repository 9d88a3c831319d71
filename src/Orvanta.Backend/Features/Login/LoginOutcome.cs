using Orvanta.Backend.Auth;

namespace Orvanta.Backend.Features.Login;

/// <summary>A login carried out: the player as now stored, the new ticket, and the login before this one.</summary>
internal sealed record LoginOutcome(PlayerRow Player, string SessionTicket, bool NewlyCreated, long? PreviousLoginAt);
