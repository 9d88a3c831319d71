using System.Diagnostics;
using System.Globalization;

namespace Orvanta.Bench;

/// <summary>
/// Where the processors went while a phase ran (Linux): the servers, PostgreSQL (the postmaster
/// and its backends), Redis, the clients (this process), and the whole machine, so whatever else
/// ran on it shows as the rest.
/// </summary>
internal sealed class CpuUse
{
    // The unit of /proc/stat on Linux (USER_HZ), the same on every architecture .NET runs on.
    private const double TicksPerSecond = 100;

    private readonly IReadOnlyList<Process> _servers;
    private readonly int? _postmaster;
    private readonly int? _redis;
    private readonly long _started = Stopwatch.GetTimestamp();
    private readonly (double Servers, double Postgres, double Redis, double Clients, double Machine) _before;

    private CpuUse(IReadOnlyList<Process> servers, int? postmaster, int? redis)
    {
        _servers = servers;
        _postmaster = postmaster;
        _redis = redis;
        _before = Seconds();
    }

    /// <summary>Starts counting; null where the processes cannot be looked into.</summary>
    public static CpuUse? Start(IReadOnlyList<Process> servers, int? postmaster, int? redis) =>
        OperatingSystem.IsLinux() && File.Exists("/proc/stat") ? new CpuUse(servers, postmaster, redis) : null;

    /// <summary>
    /// The processors each part used since the start and how busy the machine was, then the
    /// processor time each part spent per request of the <paramref name="requests"/> answered meanwhile.
    /// </summary>
    public string Summary(int requests)
    {
        var after = Seconds();
        var elapsed = Stopwatch.GetElapsedTime(_started).TotalSeconds;
        var servers = after.Servers - _before.Servers;
        var postgres = after.Postgres - _before.Postgres;
        var redis = after.Redis - _before.Redis;
        var clients = after.Clients - _before.Clients;
        var machine = after.Machine - _before.Machine;
        var other = Math.Max(0, machine - servers - postgres - redis - clients);
        double Per(double seconds) => requests == 0 ? 0 : seconds / requests * 1e6;
        return string.Create(CultureInfo.InvariantCulture,
            $"processors used: servers {servers / elapsed:F2}, PostgreSQL {postgres / elapsed:F2}, Redis {redis / elapsed:F2}, clients {clients / elapsed:F2}; " +
            $"machine {machine / elapsed:F1} of {Environment.ProcessorCount} busy, {other / elapsed:F1} of it other work; per request: " +
            $"servers {Per(servers):F0} µs, PostgreSQL {Per(postgres):F0} µs, Redis {Per(redis):F0} µs, clients {Per(clients):F0} µs");
    }

    private (double Servers, double Postgres, double Redis, double Clients, double Machine) Seconds()
    {
        var servers = 0.0;
        foreach (var server in _servers)
            servers += ProcessSeconds(server.Id);
        var postgres = 0.0;
        if (_postmaster is { } postmaster)
        {
            postgres = ProcessSeconds(postmaster);
            foreach (var directory in Directory.EnumerateDirectories("/proc"))
            {
                if (int.TryParse(Path.GetFileName(directory), NumberStyles.None, CultureInfo.InvariantCulture, out var pid) && Parent(pid) == postmaster)
                    postgres += ProcessSeconds(pid);
            }
        }
        var redis = _redis is { } redisPid ? ProcessSeconds(redisPid) : 0;
        var clients = ProcessSeconds(Environment.ProcessId);
        // cpu user nice system idle iowait irq softirq steal ...: everything but idle and iowait is busy.
        var fields = File.ReadLines("/proc/stat").First().Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var busy = 0L;
        for (var i = 1; i < Math.Min(fields.Length, 9); i++)
        {
            if (i is not (4 or 5))
                busy += long.Parse(fields[i], CultureInfo.InvariantCulture);
        }
        return (servers, postgres, redis, clients, busy / TicksPerSecond);
    }

    /// <summary>User and system seconds of a process (0 once it is gone).</summary>
    private static double ProcessSeconds(int pid)
    {
        var fields = StatFields(pid);
        return fields is null ? 0 : (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / TicksPerSecond;
    }

    private static int? Parent(int pid) => StatFields(pid) is { } fields ? int.Parse(fields[1], CultureInfo.InvariantCulture) : null;

    /// <summary>The fields of /proc/PID/stat after the command name (state first), or null.</summary>
    private static string[]? StatFields(int pid)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            return stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }
}
