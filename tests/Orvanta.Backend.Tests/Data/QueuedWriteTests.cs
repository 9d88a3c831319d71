/*
 * Runs writes against a real SQLite file in a temporary directory, makes them overlap, then
 * compares what each caller's task returned with the rows left in the marks table. One test blocks
 * the writer with a synchronous write so that others pile up behind it, and the other keeps an
 * asynchronous follow-up open. Signals drive the timing instead of sleeps: the blocking step must
 * have been entered before the later writes are queued, and must be released before their results
 * are awaited.
 */
using Microsoft.Data.Sqlite;
using Orvanta.Backend.Data;

namespace Orvanta.Backend.Tests.Data;

/// <summary>Writes that queue up behind a running one and then share a transaction still behave as if each ran alone.</summary>
public sealed class QueuedWriteTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the random name gives each test
    /// its own directory and database.
    /// </summary>
    private readonly string _directory = Path.Combine(Path.GetTempPath(), "orvanta-queued-writes", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Pooled connections can keep the database file open after they are disposed, and on
        // Windows an open file makes the recursive delete fail, so the pools are emptied first.
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(_directory))
            Directory.Delete(_directory, recursive: true);
    }

    [Fact]
    public async Task A_refused_write_undoes_only_itself_and_each_caller_gets_its_own_answer()
    {
        using var database = new SqliteDatabase(Path.Combine(_directory, "queued.db"));
        database.EnsureCreated(DateTime.UtcNow);
        database.Write((connection, transaction) => connection.Execute(transaction, "CREATE TABLE marks (n INTEGER PRIMARY KEY)"));

        // A write that holds the gate until every other one has queued up behind it.
        using var entered = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var holding = Task.Run(() => database.Write((_, _) =>
        {
            entered.Set();
            // The wait is bounded so that a test failing before release.Set() cannot block this
            // thread forever.
            release.Wait(TimeSpan.FromSeconds(30));
            return 0;
        }));
        // The inserts may be queued only once the holding write is inside; started earlier, they
        // could run straight away and never share a queue.
        entered.Wait(TimeSpan.FromSeconds(30));

        using var withdrawn = new CancellationTokenSource();
        var writes = new List<Task<int>>();
        for (var n = 0; n < 10; n++)
        {
            // The loop variable is shared by the lambdas, which run after the loop has moved on;
            // the copy keeps each write on its own number.
            var mark = n;
            writes.Add(database.WriteAsync((connection, transaction) =>
            {
                connection.Execute(transaction, "INSERT INTO marks (n) VALUES (@n)", ("@n", mark));
                // One fails after its insert, one breaks a constraint: neither may leave a row.
                if (mark == 4)
                    throw new InvalidOperationException("refused");
                // Write 0 has already inserted that key, so this breaks the primary key after row
                // 7 went in, and row 7 must disappear with it.
                if (mark == 7)
                    connection.Execute(transaction, "INSERT INTO marks (n) VALUES (0)");
                return mark * 10;
            }));
        }
        var late = database.WriteAsync((connection, transaction) => connection.Execute(transaction, "INSERT INTO marks (n) VALUES (100)"), withdrawn.Token);
        // Cancelled while the gate is still held, so the token is already set when the queue
        // starts to move.
        await withdrawn.CancelAsync();
        release.Set();
        await holding;

        // Each task is checked at its own index, so an answer handed to the wrong caller shows up:
        // write 3 must return 30, while 4 and 7 must each throw their own kind of exception.
        for (var n = 0; n < writes.Count; n++)
        {
            if (n == 4)
                await Assert.ThrowsAsync<InvalidOperationException>(() => writes[n]);
            else if (n == 7)
                await Assert.ThrowsAsync<SqliteException>(() => writes[n]);
            else
                Assert.Equal(n * 10, await writes[n]);
        }
        // The last write was withdrawn before the writer took it, or ran through: its answer says which.
        bool lateRan;
        try
        {
            await late;
            lateRan = true;
        }
        catch (OperationCanceledException)
        {
            lateRan = false;
        }

        using var reader = database.Open();
        var marks = new List<long>();
        using (var command = reader.Command(null, "SELECT n FROM marks ORDER BY n"))
        using (var rows = command.ExecuteReader())
        {
            while (rows.Read())
                marks.Add(rows.GetInt64(0));
        }
        // 4 and 7 are missing because their inserts were rolled back, while their neighbours in
        // the queue kept theirs.
        List<long> expected = [0, 1, 2, 3, 5, 6, 8, 9];
        if (lateRan)
            expected.Add(100);
        Assert.Equal(expected, marks);
    }

    [Fact]
    public async Task A_follow_up_that_waits_holds_later_writes_back_and_they_follow_in_commit_order()
    {
        using var database = new SqliteDatabase(Path.Combine(_directory, "follow-up.db"));
        database.EnsureCreated(DateTime.UtcNow);
        database.Write((connection, transaction) => connection.Execute(transaction, "CREATE TABLE marks (n INTEGER PRIMARY KEY)"));

        var order = new List<string>();
        // Asynchronous continuations keep SetResult from running the rest of the test inline
        // inside the follow-up that calls it.
        var firstEntered = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var releaseFirst = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var first = database.WriteAsync((connection, transaction) => connection.Execute(transaction, "INSERT INTO marks (n) VALUES (1)"),
            async _ =>
            {
                firstEntered.SetResult();
                await releaseFirst.Task;
                lock (order)
                    order.Add("first");
            });
        await firstEntered.Task;

        // Queued while the first follow-up waits: it may neither commit nor follow up before that one is done.
        var second = database.WriteAsync((connection, transaction) => connection.Execute(transaction, "INSERT INTO marks (n) VALUES (2)"),
            _ =>
            {
                lock (order)
                    order.Add("second");
                return ValueTask.CompletedTask;
            });
        // The first insert has run, yet its task stays open because it completes only after its
        // follow-up does.
        Assert.False(first.IsCompleted);
        Assert.False(second.IsCompleted);
        // A separate connection sees committed rows only, so a count of 1 shows that the first
        // write is committed and the second is not.
        using (var reader = database.Open())
            Assert.Equal(1L, reader.Scalar<long>(null, "SELECT COUNT(*) FROM marks"));

        releaseFirst.SetResult();
        Assert.Equal(1, await first);
        Assert.Equal(1, await second);
        Assert.Equal(["first", "second"], order);
    }
}
