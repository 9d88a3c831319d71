using System.Buffers;
using System.Text.Json;
using System.Threading.Channels;
using Orvanta.Backend.Contracts.Wire;
using Orvanta.Backend.Hosting;

namespace Orvanta.Backend.Infrastructure.RequestLog;

/// <summary>
/// Writes one JSON line per request to standard output (or <see cref="BackendOptions.RequestLog"/>),
/// from a queue on a thread of its own: a request only enqueues its entry, and lines leave in
/// batches of whole lines small enough that the console log's lines never land inside one. When
/// the output falls too far behind, lines are dropped and counted rather than holding up requests.
/// </summary>
internal sealed class RequestLogWriter : IAsyncDisposable, IDisposable
{
    public const int QueueCapacity = 65_536;

    // Writes of up to this many bytes reach a pipe in one piece, whoever else writes to it.
    private const int BatchBytes = 4096;

    private readonly Channel<RequestLogEntry> _queue = Channel.CreateBounded<RequestLogEntry>(
        new BoundedChannelOptions(QueueCapacity) { SingleReader = true, FullMode = BoundedChannelFullMode.Wait });
    private readonly Stream? _output;
    private readonly Task _writing;
    private long _dropped;

    public RequestLogWriter(BackendOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        _output = options.RequestLog ?? (options.MinimumLogLevel <= LogLevel.Information ? Console.OpenStandardOutput() : null);
        _writing = _output is null ? Task.CompletedTask : Task.Run(WriteLinesAsync);
    }

    /// <summary>Lines lost because the output could not keep up.</summary>
    public long Dropped => Interlocked.Read(ref _dropped);

    public void Write(in RequestLogEntry entry)
    {
        if (_output is not null && !_queue.Writer.TryWrite(entry))
            Interlocked.Increment(ref _dropped);
    }

    /// <summary>Completes once every line queued so far is written out.</summary>
    public Task FlushAsync()
    {
        if (_output is null)
            return Task.CompletedTask;
        var flushed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        return _queue.Writer.TryWrite(new RequestLogEntry(default, "", "", 0, 0, null, null, flushed)) ? flushed.Task : Task.CompletedTask;
    }

    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        await _writing;
    }

    /// <summary>Stops taking lines; those still queued are written out in the background.</summary>
    public void Dispose() => _queue.Writer.TryComplete();

    private async Task WriteLinesAsync()
    {
        var batch = new ArrayBufferWriter<byte>(BatchBytes * 2);
        var line = new ArrayBufferWriter<byte>(512);
        using var json = new Utf8JsonWriter(line);
        var reader = _queue.Reader;
        while (await reader.WaitToReadAsync())
        {
            while (reader.TryRead(out var entry))
            {
                if (entry.Flushed is { } flushed)
                {
                    await WriteOutAsync(batch);
                    flushed.TrySetResult();
                    continue;
                }
                line.ResetWrittenCount();
                json.Reset();
                Format(json, entry);
                json.Flush();
                if (batch.WrittenCount + line.WrittenCount + 1 > BatchBytes)
                    await WriteOutAsync(batch);
                batch.Write(line.WrittenSpan);
                batch.Write("\n"u8);
            }
            await WriteOutAsync(batch);
        }
    }

    private static void Format(Utf8JsonWriter json, in RequestLogEntry entry)
    {
        json.WriteStartObject();
        json.WriteString("time", entry.Time);
        json.WriteString("method", entry.Method);
        json.WriteString("operation", entry.Operation);
        json.WriteNumber("status", entry.Status);
        json.WriteNumber("ms", Math.Round(entry.Milliseconds, 2));
        if (entry.PlayFabId is { } id)
            json.WriteString("player", PlayerTag.Of(id));
        else
            json.WriteNull("player");
        if (entry.ErrorCode is { } code)
            json.WriteString("error", ErrorCodes.NameOf(code));
        else
            json.WriteNull("error");
        json.WriteEndObject();
    }

    private async Task WriteOutAsync(ArrayBufferWriter<byte> batch)
    {
        if (batch.WrittenCount == 0)
            return;
        try
        {
            await _output!.WriteAsync(batch.WrittenMemory);
            await _output.FlushAsync();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // A closed or failing output loses these lines; the server goes on.
        }
        batch.ResetWrittenCount();
    }
}
