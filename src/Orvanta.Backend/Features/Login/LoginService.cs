/*
 * Carries out logins by linked id or by e-mail and password, and opens sessions for accounts
 * registered elsewhere. Every path ends in StartSession, which runs inside a database write and
 * yields a LoginOutcome. For the two login paths BuildResultAsync then does the follow-up work
 * outside that write: sweeping expired sessions, dropping cached board pages and loading the
 * requested extras. The only mutable state kept here is the time of the last sweep.
 */
using System.Data.Common;
using Orvanta.Backend.Auth;
using Orvanta.Backend.Contracts.Login;
using Orvanta.Backend.Contracts.Wire;
using Orvanta.Backend.Data;
using Orvanta.Backend.Features.Leaderboards;
using Orvanta.Backend.Hosting;
using Orvanta.Backend.Infrastructure;

namespace Orvanta.Backend.Features.Login;

/// <summary>The ways in: a device id, a custom id, e-mail and password, and a new registered account.</summary>
internal sealed class LoginService(Database database, BackendOptions options, PasswordHasher hasher, LoginThrottle throttle,
    RegistrationLimits limits, BoardPageCache boardPages, LoginPayload payload)
{
    /// <summary>
    /// In milliseconds, the unit Now() returns: one minute.
    /// </summary>
    private const long ExpiredSweepInterval = 60_000;

    /// <summary>
    /// Halved so that the first subtraction cannot overflow: now minus long.MinValue would wrap to
    /// a negative number and no sweep would ever start. With the half, the difference is about
    /// 4.6e18, so the first login sweeps.
    /// </summary>
    private long _expiredDeletedAt = long.MinValue / 2;

    /// <summary>Device and custom-id logins: no password, so password failures never block them; only account creation is limited per address.</summary>
    public async Task<LoginResult> WithLinkedIdAsync(HttpContext context, string kind, string id, bool createAccount,
        string? countryCode, GetPlayerCombinedInfoRequestParams? info)
    {
        var address = LoginThrottle.AddressOf(context);
        // The refusal is fetched here but thrown only once the lookup has found no player, so an
        // address at its limit can still log in to existing accounts.
        var creationRefusal = createAccount ? await limits.AccountCreationRefusalAsync(address) : null;
        var idHash = SecretHash.Of(id);
        var now = Now();
        // Lookup, account, link and session use one transaction. Null stands for "no such account
        // and none wanted" and becomes AccountNotFound below.
        var outcome = await database.WriteAsync((connection, transaction) =>
        {
            var player = PlayerStore.FindByLinkedId(connection, transaction, kind, idHash);
            if (player is not null)
                return StartSession(connection, transaction, player, countryCode, now, newlyCreated: false);
            if (!createAccount)
                return null;
            if (creationRefusal is not null)
                throw creationRefusal;
            player = PlayerStore.Create(connection, transaction, now);
            PlayerStore.Link(connection, transaction, kind, idHash, player.Id, now);
            return StartSession(connection, transaction, player, countryCode, now, newlyCreated: true);
        }, context.RequestAborted);

        if (outcome is null)
            throw ApiException.Refused(ErrorCodes.AccountNotFound, "No account is linked to this id.");
        // Counted after the write has returned, so a creation that threw does not use up the
        // address's allowance.
        if (outcome.NewlyCreated)
            await limits.RecordAccountCreatedAsync(address);
        return await BuildResultAsync(outcome, info);
    }

    public async Task<LoginResult> WithEmailAsync(HttpContext context, string email, string password, string? countryCode,
        GetPlayerCombinedInfoRequestParams? info)
    {
        var address = LoginThrottle.AddressOf(context);
        // Comes before the lookup and the hash, so a throttled caller costs neither.
        await throttle.EnsureMayTryAsync(email, address);

        (PlayerRow Player, PasswordHash Password)? found;
        // The connection is closed before the slow password hash, so none is held while hashing.
        using (var connection = database.Open())
            found = PlayerStore.FindByEmail(connection, email);

        // An unknown address costs one full hash, like a wrong password, and gets the same answer.
        var accepted = false;
        if (found is { } known)
            accepted = await hasher.VerifyAsync(password, known.Password, context.RequestAborted);
        else
            await hasher.VerifyDecoyAsync(password, context.RequestAborted);
        if (!accepted)
        {
            await throttle.RecordFailureAsync(email, address);
            throw ApiException.Refused(ErrorCodes.InvalidEmailOrPassword, "Invalid email address or password.");
        }

        await throttle.RecordSuccessAsync(email, address);
        var now = Now();
        // found cannot be null here: accepted turns true only in the branch that had a player.
        var outcome = await database.WriteAsync(
            (connection, transaction) => StartSession(connection, transaction, found!.Value.Player, countryCode, now, newlyCreated: false),
            context.RequestAborted);
        return await BuildResultAsync(outcome, info);
    }

    /// <summary>A session for an account just made inside <paramref name="transaction"/>.</summary>
    public LoginOutcome StartNewSession(DbConnection connection, DbTransaction transaction, PlayerRow player, long now) =>
        StartSession(connection, transaction, player, null, now, newlyCreated: true);

    private async Task<LoginResult> BuildResultAsync(LoginOutcome outcome, GetPlayerCombinedInfoRequestParams? info)
    {
        await DeleteExpiredSessionsAsync();
        // Boards show the country; a new account has no entries yet.
        if (outcome.CountryChanged && !outcome.NewlyCreated)
            await boardPages.InvalidateAsync();
        return new LoginResult
        {
            PlayFabId = outcome.Player.PlayFabId,
            SessionTicket = outcome.SessionTicket,
            NewlyCreated = outcome.NewlyCreated,
            LastLoginTime = outcome.PreviousLoginAt is { } previous ? UnixTime.FromMilliseconds(previous) : null,
            InfoResultPayload = info is null ? null : payload.Build(outcome.Player, info),
        };
    }

    /// <summary>
    /// player is the row as it was before this login. The previous login time and old country must
    /// come from it, since updated already holds the new state; a stored DE that becomes FR gives
    /// CountryChanged true.
    /// </summary>
    private LoginOutcome StartSession(DbConnection connection, DbTransaction transaction, PlayerRow player,
        string? countryCode, long now, bool newlyCreated)
    {
        var updated = PlayerStore.RecordLogin(connection, transaction, player.Id, countryCode, now);
        var expiresAt = now + (long)options.SessionLifetime.TotalMilliseconds;
        var ticket = SessionStore.Create(connection, transaction, player.Id, expiresAt);
        return new LoginOutcome(updated, ticket, newlyCreated, player.LastLoginAt, updated.CountryCode != player.CountryCode);
    }

    private long Now() => UnixTime.ToMilliseconds(options.Clock.UtcNow);

    // Apart from the logins' own transactions and at most once a minute, so logins never contend over old tickets.
    private async Task DeleteExpiredSessionsAsync()
    {
        var now = Now();
        var last = Interlocked.Read(ref _expiredDeletedAt);
        // With a last sweep at 100,000, a login at 159,999 returns and one at 160,000 goes on. If
        // several logins read the same last value, the exchange succeeds for one and the others
        // return.
        if (now - last < ExpiredSweepInterval || Interlocked.CompareExchange(ref _expiredDeletedAt, now, last) != last)
            return;
        // Takes no request token, so a client that hangs up does not cancel the sweep. The
        // returned true is only there because the write expects a result.
        await database.WriteAsync((connection, transaction) =>
        {
            SessionStore.DeleteExpired(connection, transaction, now);
            return true;
        });
    }
}
