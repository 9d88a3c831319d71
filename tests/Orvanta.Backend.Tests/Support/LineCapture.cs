/*
 * Collects in memory the bytes a server writes as log output and hands them out as lines. Writers
 * and the reading test may be on different threads, so both Write and Lines take the same lock.
 */
using System.Text;

namespace Orvanta.Backend.Tests.Support;

/// <summary>An output stream that keeps the lines written to it, for tests that read what the server logged.</summary>
public sealed class LineCapture : Stream
{
    private readonly Lock _lock = new();
    private readonly MemoryStream _bytes = new();

    public IReadOnlyList<string> Lines
    {
        // Decodes everything from the start on each read, so a character split over two writes
        // comes out whole once both have arrived. Empty lines are dropped, and a line still being
        // written shows up as far as it has got.
        get
        {
            lock (_lock)
                return Encoding.UTF8.GetString(_bytes.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        }
    }

    /// <summary>
    /// Write-only and without a position: reading, seeking and asking for the length all throw.
    /// </summary>
    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

    public override void Write(byte[] buffer, int offset, int count)
    {
        lock (_lock)
            _bytes.Write(buffer, offset, count);
    }

    /// <summary>
    /// Nothing to do, since Write stores the bytes directly.
    /// </summary>
    public override void Flush()
    {
    }

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
}
