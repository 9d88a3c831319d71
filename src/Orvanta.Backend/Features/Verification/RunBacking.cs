using System.Data.Common;
using System.Globalization;
using Orvanta.Backend.Contracts.Statistics;
using Orvanta.Backend.Data;
using Orvanta.Backend.Features.Statistics;
using Orvanta.Backend.Hosting;
using Orvanta.Backend.Infrastructure;

namespace Orvanta.Backend.Features.Verification;

/// <summary>
/// Which statistic values a verified run backs, and the values that wait for one. The game
/// uploads a run's statistics first and sends its replay with "GameEnd" after the upload's
/// answer, but another client may do it the other way round, so either order lands the value:
/// a value that needs backing and has none yet is held (one per player and statistic version,
/// the latest), and the verified run posts it when its distance is that value; a value whose
/// verified run came first is written at once. A held value nobody backs ends with its version.
/// </summary>
internal sealed class RunBacking(BackendOptions options, StatisticVersions versions, IClock clock)
{
    /// <summary>The statistics a run's distance can back.</summary>
    public static readonly string[] Distances =
        [StatisticNames.Distance, StatisticNames.DistanceWeekly, StatisticNames.DistanceDaily, StatisticNames.DailyChallenge];

    public static bool CanBeVerified(string name) => Array.IndexOf(Distances, name) >= 0;

    /// <summary>Whether a value of <paramref name="name"/> counts only with a verified run behind it.</summary>
    public bool NeedsBacking(string name) => name == StatisticNames.DailyChallenge || options.VerifiedOnly.Contains(name);

    /// <summary>
    /// Inside an upload's write: holds the values that need backing and have none, and returns
    /// the updates to write now.
    /// </summary>
    public List<(StatisticDefinition Definition, int Version, int Value)> Screen(DbConnection connection, DbTransaction transaction, long playerId,
        List<(StatisticDefinition Definition, int Version, int Value)> updates)
    {
        var now = UnixTime.ToMilliseconds(clock.UtcNow);
        var written = new List<(StatisticDefinition, int, int)>(updates.Count);
        foreach (var update in updates)
        {
            var (definition, version, value) = update;
            if (!NeedsBacking(definition.Name) || IsBacked(connection, transaction, playerId, definition.Name, version, value))
            {
                written.Add(update);
                continue;
            }
            connection.Execute(transaction, "DELETE FROM pending_values WHERE player_id = @player AND name = @name AND version < @version",
                ("@player", playerId), ("@name", definition.Name), ("@version", version));
            connection.Execute(transaction,
                "INSERT INTO pending_values(player_id, name, version, value, received_at) VALUES (@player, @name, @version, @value, @now) " +
                "ON CONFLICT(player_id, name, version) DO UPDATE SET value = excluded.value, received_at = excluded.received_at",
                ("@player", playerId), ("@name", definition.Name), ("@version", version), ("@value", value), ("@now", now));
        }
        return written;
    }

    /// <summary>
    /// Inside the write of a verified run: notes the values it backs (its distance on every distance
    /// board, and on "daily_challenge" when it is today's daily cave) and returns the held values it
    /// backs, to be written now.
    /// </summary>
    public List<(StatisticDefinition Definition, int Version, int Value)> Record(DbConnection connection, DbTransaction transaction, long playerId,
        long runId, int distance, string? daily)
    {
        var now = clock.UtcNow;
        connection.Execute(transaction,
            "INSERT INTO run_verifications(run_id, player_id, distance, daily, verified_at) VALUES (@run, @player, @distance, @daily, @now)",
            ("@run", runId), ("@player", playerId), ("@distance", distance), ("@daily", daily), ("@now", UnixTime.ToMilliseconds(now)));
        var today = DateOnly.FromDateTime(now).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        var posted = new List<(StatisticDefinition, int, int)>();
        foreach (var name in Distances)
        {
            // A daily cave counts on its own day's board only: after midnight it is too late, as the game says.
            if (name == StatisticNames.DailyChallenge && daily != today)
                continue;
            var definition = StatisticCatalog.Get(name, "StatisticName");
            var version = versions.Current(definition.Reset);
            connection.Execute(transaction, "DELETE FROM verified_values WHERE player_id = @player AND name = @name AND version < @version",
                ("@player", playerId), ("@name", name), ("@version", version));
            connection.Execute(transaction,
                "INSERT INTO verified_values(player_id, name, version, value) VALUES (@player, @name, @version, @value) ON CONFLICT DO NOTHING",
                ("@player", playerId), ("@name", name), ("@version", version), ("@value", distance));
            connection.Execute(transaction, "DELETE FROM pending_values WHERE player_id = @player AND name = @name AND version < @version",
                ("@player", playerId), ("@name", name), ("@version", version));
            var held = connection.Execute(transaction,
                "DELETE FROM pending_values WHERE player_id = @player AND name = @name AND version = @version AND value = @value",
                ("@player", playerId), ("@name", name), ("@version", version), ("@value", distance));
            if (held > 0)
                posted.Add((definition, version, distance));
        }
        return posted;
    }

    private static bool IsBacked(DbConnection connection, DbTransaction transaction, long playerId, string name, int version, int value) =>
        connection.Scalar<long>(transaction,
            "SELECT COUNT(*) FROM verified_values WHERE player_id = @player AND name = @name AND version = @version AND value = @value",
            ("@player", playerId), ("@name", name), ("@version", version), ("@value", value)) > 0;
}
