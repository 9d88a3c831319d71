using System.Collections.Concurrent;

namespace Orvanta.Backend.Auth;

/// <summary>
/// Tickets already resolved, by their hash. An entry is believed only for a short while (and never
/// past the ticket's expiry), then the database is asked again, so a ticket revoked or expired
/// there stops working within that while.
/// </summary>
internal sealed class SessionCache
{
    private const int MaxEntries = 100_000;

    private readonly ConcurrentDictionary<string, (CurrentPlayer Player, long ValidUntil)> _sessions = new(StringComparer.Ordinal);

    public CurrentPlayer? Find(string ticketHash, long now)
    {
        if (!_sessions.TryGetValue(ticketHash, out var session))
            return null;
        if (session.ValidUntil > now)
            return session.Player;
        _sessions.TryRemove(ticketHash, out _);
        return null;
    }

    /// <summary>Believes the ticket until <paramref name="validUntil"/> (Unix milliseconds).</summary>
    public void Remember(string ticketHash, CurrentPlayer player, long validUntil)
    {
        if (_sessions.Count >= MaxEntries)
            _sessions.Clear();
        _sessions[ticketHash] = (player, validUntil);
    }
}
