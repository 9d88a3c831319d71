using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Orvanta.Backend.Data;

/// <summary>
/// The SQLite writer's own long-lived connection: it keeps each statement it has run compiled, so
/// the next write of the same SQL only binds new values (compiling cost about as much as running
/// an upload's statements). Used by one thread at a time.
/// </summary>
internal sealed class StatementReusingConnection(string connectionString) : SqliteConnection(connectionString)
{
    // SQL texts vary with the number of values in a list; past this many, statements are compiled each time.
    private const int MaxStatements = 256;

    private readonly Dictionary<string, ReusableCommand> _statements = new(StringComparer.Ordinal);

    /// <summary>A command for <paramref name="sql"/>, compiled once; disposing it hands it back for the next use.</summary>
    public DbCommand Statement(string sql)
    {
        if (_statements.TryGetValue(sql, out var kept))
        {
            // In use further up the call (a reader still open): this use gets a command of its own.
            if (!kept.TryRent())
                return Fresh(sql);
            return kept;
        }
        if (_statements.Count >= MaxStatements)
            return Fresh(sql);
        var made = new ReusableCommand(this, sql);
        _statements[sql] = made;
        made.TryRent();
        return made;
    }

    private SqliteCommand Fresh(string sql)
    {
        var command = CreateCommand();
        command.CommandText = sql;
        return command;
    }

    /// <summary>A kept command whose text changed is no longer the statement it was kept for.</summary>
    internal void Forget(ReusableCommand command, string sql)
    {
        if (_statements.TryGetValue(sql, out var kept) && kept == command)
            _statements.Remove(sql);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            foreach (var command in _statements.Values)
                command.Discard();
            _statements.Clear();
        }
        base.Dispose(disposing);
    }
}
