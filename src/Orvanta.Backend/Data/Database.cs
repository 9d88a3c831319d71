using Microsoft.Data.Sqlite;

namespace Orvanta.Backend.Data;

/// <summary>
/// The SQLite database. Reads run side by side (WAL); writes of this process queue at one gate, so
/// SQLite never sees two writers of ours at once and no caller gets a busy error. Other processes
/// (the admin commands) wait on SQLite's busy timeout.
/// </summary>
public sealed class Database : IDisposable
{
    private readonly string _connectionString;
    private readonly SemaphoreSlim _writeGate = new(1, 1);

    public Database(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
        var directory = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(directory) && !Directory.Exists(directory))
        {
            if (OperatingSystem.IsWindows())
                Directory.CreateDirectory(directory);
            else
                Directory.CreateDirectory(directory, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    public string Path { get; }

    /// <summary>Creates the schema when it is missing; safe to run at every start.</summary>
    public void EnsureCreated(DateTime utcNow)
    {
        RestrictToOwner();
        using var connection = OpenForWrite();
        using (var wal = connection.CreateCommand())
        {
            wal.CommandText = "PRAGMA journal_mode=WAL;";
            wal.ExecuteNonQuery();
        }
        using var transaction = connection.BeginTransaction();
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = Schema.Script;
        command.ExecuteNonQuery();
        command.CommandText = "INSERT OR IGNORE INTO meta(key, value) VALUES ('created_at', $now), ('stat_seq', 0);";
        command.Parameters.AddWithValue("$now", Infrastructure.UnixTime.ToMilliseconds(utcNow));
        command.ExecuteNonQuery();
        transaction.Commit();
    }

    // The file holds password hashes; SQLite gives its -wal and -shm files the same mode.
    private void RestrictToOwner()
    {
        if (OperatingSystem.IsWindows())
            return;
        const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        if (!File.Exists(Path))
        {
            using var created = new FileStream(Path, new FileStreamOptions
            {
                Mode = FileMode.CreateNew,
                Access = FileAccess.Write,
                UnixCreateMode = ownerOnly,
            });
        }
        else if ((File.GetUnixFileMode(Path) & ~ownerOnly) != 0)
        {
            File.SetUnixFileMode(Path, ownerOnly);
        }
    }

    /// <summary>An open connection for reads; dispose it when done.</summary>
    /// <remarks>
    /// Busy waits are retried by the driver up to the connection's default timeout, and the write
    /// settings matter only to the writer. Reads go through a memory map of the file, so the
    /// pooled connections share the system's page cache instead of each copying pages into a small
    /// cache of its own: at a million players that is what keeps board reads fast.
    /// </remarks>
    public SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA mmap_size=4294967296;";
        command.ExecuteNonQuery();
        return connection;
    }

    private SqliteConnection OpenForWrite()
    {
        var connection = Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA busy_timeout=10000; PRAGMA foreign_keys=ON; PRAGMA synchronous=NORMAL;";
        command.ExecuteNonQuery();
        return connection;
    }

    /// <summary>Runs <paramref name="work"/> in one write transaction, committed when it returns and rolled back when it throws.</summary>
    public Task<T> WriteAsync<T>(Func<SqliteConnection, SqliteTransaction, T> work, CancellationToken cancellationToken = default) =>
        WriteAsync(work, null, cancellationToken);

    /// <summary>
    /// As <see cref="WriteAsync{T}(Func{SqliteConnection, SqliteTransaction, T}, CancellationToken)"/>, then runs
    /// <paramref name="committed"/> with the result after the commit, still at the write gate.
    /// </summary>
    public async Task<T> WriteAsync<T>(Func<SqliteConnection, SqliteTransaction, T> work, Action<T>? committed,
        CancellationToken cancellationToken = default)
    {
        await _writeGate.WaitAsync(cancellationToken);
        try
        {
            T result;
            using (var connection = OpenForWrite())
            using (var transaction = connection.BeginTransaction(deferred: false))
            {
                result = work(connection, transaction);
                transaction.Commit();
            }
            committed?.Invoke(result);
            return result;
        }
        finally
        {
            _writeGate.Release();
        }
    }

    /// <summary>Releases pooled connections so the files can be moved or deleted.</summary>
    public void Dispose()
    {
        using (var connection = new SqliteConnection(_connectionString))
            SqliteConnection.ClearPool(connection);
        _writeGate.Dispose();
    }
}
