using System.Text;

namespace Orvanta.Backend.Tests.Support;

/// <summary>
/// Every row of every table as text, to prove a refused request changed nothing. Left out:
/// rank_outbox, the shared ranks' bookkeeping, which an earlier upload's server crosses off a moment
/// after its answer, whatever request comes next.
/// </summary>
public static class DatabaseSnapshot
{
    public static string Take(TestBackend backend)
    {
        using var connection = backend.OpenDatabase();
        var tables = new List<string>();
        using (var list = connection.CreateCommand())
        {
            list.CommandText = backend.OnPostgres
                ? "SELECT table_name FROM information_schema.tables WHERE table_schema = 'public' ORDER BY table_name"
                : "SELECT name FROM sqlite_master WHERE type = 'table' ORDER BY name";
            using var reader = list.ExecuteReader();
            while (reader.Read())
                tables.Add(reader.GetString(0));
        }
        tables.Remove("rank_outbox");
        var text = new StringBuilder();
        foreach (var table in tables)
        {
            text.Append("# ").AppendLine(table);
            using var command = connection.CreateCommand();
            command.CommandText = $"SELECT * FROM \"{table}\" ORDER BY 1, 2";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                for (var i = 0; i < reader.FieldCount; i++)
                {
                    var value = reader.GetValue(i);
                    text.Append(value is byte[] bytes ? Convert.ToHexString(bytes) : Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)).Append('|');
                }
                text.AppendLine();
            }
        }
        return text.ToString();
    }
}
