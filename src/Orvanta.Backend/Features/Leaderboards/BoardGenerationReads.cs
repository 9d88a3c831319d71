namespace Orvanta.Backend.Features.Leaderboards;

/// <summary>
/// Reads of one board version's page generations in Redis, shared: readers that ask while a read
/// is under way share the one sent next. It is sent after each of them asked, so it sees every
/// change acknowledged before, and under many readers at once there is one round trip per moment
/// instead of one per reader.
/// </summary>
internal sealed class BoardGenerationReads(Func<Task<long[]>> read)
{
    private readonly Lock _reading = new();
    private bool _readInFlight;
    private TaskCompletionSource<long[]>? _nextRead;

    public Task<long[]> ReadAsync()
    {
        TaskCompletionSource<long[]> readers;
        lock (_reading)
        {
            if (_readInFlight)
            {
                _nextRead ??= new TaskCompletionSource<long[]>(TaskCreationOptions.RunContinuationsAsynchronously);
                return _nextRead.Task;
            }
            _readInFlight = true;
            readers = new TaskCompletionSource<long[]>(TaskCreationOptions.RunContinuationsAsynchronously);
        }
        _ = SendAsync(readers);
        return readers.Task;
    }

    /// <summary>Reads for <paramref name="readers"/>, then sends the read of those who asked meanwhile.</summary>
    private async Task SendAsync(TaskCompletionSource<long[]> readers)
    {
        try
        {
            readers.SetResult(await read());
        }
        catch (Exception e)
        {
            readers.SetException(e);
        }
        TaskCompletionSource<long[]>? next;
        lock (_reading)
        {
            next = _nextRead;
            _nextRead = null;
            _readInFlight = next is not null;
        }
        if (next is not null)
            _ = SendAsync(next);
    }
}
