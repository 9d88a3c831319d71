using System.Collections.Concurrent;
using Orvanta.Backend.Hosting;
using Orvanta.Backend.Infrastructure;

namespace Orvanta.Backend.Auth;

/// <summary>
/// Slows the guessing of a secret without locking its owner out. Failures count three ways: per
/// account and address pair (a wait that doubles, reset by a success), per account overall and per
/// address overall (sliding windows). An address that has logged in to the account before is
/// trusted for it: only its own pair's wait applies, so the owner gets in while others attack the
/// account, and players behind one shared address get in while one of them guesses.
/// </summary>
internal sealed class LoginThrottle
{
    private const int MaxTrusted = 1_000_000;

    private readonly IClock _clock;
    private readonly Backoff _pairs;
    private readonly EventWindow _accounts;
    private readonly EventWindow _addresses;
    private readonly TimeSpan _trustFor;
    private readonly ConcurrentDictionary<string, DateTime> _trusted = new(StringComparer.Ordinal);

    public LoginThrottle(BackendOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        _clock = options.Clock;
        _pairs = new Backoff(_clock, options.LoginFailuresBeforeBackoff, options.LoginBackoffCap);
        _accounts = new EventWindow(_clock, options.LoginFailuresPerAccount, options.AccountFailureWindow);
        _addresses = new EventWindow(_clock, options.LoginFailuresPerAddress, options.AddressFailureWindow);
        _trustFor = options.TrustedAddressLifetime;
    }

    public static string AddressOf(HttpContext context) => context.Connection.RemoteIpAddress?.ToString() ?? "unknown";

    /// <summary>Throws the throttling refusal when a try of <paramref name="account"/> from <paramref name="address"/> must wait.</summary>
    public void EnsureMayTry(string account, string address)
    {
        var pair = Pair(account, address);
        var wait = _pairs.WaitFor(pair);
        if (wait is null && !IsTrusted(pair))
            wait = Longer(_accounts.WaitFor(account), _addresses.WaitFor(address));
        if (wait is { } seconds)
            throw ApiException.Throttled(seconds, "Too many failed attempts");
    }

    public void RecordFailure(string account, string address)
    {
        var pair = Pair(account, address);
        _pairs.RecordFailure(pair);
        if (IsTrusted(pair))
            return;
        _accounts.Record(account);
        _addresses.Record(address);
    }

    public void RecordSuccess(string account, string address)
    {
        var pair = Pair(account, address);
        _pairs.Forget(pair);
        if (_trusted.Count >= MaxTrusted)
            PruneTrusted();
        _trusted[pair] = _clock.UtcNow;
    }

    private bool IsTrusted(string pair) => _trusted.TryGetValue(pair, out var since) && _clock.UtcNow - since < _trustFor;

    private void PruneTrusted()
    {
        var now = _clock.UtcNow;
        foreach (var (pair, since) in _trusted)
        {
            if (now - since >= _trustFor)
                _trusted.TryRemove(pair, out _);
        }
        // Still full of live trust: start over rather than grow; owners are trusted again at their next login.
        if (_trusted.Count >= MaxTrusted)
            _trusted.Clear();
    }

    private static string Pair(string account, string address) => account + "\n" + address;

    private static TimeSpan? Longer(TimeSpan? a, TimeSpan? b) => a is null ? b : b is null ? a : a > b ? a : b;
}
