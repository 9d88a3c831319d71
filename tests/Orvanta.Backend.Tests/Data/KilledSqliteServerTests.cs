/*
 * Runs the standalone server as a process of its own, lets twenty writers upload rising values
 * without pause, kills it and then reads the SQLite file directly. Each writer notes a value only
 * after the server has answered OK, so the notes are the least that the file must hold. The writer
 * that brings the count of answers to the limit signals the test, which kills the server while the
 * others are still sending. The file is opened only after all writers have ended and the server
 * has been disposed of.
 */
using System.Net;
using Microsoft.Data.Sqlite;
using Orvanta.Backend.Contracts.Statistics;
using Orvanta.Backend.Contracts.Wire;
using Orvanta.Backend.Tests.Support;

namespace Orvanta.Backend.Tests.Data;

/// <summary>
/// The standalone server over SQLite, killed with SIGKILL while twenty clients upload as fast as
/// they are answered: every upload it answered is in the file when it is opened again.
/// </summary>
public sealed class KilledSqliteServerTests : IDisposable
{
    private const int Clients = 20;

    // Enough answers that writes have queued up into shared transactions and the log has been checkpointed.
    private const int AnswersBeforeKill = 1_500;

    /// <summary>
    /// A directory of its own for each run, so that no earlier database file can supply the values
    /// looked for.
    /// </summary>
    private readonly string _directory = Path.Combine(Path.GetTempPath(), "orvanta-killed-sqlite", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Disposed connections stay open in the pool and can keep a hold on the file, which on
        // Windows would make deleting the directory fail.
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(_directory))
            Directory.Delete(_directory, recursive: true);
    }

    [Fact]
    public async Task A_killed_server_loses_no_acknowledged_upload()
    {
        var path = Path.Combine(_directory, "backend.db");
        // Each writer touches only its own slot, and the slots are read after all writers have
        // ended, so no lock is needed.
        var acknowledged = new int[Clients];
        var ids = new string[Clients];
        await using (var server = await ServerProcess.StartAsync(new Dictionary<string, string> { ["ORVANTA_DB"] = path }))
        {
            // One connection for each writer, so that uploads reach the server side by side
            // instead of waiting for each other in the client.
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Clients })
            {
                BaseAddress = server.BaseAddress,
                Timeout = TimeSpan.FromSeconds(30),
            };
            var client = new BackendClient(http);
            var tickets = new string[Clients];
            for (var i = 0; i < Clients; i++)
            {
                var login = await client.LoginDeviceAsync($"killed-sqlite-{i}-{Guid.NewGuid():N}");
                (tickets[i], ids[i]) = (login.SessionTicket, login.PlayFabId);
            }

            var answers = 0;
            // Continuations run asynchronously so that SetResult does not run the waiting test
            // code on the writer's own thread.
            var enough = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            var failures = new List<string>();
            var writers = Enumerable.Range(0, Clients).Select(i => Task.Run(async () =>
            {
                // Has no end of its own: a writer stops when the killed server no longer answers
                // or when a reply is not OK. Values rise by one, so a lost upload shows as a
                // smaller stored maximum.
                for (var value = 1; ; value++)
                {
                    Reply reply;
                    try
                    {
                        reply = await client.CallAsync(ClientOperations.UpdatePlayerStatistics, new UpdatePlayerStatisticsRequest
                        {
                            Statistics =
                            [
                                new() { StatisticName = StatisticNames.Distance, Value = value },
                                new() { StatisticName = StatisticNames.DistanceDaily, Value = value },
                                new() { StatisticName = StatisticNames.TotalGames, Value = value },
                            ],
                        }, tickets[i]);
                    }
                    catch (Exception e) when (enough.Task.IsCompleted && e is HttpRequestException or TaskCanceledException or IOException)
                    {
                        // Sent to the killed server: nothing answered, nothing owed.
                        return;
                    }
                    if (reply.Status != HttpStatusCode.OK)
                    {
                        // Several writers can fail at the same time, and a List does not allow
                        // adding from more than one thread at once.
                        lock (failures)
                            failures.Add($"client {i}: {reply.Body}");
                        return;
                    }
                    acknowledged[i] = value;
                    // The increment is atomic and the test is for equality, so just one writer
                    // sees 1500 and SetResult, which throws on a second call, runs once.
                    if (Interlocked.Increment(ref answers) == AnswersBeforeKill)
                        enough.SetResult();
                }
            })).ToList();
            // Also goes on when all writers have ended early, as otherwise the test would wait for
            // ever for answers that no longer come.
            await Task.WhenAny(enough.Task, Task.WhenAll(writers));
            server.KillHard();
            // Rethrows what a writer did not catch, such as a connection that failed before the
            // limit was reached.
            await Task.WhenAll(writers);
            Assert.Empty(failures);
        }

        // The server process is gone by now, so what is read here can only come from the file.
        using var connection = new SqliteConnection($"Data Source={path}");
        connection.Open();
        for (var i = 0; i < Clients; i++)
        {
            foreach (var name in new[] { StatisticNames.Distance, StatisticNames.DistanceDaily, StatisticNames.TotalGames })
            {
                using var command = connection.CreateCommand();
                // MAX returns one row even when nothing matches, with NULL as its value. That is
                // not a long, so the line below turns it into 0 and a missing upload fails the
                // comparison.
                command.CommandText = "SELECT MAX(s.value) FROM statistics s JOIN players p ON p.id = s.player_id WHERE s.name = $name AND p.playfab_id = $id";
                command.Parameters.AddWithValue("$name", name);
                command.Parameters.AddWithValue("$id", ids[i]);
                var stored = command.ExecuteScalar() is long value ? value : 0;
                // More than was answered is allowed: the server may have committed value 76 and
                // died before its answer arrived, leaving 75 noted. Less means that an answered
                // upload was lost.
                Assert.True(stored >= acknowledged[i], $"client {i}, {name}: {stored} stored, {acknowledged[i]} answered");
            }
        }
    }
}
