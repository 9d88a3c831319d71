using Orvanta.Backend.Auth;

namespace Orvanta.Backend.Features.Login;

/// <summary>A login carried out: the player as now stored, the new ticket, the login before this one, and whether the country changed.</summary>
internal sealed record LoginOutcome(PlayerRow Player, string SessionTicket, bool NewlyCreated, long? PreviousLoginAt, bool CountryChanged);
