using System.Diagnostics.CodeAnalysis;
using Microsoft.Data.Sqlite;

namespace Orvanta.Backend.Data;

/// <summary>
/// A command kept by a <see cref="StatementReusingConnection"/>: disposing it clears its values and
/// hands it back with its compiled statement, until the connection discards it or its text changes.
/// </summary>
internal sealed class ReusableCommand : SqliteCommand
{
    private readonly StatementReusingConnection _owner;
    private readonly string _sql;
    private bool _rented;
    private bool _kept = true;

    public ReusableCommand(StatementReusingConnection owner, string sql)
    {
        _owner = owner;
        _sql = sql;
        Connection = owner;
        base.CommandText = sql;
    }

    [AllowNull]
    public override string CommandText
    {
        get => base.CommandText;
        set
        {
            if (_kept && value != _sql)
            {
                _kept = false;
                _owner.Forget(this, _sql);
            }
            base.CommandText = value;
        }
    }

    public bool TryRent()
    {
        if (_rented)
            return false;
        _rented = true;
        return true;
    }

    /// <summary>Disposes the command for good: its connection closes.</summary>
    public void Discard()
    {
        _kept = false;
        Dispose();
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing && _kept)
        {
            Parameters.Clear();
            Transaction = null;
            _rented = false;
            return;
        }
        base.Dispose(disposing);
    }
}
