using System.Data;
using System.Data.Common;
using Npgsql;

namespace Orvanta.Backend.Data;

/// <summary>
/// A PostgreSQL database shared by one or more servers. Writes run as serializable transactions
/// and are run again when they lose a race with another server's, so every write behaves as if it
/// had been alone, as the single writer of SQLite guarantees.
/// </summary>
public sealed class PostgresDatabase : Database
{
    // "ORVANTA" in ASCII: the advisory lock by which servers over one database know of each other.
    private const long ServerLockKey = 0x004F_5256_414E_5441;
    private const long SchemaLockKey = ServerLockKey + 1;

    private const int AutoPrepared = 64;

    private readonly NpgsqlDataSource _source;
    private readonly string _lockConnectionString;
    private NpgsqlConnection? _serverLock;

    /// <param name="connectionString">An Npgsql connection string, e.g. "Host=127.0.0.1;Database=orvanta;Username=orvanta;Password=...".</param>
    /// <param name="serializesWrites">True where ranks live in this process and must see the commits in order.</param>
    public PostgresDatabase(string connectionString, bool serializesWrites) : base(serializesWrites)
    {
        ArgumentException.ThrowIfNullOrEmpty(connectionString);
        NpgsqlConnectionStringBuilder builder;
        try
        {
            builder = new NpgsqlConnectionStringBuilder(connectionString);
        }
        catch (ArgumentException e)
        {
            throw new ArgumentException($"The PostgreSQL connection string cannot be used: {e.Message}", nameof(connectionString), e);
        }
        Description = $"PostgreSQL database \"{builder.Database ?? builder.Username}\" on {builder.Host}:{builder.Port}";
        // The statements of a request are the same few again and again: each connection parses and
        // plans them once. Nothing here leaves session state on a pooled connection (locks and
        // settings are the transaction's), so it comes back without a reset statement. An operator's
        // own choice in the connection string stands.
        var given = new DbConnectionStringBuilder { ConnectionString = connectionString };
        if (!Names(given, "maxautoprepare"))
            builder.MaxAutoPrepare = AutoPrepared;
        if (!Names(given, "noresetonclose"))
            builder.NoResetOnClose = true;
        _source = NpgsqlDataSource.Create(builder);
        _lockConnectionString = new NpgsqlConnectionStringBuilder(builder.ConnectionString) { Pooling = false }.ConnectionString;
    }

    public override string Description { get; }

    internal override IReadOnlyList<string> Migrations { get; } = [PostgresSchema.Version1, Features.Verification.VerificationSchema.Postgres];

    public override DbConnection Open() => _source.OpenConnection();

    public override DbTransaction BeginSnapshot(DbConnection connection) =>
        ((NpgsqlConnection)connection).BeginTransaction(IsolationLevel.RepeatableRead);

    // The sequence is not part of a snapshot; replaying every change noted is safe as they come in commit order.
    public override long SnapshotSequence(DbConnection connection, DbTransaction snapshot) => 0;

    public override long[] NextSequence(DbConnection connection, DbTransaction transaction, int count)
    {
        var numbers = new long[count];
        using var command = connection.Command(transaction, "SELECT nextval('stat_seq') FROM generate_series(1, @count)", ("@count", count));
        using var reader = command.ExecuteReader();
        for (var i = 0; i < count && reader.Read(); i++)
            numbers[i] = reader.GetInt64(0);
        return numbers;
    }

    /// <summary>
    /// Announces this server to the others over the database for as long as it runs. A server
    /// that keeps ranks of its own (<paramref name="alone"/>) must be the only one; servers that
    /// share their ranks may be many. Throws with the reason when the other servers rule this one out.
    /// </summary>
    public void ClaimServerSlot(bool alone)
    {
        var connection = new NpgsqlConnection(_lockConnectionString);
        connection.Open();
        var claimed = connection.Scalar<bool>(null,
            alone ? "SELECT pg_try_advisory_lock(@key)" : "SELECT pg_try_advisory_lock_shared(@key)", ("@key", ServerLockKey));
        if (!claimed)
        {
            connection.Dispose();
            throw new InvalidOperationException(alone
                ? $"Another server is running over the {Description}. Several servers need shared ranks: start every one of them with --redis HOST:PORT."
                : $"A server without --redis is running over the {Description}, keeping ranks of its own; stop it, or start it with --redis too.");
        }
        _serverLock = connection;
    }

    private static bool Names(DbConnectionStringBuilder given, string key)
    {
        foreach (string name in given.Keys)
        {
            if (string.Equals(name.Replace(" ", "", StringComparison.Ordinal), key, StringComparison.OrdinalIgnoreCase))
                return true;
        }
        return false;
    }

    protected override void LockSchema(DbConnection connection, DbTransaction transaction) =>
        connection.Execute(transaction, "SELECT pg_advisory_xact_lock(@key)", ("@key", SchemaLockKey));

    protected override T RunTransaction<T>(Func<DbConnection, DbTransaction, T> work, long? playerId)
    {
        using var connection = _source.OpenConnection();
        using var transaction = connection.BeginTransaction(playerId is null ? IsolationLevel.Serializable : IsolationLevel.ReadCommitted);
        if (playerId is { } id)
            connection.Execute(transaction, "SELECT 1 FROM players WHERE id = @id FOR UPDATE", ("@id", id));
        var result = work(connection, transaction);
        transaction.Commit();
        return result;
    }

    // Serialization failures and deadlocks: another transaction won, this one may simply run again.
    protected override bool IsTransient(DbException exception) =>
        exception is PostgresException { SqlState: PostgresErrorCodes.SerializationFailure or PostgresErrorCodes.DeadlockDetected };

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _serverLock?.Dispose();
            _source.Dispose();
        }
        base.Dispose(disposing);
    }
}
