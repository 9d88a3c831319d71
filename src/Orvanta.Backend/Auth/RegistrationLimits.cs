using Orvanta.Backend.Hosting;
using Orvanta.Backend.Infrastructure;

namespace Orvanta.Backend.Auth;

/// <summary>
/// How many accounts an address may create, and how many registrations a player and an address
/// may try. Registration answers say whether an e-mail address has an account, and each costs a
/// password hash, so attempts are counted before either happens.
/// </summary>
internal sealed class RegistrationLimits(BackendOptions options)
{
    private readonly EventWindow _newAccounts = new(options.Clock, options.NewAccountsPerAddress, options.NewAccountWindow);
    private readonly EventWindow _byPlayer = new(options.Clock, options.RegistrationsPerPlayer, options.RegistrationWindow);
    private readonly EventWindow _byAddress = new(options.Clock, options.RegistrationsPerAddress, options.RegistrationWindow);

    /// <summary>Null when <paramref name="address"/> may create an account now, else the refusal to throw.</summary>
    public ApiException? AccountCreationRefusal(string address) =>
        _newAccounts.WaitFor(address) is { } wait ? ApiException.Throttled(wait, "Too many new accounts from this address") : null;

    public void RecordAccountCreated(string address) => _newAccounts.Record(address);

    /// <summary>Counts one registration attempt; throws when the player (if any) or the address has used up its allowance.</summary>
    public void CountRegistration(string? playFabId, string address)
    {
        var wait = _byAddress.WaitFor(address);
        if (wait is null && playFabId is not null)
            wait = _byPlayer.WaitFor(playFabId);
        if (wait is { } seconds)
            throw ApiException.Throttled(seconds, "Too many registration attempts");
        _byAddress.Record(address);
        if (playFabId is not null)
            _byPlayer.Record(playFabId);
    }
}
