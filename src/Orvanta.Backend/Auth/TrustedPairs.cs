using System.Collections.Concurrent;
using Orvanta.Backend.Infrastructure;

namespace Orvanta.Backend.Auth;

/// <summary>Trusted account and address pairs in this process's memory, bounded in number.</summary>
internal sealed class TrustedPairs(IClock clock, TimeSpan lifetime) : ITrustedPairs
{
    private const int MaxTrusted = 1_000_000;

    private readonly ConcurrentDictionary<string, DateTime> _trusted = new(StringComparer.Ordinal);

    public Task<bool> IsTrustedAsync(string pair) =>
        Task.FromResult(_trusted.TryGetValue(pair, out var since) && clock.UtcNow - since < lifetime);

    public Task TrustAsync(string pair)
    {
        if (_trusted.Count >= MaxTrusted)
            Prune();
        _trusted[pair] = clock.UtcNow;
        return Task.CompletedTask;
    }

    private void Prune()
    {
        var now = clock.UtcNow;
        foreach (var (pair, since) in _trusted)
        {
            if (now - since >= lifetime)
                _trusted.TryRemove(pair, out _);
        }
        // Still full of live trust: start over rather than grow; owners are trusted again at their next login.
        if (_trusted.Count >= MaxTrusted)
            _trusted.Clear();
    }
}
