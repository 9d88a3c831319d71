using Microsoft.Data.Sqlite;
using Orvanta.Backend.Auth;
using Orvanta.Backend.Contracts.Login;
using Orvanta.Backend.Contracts.Wire;
using Orvanta.Backend.Data;
using Orvanta.Backend.Features.Leaderboards;
using Orvanta.Backend.Features.Profiles;
using Orvanta.Backend.Features.TitleData;
using Orvanta.Backend.Hosting;
using Orvanta.Backend.Infrastructure;

namespace Orvanta.Backend.Features.Login;

/// <summary>The three ways in: a device id, a custom id, or e-mail and password.</summary>
internal sealed class LoginService(Database database, BackendOptions options, PasswordHasher hasher, LoginThrottle throttle, BoardPageCache boardPages)
{
    public async Task<LoginResult> WithLinkedIdAsync(HttpContext context, string kind, string id, bool createAccount,
        string? countryCode, GetPlayerCombinedInfoRequestParams? info)
    {
        var address = LoginThrottle.AddressKey(context);
        throttle.EnsureAllowed(address, options.LoginFailuresPerAddress);
        var idHash = SecretHash.Of(id);
        var now = Now();
        var outcome = await database.WriteAsync((connection, transaction) =>
        {
            var player = PlayerStore.FindByLinkedId(connection, transaction, kind, idHash);
            if (player is not null)
                return StartSession(connection, transaction, player, countryCode, now, newlyCreated: false);
            if (!createAccount)
                return null;
            player = PlayerStore.Create(connection, transaction, now);
            PlayerStore.Link(connection, transaction, kind, idHash, player.Id, now);
            return StartSession(connection, transaction, player, countryCode, now, newlyCreated: true);
        }, context.RequestAborted);

        if (outcome is null)
        {
            throttle.RecordFailure(address);
            throw ApiException.Refused(ErrorCodes.AccountNotFound, "No account is linked to this id.");
        }
        return BuildResult(outcome, info);
    }

    public async Task<LoginResult> WithEmailAsync(HttpContext context, string email, string password, string? countryCode,
        GetPlayerCombinedInfoRequestParams? info)
    {
        var address = LoginThrottle.AddressKey(context);
        var account = LoginThrottle.AccountKey(email);
        throttle.EnsureAllowed(address, options.LoginFailuresPerAddress);
        throttle.EnsureAllowed(account, options.LoginFailuresPerAccount);

        (PlayerRow Player, PasswordHash Password)? found;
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
            throttle.RecordFailure(address);
            throttle.RecordFailure(account);
            throw ApiException.Refused(ErrorCodes.InvalidEmailOrPassword, "Invalid email address or password.");
        }

        throttle.Forget(account);
        var now = Now();
        var outcome = await database.WriteAsync(
            (connection, transaction) => StartSession(connection, transaction, found!.Value.Player, countryCode, now, newlyCreated: false),
            context.RequestAborted);
        return BuildResult(outcome, info);
    }

    private LoginOutcome StartSession(SqliteConnection connection, SqliteTransaction transaction, PlayerRow player,
        string? countryCode, long now, bool newlyCreated)
    {
        var updated = PlayerStore.RecordLogin(connection, transaction, player.Id, countryCode, now);
        SessionStore.DeleteExpired(connection, transaction, now);
        var expiresAt = now + (long)options.SessionLifetime.TotalMilliseconds;
        var ticket = SessionStore.Create(connection, transaction, player.Id, expiresAt);
        return new LoginOutcome(updated, ticket, newlyCreated, player.LastLoginAt, updated.CountryCode != player.CountryCode);
    }

    private LoginResult BuildResult(LoginOutcome outcome, GetPlayerCombinedInfoRequestParams? info)
    {
        // Boards show the country; a new account has no entries yet.
        if (outcome.CountryChanged && !outcome.NewlyCreated)
            boardPages.Invalidate();
        return Result(outcome, info);
    }

    private LoginResult Result(LoginOutcome outcome, GetPlayerCombinedInfoRequestParams? info) => new()
    {
        PlayFabId = outcome.Player.PlayFabId,
        SessionTicket = outcome.SessionTicket,
        NewlyCreated = outcome.NewlyCreated,
        LastLoginTime = outcome.PreviousLoginAt is { } previous ? UnixTime.FromMilliseconds(previous) : null,
        InfoResultPayload = info is null ? null : BuildPayload(outcome.Player, info),
    };

    private GetPlayerCombinedInfoResultPayload BuildPayload(PlayerRow player, GetPlayerCombinedInfoRequestParams info)
    {
        Dictionary<string, string>? titleData = null;
        if (info.GetTitleData)
        {
            using var connection = database.Open();
            titleData = TitleDataStore.Get(connection, info.TitleDataKeys);
        }
        return new GetPlayerCombinedInfoResultPayload
        {
            PlayerProfile = info.GetPlayerProfile
                ? ProfileBuilder.Build(player.PlayFabId, player.DisplayName, player.CountryCode, player.CreatedAt,
                    player.LastLoginAt, info.ProfileConstraints ?? ProfileBuilder.DisplayNameOnly)
                : null,
            TitleData = titleData,
        };
    }

    private long Now() => UnixTime.ToMilliseconds(options.Clock.UtcNow);
}
