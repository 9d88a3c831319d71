using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Orvanta.Backend.Data;

/// <summary>
/// One SQLite file, the embedded default. Reads run side by side (WAL); writes of this process
/// queue at one gate, so SQLite never sees two writers of ours at once and no caller gets a busy
/// error. Other processes (the admin commands) wait on SQLite's busy timeout.
/// </summary>
public sealed class SqliteDatabase : Database
{
    private const int ConstraintFailed = 19;

    private readonly string _connectionString;

    // Not pooled: its write settings never reach a reader's connection.
    private readonly string _writerConnectionString;
    private readonly Lock _writerLock = new();
    private readonly WalCheckpointer _checkpointer;
    private StatementReusingConnection? _writer;
    private bool _disposed;

    public SqliteDatabase(string path) : base(serializesWrites: true)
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
        _writerConnectionString = new SqliteConnectionStringBuilder(_connectionString) { Pooling = false }.ToString();
        _checkpointer = new WalCheckpointer(_writerConnectionString);
    }

    public string Path { get; }

    public override string Description => Path;

    internal override IReadOnlyList<string> Migrations { get; } = [SqliteSchema.Script, Features.Verification.VerificationSchema.Sqlite];

    /// <summary>An open connection for reads; dispose it when done.</summary>
    /// <remarks>
    /// Busy waits are retried by the driver up to the connection's default timeout, and the write
    /// settings matter only to the writer. Reads do not map the file into memory: a connection
    /// drops its map whenever another one has committed since its last read, so under steady
    /// writes every read unmapped and faulted in the whole file again, which cost more than the
    /// reads themselves.
    /// </remarks>
    public override DbConnection Open() => OpenSqlite();

    public override DbTransaction BeginSnapshot(DbConnection connection) =>
        ((SqliteConnection)connection).BeginTransaction(deferred: true);

    public override long SnapshotSequence(DbConnection connection, DbTransaction snapshot) =>
        connection.Scalar<long>(snapshot, "SELECT value FROM meta WHERE key = 'stat_seq'");

    public override long[] NextSequence(DbConnection connection, DbTransaction transaction, int count)
    {
        var last = connection.Scalar<long>(transaction,
            "UPDATE meta SET value = value + @count WHERE key = 'stat_seq' RETURNING value", ("@count", count));
        var numbers = new long[count];
        for (var i = 0; i < count; i++)
            numbers[i] = last - count + 1 + i;
        return numbers;
    }

    protected override void Prepare()
    {
        RestrictToOwner();
        using var connection = OpenSqlite();
        connection.Execute(null, "PRAGMA journal_mode=WAL;");
    }

    protected override bool BatchesWrites => true;

    // The write gate admits one writer at a time, which covers any player. All writes run on one
    // connection of their own, set up once, whose statements stay compiled from write to write.
    protected override T RunTransaction<T>(Func<DbConnection, DbTransaction, T> work, long? playerId)
    {
        lock (_writerLock)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            var connection = _writer ??= OpenWriter();
            try
            {
                using var transaction = connection.BeginTransaction(deferred: false);
                var result = work(connection, transaction);
                transaction.Commit();
                _checkpointer.Written();
                return result;
            }
            catch (Exception e) when (!StillSound(connection, e))
            {
                // The next write starts on a fresh connection, whatever state this one was left in.
                _writer = null;
                connection.Dispose();
                throw;
            }
        }
    }

    // A refused write (its own exception, a broken constraint) leaves the connection as it was:
    // open and, its transaction rolled back, outside any. Anything else of SQLite's costs it.
    private static bool StillSound(SqliteConnection connection, Exception exception) =>
        exception is not SqliteException { SqliteErrorCode: not ConstraintFailed }
        && connection.State == System.Data.ConnectionState.Open
        && SQLitePCL.raw.sqlite3_get_autocommit(connection.Handle) != 0;

    // The gate already keeps this process's writers apart.
    protected override bool IsTransient(DbException exception) => false;

    /// <summary>Releases pooled connections so the files can be moved or deleted.</summary>
    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            lock (_writerLock)
            {
                _disposed = true;
                _writer?.Dispose();
                _writer = null;
            }
            // After the writer, which notes its commits to it.
            _checkpointer.Dispose();
            using var connection = new SqliteConnection(_connectionString);
            SqliteConnection.ClearPool(connection);
        }
        base.Dispose(disposing);
    }

    private StatementReusingConnection OpenWriter()
    {
        var connection = new StatementReusingConnection(_writerConnectionString);
        try
        {
            connection.Open();
            // Checkpoints are the checkpointer's; the writer runs one itself only should the log grow ten times past SQLite's usual size.
            connection.Execute(null, "PRAGMA busy_timeout=10000; PRAGMA foreign_keys=ON; PRAGMA synchronous=NORMAL; PRAGMA wal_autocheckpoint=10000;");
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private SqliteConnection OpenSqlite()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        return connection;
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
}
