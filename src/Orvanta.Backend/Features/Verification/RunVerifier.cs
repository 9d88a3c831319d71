using System.Collections.Concurrent;
using Orvanta.Backend.Hosting;
using Orvanta.Backend.Infrastructure;

namespace Orvanta.Backend.Features.Verification;

/// <summary>
/// Flies reported runs again on a few worker threads of its own, each with its own copy of the
/// game (<see cref="FlightLoadContext"/>), behind a short queue. A check that finds the workers
/// busy and the queue full is refused at once with 429, and the request threads only wait for
/// the answer, so a flood of replays costs its senders retries, not the server its other calls.
/// </summary>
internal sealed class RunVerifier : IDisposable
{
    private readonly BlockingCollection<Job> _jobs = new();
    private readonly Thread[] _workers;
    private readonly int _capacity;
    private readonly Func<FlightCheck> _loadCheck;
    private int _admitted;

    public RunVerifier(BackendOptions options)
        : this(options, static () => FlightLoadContext.LoadCheck(AppContext.BaseDirectory))
    {
    }

    /// <param name="options">The server's limits.</param>
    /// <param name="loadCheck">Makes each worker's check on its first job (the game loaded into a context of the worker's own).</param>
    internal RunVerifier(BackendOptions options, Func<FlightCheck> loadCheck)
    {
        ArgumentNullException.ThrowIfNull(options);
        MaxFrames = options.MaxReplayFrames;
        MaxSeconds = options.MaxReplaySeconds;
        _capacity = options.VerificationSlots + options.VerificationQueueLimit;
        _loadCheck = loadCheck;
        _workers = new Thread[options.VerificationSlots];
        for (var i = 0; i < _workers.Length; i++)
        {
            _workers[i] = new Thread(Work) { IsBackground = true, Name = "run-verification-" + i.ToString(System.Globalization.CultureInfo.InvariantCulture) };
            _workers[i].Start();
        }
    }

    public int MaxFrames { get; }

    public double MaxSeconds { get; }

    /// <summary>Checks running or waiting now.</summary>
    public int Admitted => Volatile.Read(ref _admitted);

    /// <summary>Flies <paramref name="replay"/> again on a worker; 429 at once when the workers and the queue are full.</summary>
    public async Task<RunCheckResult> CheckAsync(byte[] replay, CancellationToken cancellationToken)
    {
        if (Interlocked.Increment(ref _admitted) > _capacity)
        {
            Interlocked.Decrement(ref _admitted);
            throw ApiException.Throttled(TimeSpan.FromSeconds(1), "The server is busy checking runs");
        }
        var job = new Job(replay, cancellationToken);
        try
        {
            _jobs.Add(job, cancellationToken);
            return await job.Answer.Task.WaitAsync(cancellationToken);
        }
        finally
        {
            // A job given up while waiting still holds its place until a worker drops it.
            if (!job.Answer.Task.IsCompleted && !job.Taken)
                job.Cancel();
            Interlocked.Decrement(ref _admitted);
        }
    }

    public void Dispose()
    {
        _jobs.CompleteAdding();
        foreach (var worker in _workers)
            worker.Join();
        _jobs.Dispose();
    }

    private void Work()
    {
        FlightCheck? check = null;
        foreach (var job in _jobs.GetConsumingEnumerable())
        {
            if (!job.TryTake())
                continue;
            try
            {
                check ??= _loadCheck();
                var (verdict, reported, flown, daily, message) = check(job.Replay, MaxFrames, MaxSeconds);
                job.Answer.TrySetResult(new RunCheckResult((RunCheckVerdict)verdict, reported, flown, daily, message));
            }
            catch (Exception e)
            {
                // Whatever the flight threw belongs to the request that asked; the worker goes on.
                job.Answer.TrySetException(e);
            }
        }
    }

    private sealed class Job(byte[] replay, CancellationToken cancellationToken)
    {
        private int _state;

        public byte[] Replay { get; } = replay;

        public TaskCompletionSource<RunCheckResult> Answer { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public bool Taken => Volatile.Read(ref _state) == 1;

        /// <summary>True when a worker may fly it: not given up, and the asker still waits.</summary>
        public bool TryTake() => !cancellationToken.IsCancellationRequested && Interlocked.CompareExchange(ref _state, 1, 0) == 0;

        public void Cancel() => Interlocked.CompareExchange(ref _state, 2, 0);
    }
}
