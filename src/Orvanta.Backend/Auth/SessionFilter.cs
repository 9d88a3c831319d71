/*
 * Turns the ticket in the request header into a player, asking the cache first and the database
 * only on a miss. The player is put in the request's items before the endpoint runs, where
 * PlayerOf reads it. A missing ticket and an unusable one are refused with different error codes.
 */
using Orvanta.Backend.Contracts.Wire;
using Orvanta.Backend.Data;
using Orvanta.Backend.Hosting;
using Orvanta.Backend.Infrastructure;

namespace Orvanta.Backend.Auth;

/// <summary>Lets a call through only with a live session ticket in <c>X-Authorization</c>, and makes its player known.</summary>
internal sealed class SessionFilter(Database database, BackendOptions options, SessionCache cache) : IEndpointFilter
{
    private const string PlayerItem = "Orvanta.CurrentPlayer";

    public static CurrentPlayer PlayerOf(HttpContext context) =>
        context.Items[PlayerItem] as CurrentPlayer ?? throw new InvalidOperationException("The session filter did not run.");

    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var http = context.HttpContext;
        var ticket = http.Request.Headers[ClientOperations.AuthorizationHeader].ToString();
        if (ticket.Length == 0)
            throw ApiException.Unauthorized(ErrorCodes.NotAuthenticated, "This operation needs a session ticket in the X-Authorization header.");

        CurrentPlayer? player = null;
        // A ticket of any other length cannot exist, so it skips hashing and lookup and gets the
        // same refusal as an unknown one.
        if (ticket.Length == SessionStore.TicketLength)
        {
            var hash = SecretHash.Of(ticket);
            var key = Convert.ToHexString(hash);
            var now = UnixTime.ToMilliseconds(options.Clock.UtcNow);
            player = cache.Find(key, now);
            if (player is null)
            {
                using var connection = database.Open();
                if (SessionStore.Resolve(connection, hash, now) is { } session)
                {
                    // The earlier limit wins: at 90000 with a recheck interval of 30000, a ticket
                    // expiring at 100000 is believed until 100000, one expiring at 500000 until
                    // 120000. Unknown tickets are not remembered.
                    cache.Remember(key, session.Player, Math.Min(session.ExpiresAt, now + (long)options.SessionRecheckInterval.TotalMilliseconds));
                    player = session.Player;
                }
            }
        }
        http.Items[PlayerItem] = player ?? throw ApiException.Unauthorized(ErrorCodes.InvalidSessionTicket,
            "The session ticket is unknown or has expired; log in again.");
        return await next(context);
    }
}
