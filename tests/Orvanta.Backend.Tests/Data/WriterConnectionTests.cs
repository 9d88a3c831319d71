using Microsoft.Data.Sqlite;
using Orvanta.Backend.Data;

namespace Orvanta.Backend.Tests.Data;

/// <summary>The SQLite writer keeps one connection and its statements compiled; reused, they behave as fresh ones.</summary>
public sealed class WriterConnectionTests : IDisposable
{
    private const string AtLeast = "SELECT n FROM marks WHERE n >= @min ORDER BY n";

    private readonly string _directory = Path.Combine(Path.GetTempPath(), "orvanta-writer-connection", Guid.NewGuid().ToString("N"));
    private readonly SqliteDatabase _database;

    public WriterConnectionTests()
    {
        _database = new SqliteDatabase(Path.Combine(_directory, "writer.db"));
        _database.EnsureCreated(DateTime.UtcNow);
        _database.Write((connection, transaction) =>
            connection.Execute(transaction, "CREATE TABLE marks (n INTEGER PRIMARY KEY); INSERT INTO marks (n) VALUES (1), (2), (3)"));
    }

    public void Dispose()
    {
        _database.Dispose();
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(_directory))
            Directory.Delete(_directory, recursive: true);
    }

    [Fact]
    public void A_statement_run_again_inside_its_own_reading_nor_a_changed_text_mixes_up_values()
    {
        var (nested, changed, again) = _database.Write((connection, transaction) =>
        {
            // The same SQL while its first use still reads: each use its own values and rows.
            var counts = new List<int>();
            using (var outer = connection.Command(transaction, AtLeast, ("@min", 1)))
            using (var rows = outer.ExecuteReader())
            {
                while (rows.Read())
                    counts.Add(Rows(connection, transaction, rows.GetInt64(0)).Count);
            }
            // A command whose text is changed after it was handed out leaves the kept statement as it was.
            using (var command = connection.Command(transaction, "SELECT 1"))
            {
                command.CommandText = "SELECT 2";
                Assert.Equal(2L, command.ExecuteScalar());
            }
            return (counts, connection.Scalar<long>(transaction, "SELECT 1"), Rows(connection, transaction, 3));
        });
        Assert.Equal([3, 2, 1], nested);
        Assert.Equal(1, changed);
        Assert.Equal([3L], again);
        // In a later transaction, with other values, the kept statements still answer for those values.
        Assert.Equal([2L, 3L], _database.Write((connection, transaction) => Rows(connection, transaction, 2)));
    }

    [Fact]
    public async Task A_write_that_spoils_the_connection_fails_alone_and_the_next_write_runs()
    {
        await Assert.ThrowsAnyAsync<InvalidOperationException>(() => _database.WriteAsync((connection, transaction) =>
        {
            connection.Execute(transaction, "INSERT INTO marks (n) VALUES (10)");
            connection.Close();
            return 0;
        }));
        // A write's own refusal and a broken constraint keep the connection; no refusal left a row.
        await Assert.ThrowsAsync<ArgumentException>(() => _database.WriteAsync<int>((connection, transaction) =>
        {
            connection.Execute(transaction, "INSERT INTO marks (n) VALUES (11)");
            throw new ArgumentException("refused");
        }));
        await Assert.ThrowsAsync<SqliteException>(() => _database.WriteAsync((connection, transaction) =>
            connection.Execute(transaction, "INSERT INTO marks (n) VALUES (1)")));
        Assert.Equal(1, await _database.WriteAsync((connection, transaction) => connection.Execute(transaction, "INSERT INTO marks (n) VALUES (4)")));
        Assert.Equal([1L, 2L, 3L, 4L], _database.Write((connection, transaction) => Rows(connection, transaction, 0)));
    }

    private static List<long> Rows(System.Data.Common.DbConnection connection, System.Data.Common.DbTransaction transaction, long min)
    {
        var found = new List<long>();
        using var command = connection.Command(transaction, AtLeast, ("@min", min));
        using var rows = command.ExecuteReader();
        while (rows.Read())
            found.Add(rows.GetInt64(0));
        return found;
    }
}
