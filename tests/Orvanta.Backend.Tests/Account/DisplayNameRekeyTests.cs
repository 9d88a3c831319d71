using Microsoft.Data.Sqlite;
using Orvanta.Backend.Data;
using Orvanta.Backend.Features.Account;

namespace Orvanta.Backend.Tests.Account;

/// <summary>Names stored under an older folding get their keys made again; of two that now fold alike, the earlier keeps the key.</summary>
public sealed class DisplayNameRekeyTests : IDisposable
{
    private readonly string _directory = Path.Combine(Path.GetTempPath(), "orvanta-rekey", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(_directory))
            Directory.Delete(_directory, recursive: true);
    }

    [Fact]
    public void A_look_alike_stored_before_the_folding_knew_it_loses_the_key_to_the_earlier_name()
    {
        using var database = new SqliteDatabase(Path.Combine(_directory, "names.db"));
        database.EnsureCreated(DateTime.UtcNow);
        // As an older server stored them: case folded only, so Cyrillic "АВС" did not meet "ABC".
        database.Write((connection, transaction) =>
        {
            connection.Execute(transaction,
                "INSERT INTO players(id, playfab_id, display_name, display_name_key, created_at) VALUES " +
                "(1, 'A1', 'ABC', 'abc', 0), (2, 'A2', '\u0410\u0412\u0421', '\u0430\u0432\u0441', 0), (3, 'A3', 'Pilot', 'pilot', 0)");
            return connection.Execute(transaction,
                "INSERT INTO meta(key, value) VALUES ('display_name_key_version', 2) ON CONFLICT(key) DO UPDATE SET value = excluded.value");
        });

        DisplayNames.RekeyStored(database);

        using var connection = database.Open();
        Assert.Equal("abc", connection.Scalar<string>(null, "SELECT display_name_key FROM players WHERE id = 1"));
        Assert.Null(connection.Scalar<string>(null, "SELECT display_name_key FROM players WHERE id = 2"));
        Assert.Equal("pilot", connection.Scalar<string>(null, "SELECT display_name_key FROM players WHERE id = 3"));
        // The shown names stay as they were.
        Assert.Equal("\u0410\u0412\u0421", connection.Scalar<string>(null, "SELECT display_name FROM players WHERE id = 2"));
        Assert.Equal(DisplayNames.KeyVersion, connection.Scalar<long>(null, "SELECT value FROM meta WHERE key = 'display_name_key_version'"));
    }
}
