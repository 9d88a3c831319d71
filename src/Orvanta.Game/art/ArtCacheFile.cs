using System.IO.Compression;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;
using Orvanta.Engine.Rendering;

namespace Orvanta.Game.Art;

/// <summary>
/// An art cache checked and open for reading one picture at a time, from any thread. The file
/// stays open, so a newer cache written over it meanwhile changes nothing read from this one.
/// </summary>
public sealed class ArtCacheFile : IDisposable
{
    private readonly SafeFileHandle _handle;
    private readonly (string Name, int Width, int Height, long Offset, int Length)[] _entries;

    private ArtCacheFile(SafeFileHandle handle, (string Name, int Width, int Height, long Offset, int Length)[] entries)
    {
        _handle = handle;
        _entries = entries;
    }

    /// <summary>
    /// The cache at <paramref name="path"/> when it was written by <paramref name="version"/> and
    /// its checksum matches; else null with the reason in <paramref name="problem"/> (null when
    /// there simply is no file).
    /// </summary>
    public static ArtCacheFile? TryOpen(string path, Guid version, out string? problem)
    {
        problem = null;
        FileStream file;
        try
        {
            // Others may replace the file meanwhile (a newer cache); this copy stays readable.
            file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, 1 << 16);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"the art cache cannot be opened ({e.Message})";
            return null;
        }
        try
        {
            var entries = ReadIndex(file, version, out problem);
            if (entries is null)
            {
                file.Dispose();
                return null;
            }
            return new ArtCacheFile(file.SafeFileHandle, entries);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentOutOfRangeException)
        {
            file.Dispose();
            problem = $"the art cache is damaged ({e.Message})";
            return null;
        }
    }

    public int Count => _entries.Length;

    public string Name(int index) => _entries[index].Name;

    public (int Width, int Height) Size(int index) => (_entries[index].Width, _entries[index].Height);

    /// <summary>The stored place of the picture named <paramref name="name"/>, or -1.</summary>
    public int IndexOf(string name)
    {
        for (var i = 0; i < _entries.Length; i++)
        {
            if (_entries[i].Name == name)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>Picture <paramref name="index"/> as stored, compressed, for copying into a newer cache; null when it cannot be read.</summary>
    public PackedPicture? TryReadPacked(int index)
    {
        var (name, width, height, offset, length) = _entries[index];
        var packed = new byte[length];
        try
        {
            return RandomAccess.Read(_handle, packed, offset) == length ? new PackedPicture(name, width, height, packed) : null;
        }
        catch (IOException)
        {
            return null;
        }
    }

    /// <summary>Reads picture <paramref name="index"/> into <paramref name="pixels"/> (its width × height); false when it does not read back whole.</summary>
    public bool TryRead(int index, ByteColor[] pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        var (_, width, height, offset, length) = _entries[index];
        if (pixels.Length != width * height)
        {
            throw new ArgumentException($"Picture {index} is {width}×{height}; the buffer holds {pixels.Length} pixels.", nameof(pixels));
        }
        try
        {
            var packed = new byte[length];
            if (RandomAccess.Read(_handle, packed, offset) != length)
            {
                return false;
            }
            using var stream = new ZLibStream(new MemoryStream(packed), CompressionMode.Decompress);
            stream.ReadExactly(MemoryMarshal.AsBytes(pixels.AsSpan()));
            // Reading on to the end makes zlib check its sum.
            return stream.ReadByte() == -1;
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            return false;
        }
    }

    public void Dispose() => _handle.Dispose();

    private static (string, int, int, long, int)[]? ReadIndex(FileStream file, Guid version, out string? problem)
    {
        problem = null;
        var length = file.Length;
        using var reader = new BinaryReader(file, Encoding.UTF8, leaveOpen: true);
        Span<byte> mark = stackalloc byte[ArtCache.Mark.Length];
        if (file.Read(mark) != mark.Length || !mark.SequenceEqual(ArtCache.Mark))
        {
            problem = "the art cache is not an art cache";
            return null;
        }
        if (reader.ReadInt32() != ArtCache.Layout || new Guid(reader.ReadBytes(16)) != version)
        {
            problem = "the art cache was drawn by another build";
            return null;
        }
        var count = reader.ReadInt32();
        // Past the header: at least the index's place and the checksum.
        var bodyStart = file.Position;
        if (length < bodyStart + 16 || ArtCache.Checksum(file, length - 8) != reader.ReadUInt64())
        {
            problem = "the art cache is damaged (its checksum does not match)";
            return null;
        }
        if (count is < 0 or > 100_000)
        {
            problem = "the art cache is damaged (its picture count is out of range)";
            return null;
        }
        file.Position = length - 16;
        var indexOffset = reader.ReadInt64();
        if (indexOffset < bodyStart || indexOffset > length - 16)
        {
            problem = "the art cache is damaged (its index lies outside it)";
            return null;
        }
        file.Position = indexOffset;
        var entries = new (string, int, int, long, int)[count];
        for (var i = 0; i < count; i++)
        {
            var name = reader.ReadString();
            var width = reader.ReadInt32();
            var height = reader.ReadInt32();
            var offset = reader.ReadInt64();
            var size = reader.ReadInt32();
            if (width is <= 0 or > ArtCache.MaxSide || height is <= 0 or > ArtCache.MaxSide
                || offset < bodyStart || size <= 0 || offset + size > indexOffset)
            {
                problem = "the art cache is damaged (a picture lies outside it)";
                return null;
            }
            entries[i] = (name, width, height, offset, size);
        }
        return entries;
    }
}
