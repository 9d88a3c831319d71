using Orvanta.Engine.Diagnostics;

namespace Orvanta.Engine.Storage;

/// <summary>
/// Runs file writes on a pool thread, one after another in the order they were handed in, so a
/// save that serializes a large document and flushes it to disk never stalls the frame. Each
/// write keeps its own atomic form (temp file, flush, rename), so a process killed mid-write leaves
/// the old or the new file; quitting, and a process that ends on its own (exit, an unhandled
/// exception), first wait for the writes still queued, so nothing handed in is lost.
/// </summary>
public static class FileWriteQueue
{
    // A disk that hangs must not keep a closing process alive for ever.
    private static readonly TimeSpan ClosingLimit = TimeSpan.FromSeconds(10);

    private static readonly object s_gate = new();
    private static readonly Queue<(Action Write, DebugConsole Log)> s_waiting = new();
    private static readonly Action<object?> s_run = static _ => Run();
    private static bool s_running;

    static FileWriteQueue()
    {
        AppDomain.CurrentDomain.ProcessExit += static (_, _) => WaitUntilWritten(ClosingLimit);
        AppDomain.CurrentDomain.UnhandledException += static (_, _) => WaitUntilWritten(ClosingLimit);
    }

    /// <summary>Queues <paramref name="write"/>, which reports its own expected failures (a full disk, no permission); anything else it throws goes to <paramref name="log"/>.</summary>
    public static void Enqueue(Action write, DebugConsole log)
    {
        ArgumentNullException.ThrowIfNull(write);
        ArgumentNullException.ThrowIfNull(log);
        lock (s_gate)
        {
            s_waiting.Enqueue((write, log));
            if (s_running)
            {
                return;
            }
            s_running = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(s_run, null, preferLocal: false);
    }

    /// <summary>Waits until every write handed in so far has finished.</summary>
    public static void WaitUntilWritten() => WaitUntilWritten(Timeout.InfiniteTimeSpan);

    private static void WaitUntilWritten(TimeSpan limit)
    {
        var deadline = limit == Timeout.InfiniteTimeSpan ? long.MaxValue : Environment.TickCount64 + (long)limit.TotalMilliseconds;
        lock (s_gate)
        {
            while (s_running && Environment.TickCount64 < deadline)
            {
                Monitor.Wait(s_gate, TimeSpan.FromMilliseconds(100));
            }
        }
    }

    private static void Run()
    {
        while (true)
        {
            (Action Write, DebugConsole Log) item;
            lock (s_gate)
            {
                if (!s_waiting.TryDequeue(out item))
                {
                    s_running = false;
                    Monitor.PulseAll(s_gate);
                    return;
                }
            }
            try
            {
                item.Write();
            }
            catch (Exception ex)
            {
                // Nothing may escape a pool thread: that would end the process.
                item.Log.Error("A file write in the background failed: " + ex);
            }
        }
    }
}
