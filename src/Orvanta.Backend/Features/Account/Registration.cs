/*
 * Gives a player login credentials by writing user name, e-mail and password hash onto a row of
 * players: AddToAsync uses the caller's row, CreateAsync inserts one and starts a session on it.
 * Both run EnsureAvailable on a plain connection, hash the password, then run it again in the
 * write transaction just before Store. The early check only saves hashing work; the one inside the
 * write decides, since other requests can run while the hash is awaited.
 */
using System.Data.Common;
using Orvanta.Backend.Auth;
using Orvanta.Backend.Contracts.Account;
using Orvanta.Backend.Contracts.Wire;
using Orvanta.Backend.Data;
using Orvanta.Backend.Features.Login;
using Orvanta.Backend.Hosting;
using Orvanta.Backend.Infrastructure;

namespace Orvanta.Backend.Features.Account;

/// <summary>
/// User name, e-mail and password, added to the logged-in account or to a new one. The cheap
/// checks come first and the attempt is counted before anything reveals whether a name or address
/// is taken; only then is the password hashed, on the bounded hashing queue, and everything is
/// checked once more in the write that stores it.
/// </summary>
internal sealed class Registration(Database database, PasswordHasher hasher, RegistrationLimits limits, LoginThrottle throttle,
    LoginService logins, BackendOptions options)
{
    public async Task AddToAsync(HttpContext context, CurrentPlayer player, string username, string email, string password)
    {
        using (var connection = database.Open())
        {
            // Comes before the count, so a repeated call on an account that has credentials is not
            // counted; it tells callers only about their own account.
            if (HasUsername(connection, null, player.Id))
                throw ApiException.Refused(ErrorCodes.DuplicateUsername, "This account already has a user name and password.");
            await limits.CountRegistrationAsync(player.PlayFabId, LoginThrottle.AddressOf(context));
            // The null name key skips the display name check, as this path leaves the display name
            // alone.
            EnsureAvailable(connection, null, username, email, null);
        }
        var hash = await hasher.HashAsync(password, context.RequestAborted);
        // Two calls on one account can both pass the checks above while their hashes are awaited,
        // so the later write has to look for the user name the earlier one stored.
        await database.WriteAsync((connection, transaction) =>
        {
            if (HasUsername(connection, transaction, player.Id))
                throw ApiException.Refused(ErrorCodes.DuplicateUsername, "This account already has a user name and password.");
            EnsureAvailable(connection, transaction, username, email, null);
            Store(connection, transaction, player.Id, username, email, hash);
            return true;
        }, context.RequestAborted);
    }

    public async Task<RegisterPlayFabUserResult> CreateAsync(HttpContext context, string username, string email, string password, string? displayName)
    {
        var address = LoginThrottle.AddressOf(context);
        // Stays null without a display name, which skips both the uniqueness check and the UPDATE
        // further down.
        var nameKey = displayName is null ? null : DisplayNames.Key(displayName);
        // This limit hands its refusal back instead of throwing it, so it must be thrown here.
        if (await limits.AccountCreationRefusalAsync(address) is { } refusal)
            throw refusal;
        await limits.CountRegistrationAsync(null, address);
        using (var connection = database.Open())
            EnsureAvailable(connection, null, username, email, nameKey);
        var hash = await hasher.HashAsync(password, context.RequestAborted);
        // Read after hashing, so the wait for the hash does not age the new player and its
        // session, which share this value.
        var now = UnixTime.ToMilliseconds(options.Clock.UtcNow);
        var outcome = await database.WriteAsync((connection, transaction) =>
        {
            EnsureAvailable(connection, transaction, username, email, nameKey);
            var player = PlayerStore.Create(connection, transaction, now);
            Store(connection, transaction, player.Id, username, email, hash);
            if (displayName is not null)
            {
                connection.Execute(transaction, "UPDATE players SET display_name = @name, display_name_key = @key WHERE id = @id",
                    ("@name", displayName), ("@key", nameKey), ("@id", player.Id));
            }
            return logins.StartNewSession(connection, transaction, player, now);
        }, context.RequestAborted);
        // Reached only once the write has returned, so a refused or cancelled registration is not
        // recorded as a created account.
        await limits.RecordAccountCreatedAsync(address);
        await throttle.RecordSuccessAsync(email, address);
        // The user name goes back as it was typed, while the column holds lower case: "Alice" is
        // stored as "alice".
        return new RegisterPlayFabUserResult { PlayFabId = outcome.Player.PlayFabId, SessionTicket = outcome.SessionTicket, Username = username };
    }

    /// <summary>
    /// A null username column marks an account without credentials; Store fills it together with
    /// the e-mail and hash.
    /// </summary>
    private static bool HasUsername(DbConnection connection, DbTransaction? transaction, long playerId) =>
        connection.Scalar<string>(transaction, "SELECT username FROM players WHERE id = @id", ("@id", playerId)) is not null;

    /// <summary>
    /// Throws for the first value taken, in the order user name, e-mail, display name. The user
    /// name is lowered just as Store lowers it, so "Alice" collides with a stored "alice"; the
    /// e-mail is compared as given, so callers must pass it in its stored form.
    /// </summary>
    private static void EnsureAvailable(DbConnection connection, DbTransaction? transaction, string username, string email, string? nameKey)
    {
        if (connection.Scalar<long>(transaction, "SELECT COUNT(*) FROM players WHERE username = @value", ("@value", username.ToLowerInvariant())) > 0)
            throw ApiException.Refused(ErrorCodes.UsernameNotAvailable, "This user name is taken.");
        if (connection.Scalar<long>(transaction, "SELECT COUNT(*) FROM players WHERE email = @value", ("@value", email)) > 0)
            throw ApiException.Refused(ErrorCodes.EmailAddressNotAvailable, "This email address is already registered.");
        if (nameKey is not null && connection.Scalar<long>(transaction, "SELECT COUNT(*) FROM players WHERE display_name_key = @key", ("@key", nameKey)) > 0)
            throw ApiException.Refused(ErrorCodes.NameNotAvailable, "This display name is taken.");
    }

    private static void Store(DbConnection connection, DbTransaction transaction, long playerId, string username, string email, PasswordHash hash) =>
        connection.Execute(transaction,
            "UPDATE players SET username = @username, email = @email, password_hash = @hash, password_salt = @salt, password_iterations = @iterations WHERE id = @id",
            ("@username", username.ToLowerInvariant()), ("@email", email), ("@hash", hash.Hash), ("@salt", hash.Salt),
            ("@iterations", hash.Iterations), ("@id", playerId));
}
