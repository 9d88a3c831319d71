using Orvanta.Backend.Hosting;
using Orvanta.Backend.Infrastructure;

namespace Orvanta.Backend.Auth;

/// <summary>
/// How many accounts an address may create, and how many registrations a player and an address
/// may try. Registration answers say whether an e-mail address has an account, and each costs a
/// password hash, so attempts are counted before either happens.
/// </summary>
internal sealed class RegistrationLimits(BackendOptions options, ThrottleCounters counters)
{
    private readonly IEventWindow _newAccounts = counters.Window("new-account", options.NewAccountsPerAddress, options.NewAccountWindow);
    private readonly IEventWindow _byPlayer = counters.Window("registration-player", options.RegistrationsPerPlayer, options.RegistrationWindow);
    private readonly IEventWindow _byAddress = counters.Window("registration-address", options.RegistrationsPerAddress, options.RegistrationWindow);

    /// <summary>Null when <paramref name="address"/> may create an account now, else the refusal to throw.</summary>
    public async Task<ApiException?> AccountCreationRefusalAsync(string address) =>
        await _newAccounts.WaitForAsync(address) is { } wait ? ApiException.Throttled(wait, "Too many new accounts from this address") : null;

    public Task RecordAccountCreatedAsync(string address) => _newAccounts.RecordAsync(address);

    /// <summary>Counts one registration attempt; throws when the player (if any) or the address has used up its allowance.</summary>
    public async Task CountRegistrationAsync(string? playFabId, string address)
    {
        var wait = await _byAddress.WaitForAsync(address);
        if (wait is null && playFabId is not null)
            wait = await _byPlayer.WaitForAsync(playFabId);
        if (wait is { } seconds)
            throw ApiException.Throttled(seconds, "Too many registration attempts");
        await _byAddress.RecordAsync(address);
        if (playFabId is not null)
            await _byPlayer.RecordAsync(playFabId);
    }
}
