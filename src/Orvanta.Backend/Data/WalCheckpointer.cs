using Microsoft.Data.Sqlite;

namespace Orvanta.Backend.Data;

/// <summary>
/// Copies committed pages from the write-ahead log into the database file on a connection and a
/// task of its own, so the writer never waits for that copy and its two file syncs: left to
/// itself, SQLite runs it inside the commit that grows the log past 1,000 pages, and every write
/// queued behind that commit waits. Commits are in the log already, so a killed server loses
/// none; this only keeps the log short.
/// </summary>
internal sealed class WalCheckpointer(string connectionString) : IDisposable
{
    // Commits in between share one checkpoint. Its syncs hold up the writer's appends to the log
    // while the file system commits them: with a checkpoint every 50 ms the slowest 1% of commits
    // in the game-over mix took 3.7-10 ms, every 250 ms 1.9-3.4 ms (every second 0.6-2.6 ms). The
    // log is synced by the checkpoint only, so a power cut, unlike a killed server, may take the
    // commits since the last one.
    private static readonly TimeSpan Pause = TimeSpan.FromMilliseconds(250);

    private readonly SemaphoreSlim _written = new(0, 1);
    private readonly CancellationTokenSource _stop = new();
    private readonly Lock _start = new();
    private Thread? _thread;
    private int _pending;

    /// <summary>Notes a commit: a checkpoint follows shortly. Called by the one writer.</summary>
    public void Written()
    {
        if (Interlocked.Exchange(ref _pending, 1) == 1)
            return;
        lock (_start)
        {
            if (_stop.IsCancellationRequested)
                return;
            if (_thread is null)
            {
                // A thread of its own: the file syncs block it, and the thread pool serves the requests.
                _thread = new Thread(Run) { IsBackground = true, Name = "SQLite checkpoints" };
                _thread.Start();
            }
        }
        _written.Release();
    }

    /// <summary>Stops after the checkpoint under way, if any.</summary>
    public void Dispose()
    {
        Thread? thread;
        lock (_start)
        {
            _stop.Cancel();
            thread = _thread;
        }
        thread?.Join();
        _stop.Dispose();
        _written.Dispose();
    }

    private void Run()
    {
        SqliteConnection? connection = null;
        try
        {
            while (true)
            {
                _written.Wait(_stop.Token);
                Volatile.Write(ref _pending, 0);
                connection = Checkpoint(connection);
                if (_stop.Token.WaitHandle.WaitOne(Pause))
                    break;
            }
        }
        catch (OperationCanceledException)
        {
            // Disposed.
        }
        finally
        {
            connection?.Dispose();
        }
    }

    private SqliteConnection? Checkpoint(SqliteConnection? connection)
    {
        try
        {
            if (connection is null)
            {
                connection = new SqliteConnection(connectionString);
                connection.Open();
            }
            // Passive: it copies what no reader still needs and never waits for, nor blocks, the writer or the readers.
            connection.Execute(null, "PRAGMA wal_checkpoint(PASSIVE)");
            return connection;
        }
        catch (Exception e) when (e is SqliteException or IOException or InvalidOperationException)
        {
            // The next commit's checkpoint tries again on a new connection; till then the log grows, as SQLite allows.
            connection?.Dispose();
            return null;
        }
    }
}
