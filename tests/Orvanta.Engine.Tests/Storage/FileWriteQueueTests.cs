/*
 * Queues twenty numbered appends to one file with a throwing write among them, waits for the queue
 * to empty, and then compares the file and the log.
 */
using Orvanta.Engine.Diagnostics;
using Orvanta.Engine.Storage;

namespace Orvanta.Engine.Tests.Storage;

/// <summary>Writes handed to the background queue run in order, and a failing one is logged without taking the others or the process down.</summary>
public sealed class FileWriteQueueTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "orvanta-writes-" + Guid.NewGuid().ToString("N"));

    public FileWriteQueueTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void WritesRunInOrderAndAFailureIsLoggedWhileTheRestGoOn()
    {
        var sink = new MemoryLogSink();
        var log = new DebugConsole(sink);
        var path = Path.Combine(_folder, "order.txt");
        for (var i = 0; i < 20; i++)
        {
            // The write may run after the loop has moved on, so it captures this per-round copy;
            // capturing i would append whatever value i has by then.
            var line = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            FileWriteQueue.Enqueue(() => File.AppendAllText(path, line + "\n"), log);
            if (i == 10)
            {
                FileWriteQueue.Enqueue(static () => throw new InvalidOperationException("disk gone"), log);
            }
        }

        // Without this wait the file could be read half written, and Dispose could delete the
        // folder while writes are pending.
        FileWriteQueue.WaitUntilWritten();

        Assert.Equal(Enumerable.Range(0, 20).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), File.ReadAllLines(path));
        var error = Assert.Single(sink.TextsAt(LogLevel.Error));
        Assert.Contains("disk gone", error, StringComparison.Ordinal);
    }
}
