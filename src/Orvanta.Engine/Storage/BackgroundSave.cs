namespace Orvanta.Engine.Storage;

/// <summary>
/// Writes one file's documents on a pool thread, in order, so a save never stalls the frame; a
/// document handed in while an older one still waits replaces it (each is complete). Every
/// write is the file's usual atomic one, so a process killed mid-write leaves the old or the
/// new file. A process that ends on its own (quit, exit, an unhandled exception) first waits
/// for the writes still going, so nothing handed in is lost. Documents are copied into two buffers
/// that the caller and the writer swap, so a save allocates nothing once they fit the document.
/// </summary>
internal sealed class BackgroundSave
{
    private static readonly object s_allGate = new();
    private static readonly Action<BackgroundSave> s_run = static save => save.Run();
    private static int s_running;

    private readonly object _gate = new();
    private readonly AtomicJsonFile _file;
    private byte[] _waiting = [];
    private byte[] _writing = [];
    private int _waitingLength;
    private bool _hasWaiting;
    private bool _running;
    private bool _failed;

    static BackgroundSave()
    {
        AppDomain.CurrentDomain.ProcessExit += static (_, _) => WaitForAll();
        AppDomain.CurrentDomain.UnhandledException += static (_, _) => WaitForAll();
    }

    public BackgroundSave(AtomicJsonFile file) => _file = file;

    public void Enqueue(ReadOnlySpan<byte> document)
    {
        lock (_gate)
        {
            // The writer only ever holds the other buffer, so this one is free to fill.
            if (_waiting.Length < document.Length)
            {
                _waiting = new byte[Math.Max(document.Length, _waiting.Length * 2)];
            }
            document.CopyTo(_waiting);
            _waitingLength = document.Length;
            _hasWaiting = true;
            if (_running)
            {
                return;
            }
            _running = true;
        }
        lock (s_allGate)
        {
            s_running++;
        }
        ThreadPool.UnsafeQueueUserWorkItem(s_run, this, preferLocal: false);
    }

    /// <summary>Waits for the writes handed in so far; false when the last one failed (it logged why), and the failure is then forgotten.</summary>
    public bool WaitUntilWritten()
    {
        lock (_gate)
        {
            while (_running)
            {
                Monitor.Wait(_gate);
            }
            return !TakeFailure();
        }
    }

    /// <summary>Whether the last finished write failed, without waiting; the failure is then forgotten.</summary>
    public bool TakeFailure()
    {
        lock (_gate)
        {
            var failed = _failed;
            _failed = false;
            return failed;
        }
    }

    private static void WaitForAll()
    {
        // A disk that hangs must not keep a closing process alive for ever.
        var deadline = Environment.TickCount64 + 10_000;
        lock (s_allGate)
        {
            while (s_running > 0 && Environment.TickCount64 < deadline)
            {
                Monitor.Wait(s_allGate, TimeSpan.FromMilliseconds(100));
            }
        }
    }

    private void Run()
    {
        try
        {
            while (true)
            {
                int length;
                lock (_gate)
                {
                    if (!_hasWaiting)
                    {
                        _running = false;
                        Monitor.PulseAll(_gate);
                        return;
                    }
                    (_writing, _waiting) = (_waiting, _writing);
                    length = _waitingLength;
                    _hasWaiting = false;
                }
                var written = _file.Write(_writing.AsSpan(0, length));
                lock (_gate)
                {
                    _failed = !written;
                }
            }
        }
        finally
        {
            lock (s_allGate)
            {
                s_running--;
                Monitor.PulseAll(s_allGate);
            }
        }
    }
}
