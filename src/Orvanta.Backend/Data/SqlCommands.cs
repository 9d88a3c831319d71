using System.Data.Common;

namespace Orvanta.Backend.Data;

/// <summary>
/// Parameterised commands; values never become part of the SQL text. Parameters are written
/// <c>@name</c>, which SQLite and PostgreSQL both understand. On the SQLite writer's connection a
/// command of the same SQL is compiled once and reused, so pass the whole text here.
/// </summary>
internal static class SqlCommands
{
    public static DbCommand Command(this DbConnection connection, DbTransaction? transaction, string sql,
        params ReadOnlySpan<(string Name, object? Value)> parameters)
    {
        DbCommand command;
        if (connection is StatementReusingConnection reusing)
        {
            command = reusing.Statement(sql);
        }
        else
        {
            command = connection.CreateCommand();
            command.CommandText = sql;
        }
        command.Transaction = transaction;
        foreach (var (name, value) in parameters)
            command.Parameters.Add(command.Parameter(name, value));
        return command;
    }

    public static DbParameter Parameter(this DbCommand command, string name, object? value)
    {
        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.Value = value ?? DBNull.Value;
        return parameter;
    }

    public static int Execute(this DbConnection connection, DbTransaction? transaction, string sql,
        params ReadOnlySpan<(string Name, object? Value)> parameters)
    {
        using var command = connection.Command(transaction, sql, parameters);
        return command.ExecuteNonQuery();
    }

    public static T? Scalar<T>(this DbConnection connection, DbTransaction? transaction, string sql,
        params ReadOnlySpan<(string Name, object? Value)> parameters)
    {
        using var command = connection.Command(transaction, sql, parameters);
        var value = command.ExecuteScalar();
        if (value is null or DBNull)
            return default;
        var type = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        return (T)Convert.ChangeType(value, type, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>"@p0, @p1, ..." for <paramref name="count"/> values, to be bound with <see cref="ListParameters{T}"/>.</summary>
    public static string ListPlaceholders(int count) =>
        string.Join(", ", Enumerable.Range(0, count).Select(i => "@p" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    public static void ListParameters<T>(this DbCommand command, IReadOnlyList<T> values)
    {
        for (var i = 0; i < values.Count; i++)
            command.Parameters.Add(command.Parameter("@p" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), values[i]));
    }

    public static string? GetNullableString(this DbDataReader reader, int ordinal) =>
        reader.IsDBNull(ordinal) ? null : reader.GetString(ordinal);

    public static long? GetNullableInt64(this DbDataReader reader, int ordinal) =>
        reader.IsDBNull(ordinal) ? null : reader.GetInt64(ordinal);
}
