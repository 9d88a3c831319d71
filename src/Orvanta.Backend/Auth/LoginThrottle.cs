using Orvanta.Backend.Hosting;
using Orvanta.Backend.Infrastructure;

namespace Orvanta.Backend.Auth;

/// <summary>
/// Slows the guessing of a secret without locking its owner out. Failures count three ways: per
/// account and address pair (a wait that doubles, reset by a success), per account overall and per
/// address overall (sliding windows). An address that has logged in to the account before is
/// trusted for it: only its own pair's wait applies, so the owner gets in while others attack the
/// account, and players behind one shared address get in while one of them guesses. The counts
/// live where <see cref="ThrottleCounters"/> keeps them, so several servers count as one.
/// </summary>
internal sealed class LoginThrottle
{
    private readonly IBackoff _pairs;
    private readonly IEventWindow _accounts;
    private readonly IEventWindow _addresses;
    private readonly ITrustedPairs _trusted;

    public LoginThrottle(BackendOptions options, ThrottleCounters counters)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(counters);
        _pairs = counters.Backoff("pair", options.LoginFailuresBeforeBackoff, options.LoginBackoffCap);
        _accounts = counters.Window("account", options.LoginFailuresPerAccount, options.AccountFailureWindow);
        _addresses = counters.Window("address", options.LoginFailuresPerAddress, options.AddressFailureWindow);
        _trusted = counters.Trust(options.TrustedAddressLifetime);
    }

    public static string AddressOf(HttpContext context) => context.Connection.RemoteIpAddress?.ToString() ?? "unknown";

    /// <summary>Throws the throttling refusal when a try of <paramref name="account"/> from <paramref name="address"/> must wait.</summary>
    public async Task EnsureMayTryAsync(string account, string address)
    {
        var pair = Pair(account, address);
        var wait = await _pairs.WaitForAsync(pair);
        if (wait is null && !await _trusted.IsTrustedAsync(pair))
            wait = Longer(await _accounts.WaitForAsync(account), await _addresses.WaitForAsync(address));
        if (wait is { } seconds)
            throw ApiException.Throttled(seconds, "Too many failed attempts");
    }

    public async Task RecordFailureAsync(string account, string address)
    {
        var pair = Pair(account, address);
        await _pairs.RecordFailureAsync(pair);
        if (await _trusted.IsTrustedAsync(pair))
            return;
        await _accounts.RecordAsync(account);
        await _addresses.RecordAsync(address);
    }

    public async Task RecordSuccessAsync(string account, string address)
    {
        var pair = Pair(account, address);
        await _pairs.ForgetAsync(pair);
        await _trusted.TrustAsync(pair);
    }

    private static string Pair(string account, string address) => account + "\n" + address;

    private static TimeSpan? Longer(TimeSpan? a, TimeSpan? b) => a is null ? b : b is null ? a : a > b ? a : b;
}
