using System.Diagnostics;

namespace Orvanta.Desktop;

/// <summary>Real time since the process started, so a run's wall time includes the start-up (runtime, backend, scene load).</summary>
public static class ProcessClock
{
    public static double SecondsSinceStart()
    {
        using var process = Process.GetCurrentProcess();
        var started = new DateTimeOffset(process.StartTime.ToUniversalTime(), TimeSpan.Zero);
        return Math.Max(0d, (TimeProvider.System.GetUtcNow() - started).TotalSeconds);
    }
}
