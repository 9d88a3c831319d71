using System.Collections.Concurrent;

namespace Orvanta.Backend.Auth;

/// <summary>
/// Tickets already resolved, by their hash, with the moment they expire. Tickets are never
/// revoked before they expire, so a cached answer stays right until then.
/// </summary>
internal sealed class SessionCache
{
    private const int MaxEntries = 100_000;

    private readonly ConcurrentDictionary<string, (CurrentPlayer Player, long ExpiresAt)> _sessions = new(StringComparer.Ordinal);

    public CurrentPlayer? Find(string ticketHash, long now)
    {
        if (!_sessions.TryGetValue(ticketHash, out var session))
            return null;
        if (session.ExpiresAt > now)
            return session.Player;
        _sessions.TryRemove(ticketHash, out _);
        return null;
    }

    public void Remember(string ticketHash, CurrentPlayer player, long expiresAt)
    {
        if (_sessions.Count >= MaxEntries)
            _sessions.Clear();
        _sessions[ticketHash] = (player, expiresAt);
    }
}
