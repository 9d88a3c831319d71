using Orvanta.Backend.Infrastructure;

namespace Orvanta.Backend.Auth;

/// <summary>
/// Runs slow hashes on a few slots with a short queue behind them. A call that finds the slots
/// busy and the queue full is refused at once with 429, so an overload costs the caller a retry
/// rather than making every login wait behind it.
/// </summary>
internal sealed class HashingQueue(int slots, int queueLimit)
{
    private readonly SemaphoreSlim _slots = new(slots);
    private int _admitted;

    public int Slots { get; } = slots;

    /// <summary>Calls running or waiting now.</summary>
    public int Admitted => Volatile.Read(ref _admitted);

    public async Task<T> RunAsync<T>(Func<T> work, CancellationToken cancellationToken)
    {
        if (Interlocked.Increment(ref _admitted) > Slots + queueLimit)
        {
            Interlocked.Decrement(ref _admitted);
            throw ApiException.Throttled(TimeSpan.FromSeconds(1), "The server is busy checking passwords");
        }
        try
        {
            await _slots.WaitAsync(cancellationToken);
            try
            {
                return work();
            }
            finally
            {
                _slots.Release();
            }
        }
        finally
        {
            Interlocked.Decrement(ref _admitted);
        }
    }
}
