using System.Collections.Concurrent;
using System.Data.Common;

namespace Orvanta.Backend.Data;

/// <summary>
/// The durable store: one SQLite file (<see cref="SqliteDatabase"/>) or a PostgreSQL database
/// (<see cref="PostgresDatabase"/>). Every statement is parameterised SQL both understand. Reads
/// run side by side on pooled connections; each write runs in one transaction. Where
/// <see cref="SerializesWrites"/> holds, this process's writes queue at one gate, so they commit
/// and reach the in-memory ranks in one order; where <see cref="BatchesWrites"/> holds too, one
/// writer takes the writes that queued up meanwhile into one transaction, each in a savepoint of
/// its own, so they share one commit and a refused one undoes only itself.
/// </summary>
public abstract class Database : IDisposable
{
    private const int MaxWriteAttempts = 30;
    private const int MaxBatch = 64;

    private readonly SemaphoreSlim _writeGate = new(1, 1);
    private readonly ConcurrentQueue<PendingWrite> _queue = new();

    // One count per queued write, and one more when the queue closes.
    private readonly SemaphoreSlim _queued = new(0);
    private readonly Lock _writerStart = new();
    private Thread? _writer;
    private bool _closed;

    protected Database(bool serializesWrites) => SerializesWrites = serializesWrites;

    /// <summary>Where the data lives, for logs and messages; never holds a password.</summary>
    public abstract string Description { get; }

    /// <summary>Whether writes of this process pass one at a time.</summary>
    public bool SerializesWrites { get; }

    /// <summary>Whether queued writes share transactions (only where <see cref="SerializesWrites"/> holds).</summary>
    protected virtual bool BatchesWrites => false;

    /// <summary>The newest schema version this server knows.</summary>
    public int LatestSchemaVersion => Migrations.Count;

    /// <summary>The schema steps in order; step i brings the schema to version i + 1.</summary>
    internal abstract IReadOnlyList<string> Migrations { get; }

    /// <summary>
    /// Creates the schema, or brings an older one up to date; safe to run at every start and from
    /// several servers at once. Returns the versions before and after.
    /// </summary>
    public (int From, int To) EnsureCreated(DateTime utcNow)
    {
        Prepare();
        return Write((connection, transaction) =>
        {
            LockSchema(connection, transaction);
            connection.Execute(transaction, "CREATE TABLE IF NOT EXISTS meta (key TEXT PRIMARY KEY, value BIGINT NOT NULL)");
            var from = connection.Scalar<int>(transaction, "SELECT COALESCE((SELECT value FROM meta WHERE key = 'schema_version'), 0)");
            if (from > LatestSchemaVersion)
            {
                throw new InvalidOperationException(
                    $"The database {Description} has schema version {from}, newer than this server's {LatestSchemaVersion}; run a newer server.");
            }
            for (var version = from; version < LatestSchemaVersion; version++)
                connection.Execute(transaction, Migrations[version]);
            connection.Execute(transaction,
                "INSERT INTO meta(key, value) VALUES ('created_at', @now), ('stat_seq', 0) ON CONFLICT(key) DO NOTHING",
                ("@now", Infrastructure.UnixTime.ToMilliseconds(utcNow)));
            connection.Execute(transaction,
                "INSERT INTO meta(key, value) VALUES ('schema_version', @version) ON CONFLICT(key) DO UPDATE SET value = excluded.value",
                ("@version", LatestSchemaVersion));
            return (from, LatestSchemaVersion);
        });
    }

    /// <summary>An open connection for reads; dispose it when done.</summary>
    public abstract DbConnection Open();

    /// <summary>A read-only transaction that sees one moment of the database throughout.</summary>
    public abstract DbTransaction BeginSnapshot(DbConnection connection);

    /// <summary>
    /// The highest statistic sequence number a snapshot is known to hold; changes committed with
    /// higher numbers are not in it. 0 when the store cannot tell, so every change noted is replayed.
    /// </summary>
    public abstract long SnapshotSequence(DbConnection connection, DbTransaction snapshot);

    /// <summary>
    /// <paramref name="count"/> new statistic sequence numbers, rising: they order equal values by
    /// who reached them first.
    /// </summary>
    public abstract long[] NextSequence(DbConnection connection, DbTransaction transaction, int count);

    /// <summary>Runs <paramref name="work"/> in one write transaction, committed when it returns and rolled back when it throws.</summary>
    public Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, T> work, CancellationToken cancellationToken = default) =>
        WriteAsync(work, null, cancellationToken);

    /// <summary>
    /// A write that reads and changes the rows of one player only: where writers run side by side it
    /// takes that player's row lock first instead of checking the whole transaction for conflicts,
    /// so writes of different players never wait on one another.
    /// </summary>
    public Task<T> WritePlayerAsync<T>(long playerId, Func<DbConnection, DbTransaction, T> work, Func<T, ValueTask>? committed,
        CancellationToken cancellationToken = default) =>
        WriteAsync(work, committed, playerId, cancellationToken);

    /// <summary>
    /// As <see cref="WriteAsync{T}(Func{DbConnection, DbTransaction, T}, CancellationToken)"/>, then runs
    /// <paramref name="committed"/> with the result after the commit (still at the write gate where
    /// there is one). A transaction that lost a race with another server's is run again.
    /// </summary>
    public Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, T> work, Func<T, ValueTask>? committed,
        CancellationToken cancellationToken = default) =>
        WriteAsync(work, committed, null, cancellationToken);

    private async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, T> work, Func<T, ValueTask>? committed, long? playerId,
        CancellationToken cancellationToken)
    {
        if (SerializesWrites && BatchesWrites)
            return await QueueAsync(work, committed, cancellationToken);
        if (SerializesWrites)
            await _writeGate.WaitAsync(cancellationToken);
        try
        {
            for (var attempt = 1; ; attempt++)
            {
                T result;
                try
                {
                    result = RunTransaction(work, playerId);
                }
                catch (DbException e) when (IsTransient(e) && attempt < MaxWriteAttempts)
                {
                    await Task.Delay(RetryDelay(attempt), cancellationToken);
                    continue;
                }
                if (committed is not null)
                    await committed(result);
                return result;
            }
        }
        finally
        {
            if (SerializesWrites)
                _writeGate.Release();
        }
    }

    /// <summary>The blocking form of a write, for start-up and the admin commands.</summary>
    public T Write<T>(Func<DbConnection, DbTransaction, T> work)
    {
        // At the gate even where writes are batched: the writer holds it for each batch.
        if (SerializesWrites)
            _writeGate.Wait();
        try
        {
            for (var attempt = 1; ; attempt++)
            {
                try
                {
                    return RunTransaction(work, null);
                }
                catch (DbException e) when (IsTransient(e) && attempt < MaxWriteAttempts)
                {
                    Thread.Sleep(RetryDelay(attempt));
                }
            }
        }
        finally
        {
            if (SerializesWrites)
                _writeGate.Release();
        }
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (!disposing)
            return;
        lock (_writerStart)
        {
            if (!_closed)
            {
                _closed = true;
                _queued.Release();
            }
        }
        _writeGate.Dispose();
    }

    /// <summary>Work before the schema is made: the file and its mode, for instance.</summary>
    protected virtual void Prepare()
    {
    }

    /// <summary>Keeps a second server from migrating at the same moment, until the transaction ends.</summary>
    protected virtual void LockSchema(DbConnection connection, DbTransaction transaction)
    {
    }

    /// <summary>One write transaction: begun, <paramref name="work"/> run, committed; with the lock of <paramref name="playerId"/> where there is one.</summary>
    protected abstract T RunTransaction<T>(Func<DbConnection, DbTransaction, T> work, long? playerId);

    /// <summary>Whether a failed transaction only lost a race and may simply run again.</summary>
    protected abstract bool IsTransient(DbException exception);

    private static TimeSpan RetryDelay(int attempt) =>
        TimeSpan.FromMilliseconds(Random.Shared.Next(1, 1 + Math.Min(100, 2 << attempt)));

    private async Task<T> QueueAsync<T>(Func<DbConnection, DbTransaction, T> work, Func<T, ValueTask>? committed,
        CancellationToken cancellationToken)
    {
        var write = new PendingWrite<T>(work, committed);
        lock (_writerStart)
        {
            if (_closed)
                throw new ObjectDisposedException(GetType().Name);
            _queue.Enqueue(write);
            if (_writer is null)
            {
                // A thread of its own, not the pool's: it wakes the moment a write is queued, where a
                // work item would wait behind the requests queued before it.
                _writer = new Thread(Drain) { IsBackground = true, Name = "Database writer" };
                // Not under the execution context of the request that happened to start it.
                _writer.UnsafeStart();
            }
            _queued.Release();
        }
        // A write withdrawn before the writer took it never runs; one taken runs to its end.
        await using (cancellationToken.Register(() => write.Withdraw(cancellationToken)))
            return await write.Done.Task;
    }

    /// <summary>The one writer: takes what has queued up, up to <see cref="MaxBatch"/> writes, into one transaction.</summary>
    private void Drain()
    {
        var batch = new List<PendingWrite>(MaxBatch);
        var closing = false;
        while (!closing)
        {
            _queued.Wait();
            if (!_queue.TryDequeue(out var first))
                return;
            if (first.TryTake())
                batch.Add(first);
            while (batch.Count < MaxBatch && _queued.Wait(0))
            {
                if (!_queue.TryDequeue(out var write))
                {
                    closing = true;
                    break;
                }
                if (write.TryTake())
                    batch.Add(write);
            }
            if (batch.Count == 0)
                continue;
            try
            {
                _writeGate.Wait();
            }
            catch (ObjectDisposedException e)
            {
                // Disposed under queued writes: they are refused, not lost silently.
                foreach (var write in batch)
                    write.Fail(e);
                AnswerAll(batch);
                continue;
            }
            if (!RunBatch(batch))
            {
                ReleaseGate();
                AnswerAll(batch);
                continue;
            }
            // The follow-ups run at the gate, in commit order, each write answered after its own.
            // Those kept in this process finish at once; should one wait (on the network), the rest
            // go on when it is done, and this thread meets the gate again at its next batch.
            var index = 0;
            for (; index < batch.Count; index++)
            {
                var followUp = batch[index].FollowUpAsync();
                if (!followUp.IsCompleted)
                {
                    _ = FollowUpRestAsync([.. batch], index, followUp);
                    break;
                }
                Answer(batch[index]);
            }
            if (index == batch.Count)
                ReleaseGate();
            batch.Clear();
        }
    }

    /// <summary>Awaits the follow-up of write <paramref name="index"/>, then runs the batch's later ones, still at the gate.</summary>
    private async Task FollowUpRestAsync(List<PendingWrite> batch, int index, ValueTask waiting)
    {
        try
        {
            await waiting;
            Answer(batch[index]);
            for (var i = index + 1; i < batch.Count; i++)
            {
                await batch[i].FollowUpAsync();
                Answer(batch[i]);
            }
        }
        finally
        {
            ReleaseGate();
        }
    }

    /// <summary>
    /// Answers a write's caller in a work item of the pool's shared queue, where any free thread
    /// takes it; the caller's code after the wait runs on in that item.
    /// </summary>
    private static void Answer(PendingWrite write) => ThreadPool.UnsafeQueueUserWorkItem(write, preferLocal: false);

    private static void AnswerAll(List<PendingWrite> batch)
    {
        foreach (var write in batch)
            Answer(write);
        batch.Clear();
    }

    private void ReleaseGate()
    {
        try
        {
            _writeGate.Release();
        }
        catch (ObjectDisposedException)
        {
            // Disposed while the last batch ran; nothing waits on the gate any more.
        }
    }

    /// <summary>Runs the batch in one transaction; false (each write failed) when it did not commit.</summary>
    private bool RunBatch(List<PendingWrite> batch)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                if (batch.Count == 1)
                    RunTransaction(batch[0].RunAlone, null);
                else
                    RunTransaction((connection, transaction) => RunEach(batch, connection, transaction), null);
                return true;
            }
            catch (DbException e) when (IsTransient(e) && attempt < MaxWriteAttempts)
            {
                Thread.Sleep(RetryDelay(attempt));
            }
            catch (Exception e)
            {
                // The transaction did not commit: none of the writes took effect.
                foreach (var write in batch)
                    write.Fail(batch.Count == 1 ? e : write.Refusal ?? e);
                return false;
            }
        }
    }

    private static bool RunEach(List<PendingWrite> batch, DbConnection connection, DbTransaction transaction)
    {
        // As statements, not the transaction's savepoint calls, so the writer's connection keeps them compiled.
        foreach (var write in batch)
        {
            connection.Execute(transaction, "SAVEPOINT queued_write");
            if (!write.RunRefusable(connection, transaction))
                connection.Execute(transaction, "ROLLBACK TO queued_write");
            connection.Execute(transaction, "RELEASE queued_write");
        }
        return true;
    }

    private abstract class PendingWrite : IThreadPoolWorkItem
    {
        private const int Waiting = 0;
        private const int Taken = 1;
        private const int Withdrawn = 2;

        private int _state;

        /// <summary>Why the write was refused in the last run of its batch, or null when it ran through.</summary>
        public Exception? Refusal { get; protected set; }

        public bool TryTake() => Interlocked.CompareExchange(ref _state, Taken, Waiting) == Waiting;

        public void Withdraw(CancellationToken cancellationToken)
        {
            if (Interlocked.CompareExchange(ref _state, Withdrawn, Waiting) != Waiting)
                return;
            Cancel(cancellationToken);
            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        }

        /// <summary>Runs the write as the whole transaction; a throw rolls it back.</summary>
        public abstract bool RunAlone(DbConnection connection, DbTransaction transaction);

        /// <summary>Runs the write beside others; false (the reason kept) when it threw.</summary>
        public abstract bool RunRefusable(DbConnection connection, DbTransaction transaction);

        /// <summary>After the commit: the write's own follow-up; its answer waits for <see cref="Finish"/>.</summary>
        public abstract ValueTask FollowUpAsync();

        /// <summary>Notes why the write did not take effect; its answer waits for <see cref="Finish"/>.</summary>
        public abstract void Fail(Exception reason);

        /// <summary>Answers the caller; its code after the wait runs on here.</summary>
        public abstract void Finish();

        public void Execute() => Finish();

        protected abstract void Cancel(CancellationToken cancellationToken);
    }

    private sealed class PendingWrite<T>(Func<DbConnection, DbTransaction, T> work, Func<T, ValueTask>? committed) : PendingWrite
    {
        private T _result = default!;
        private Exception? _failure;
        private CancellationToken? _canceled;

        // Completed only by Finish, on a thread that has nothing else to do, so the caller's code runs on there.
        public TaskCompletionSource<T> Done { get; } = new();

        public override bool RunAlone(DbConnection connection, DbTransaction transaction)
        {
            _result = work(connection, transaction);
            return true;
        }

        public override bool RunRefusable(DbConnection connection, DbTransaction transaction)
        {
            try
            {
                _result = work(connection, transaction);
                Refusal = null;
                return true;
            }
            catch (Exception e)
            {
                Refusal = e;
                return false;
            }
        }

        public override async ValueTask FollowUpAsync()
        {
            if (Refusal is { } refusal)
            {
                _failure = refusal;
                return;
            }
            try
            {
                if (committed is not null)
                    await committed(_result);
            }
            catch (Exception e)
            {
                _failure = e;
            }
        }

        public override void Fail(Exception reason) => _failure = reason;

        public override void Finish()
        {
            if (_canceled is { } token)
                Done.TrySetCanceled(token);
            else if (_failure is { } failure)
                Done.TrySetException(failure);
            else
                Done.TrySetResult(_result);
        }

        protected override void Cancel(CancellationToken cancellationToken) => _canceled = cancellationToken;
    }
}
