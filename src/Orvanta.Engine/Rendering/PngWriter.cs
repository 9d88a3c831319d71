using System.Buffers.Binary;
using System.IO.Compression;

namespace Orvanta.Engine.Rendering;

/// <summary>Writes 8-bit RGBA pictures as PNG files (screenshots, art previews).</summary>
public static class PngWriter
{
    private static readonly byte[] s_signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly uint[] s_crcTable = BuildCrcTable();

    /// <summary>
    /// Writes <paramref name="rgba"/> (R, G, B, A bytes, rows from the top) as a PNG image.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The size is not positive.</exception>
    /// <exception cref="ArgumentException">The pixel data does not hold width × height × 4 bytes.</exception>
    public static void Write(Stream output, int width, int height, ReadOnlySpan<byte> rgba)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A PNG needs a positive size, not {width}×{height}.");
        }
        var rowBytes = (long)width * 4;
        if (rgba.Length != rowBytes * height)
        {
            throw new ArgumentException($"A {width}×{height} RGBA picture has {rowBytes * height} bytes, not {rgba.Length}.", nameof(rgba));
        }

        output.Write(s_signature);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8; // bits per channel
        header[9] = 6; // colour type: truecolour with alpha
        header[10] = 0; // deflate
        header[11] = 0; // adaptive filtering
        header[12] = 0; // no interlace
        WriteChunk(output, "IHDR"u8, header);

        using (var compressed = new MemoryStream())
        {
            using (var zlib = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
            {
                var row = new byte[rowBytes + 1];
                var previous = new byte[rowBytes];
                for (var y = 0; y < height; y++)
                {
                    var line = rgba.Slice((int)(y * rowBytes), (int)rowBytes);
                    FilterRow(line, previous, row);
                    zlib.Write(row);
                    line.CopyTo(previous);
                }
            }
            WriteChunk(output, "IDAT"u8, compressed.GetBuffer().AsSpan(0, (int)compressed.Length));
        }

        WriteChunk(output, "IEND"u8, []);
    }

    /// <summary>Writes a whole texture.</summary>
    public static void Write(Stream output, Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        Write(output, texture.Width, texture.Height, texture.ToRgba());
    }

    /// <summary>The CRC-32 that PNG chunks carry, over <paramref name="data"/> continuing from <paramref name="crc"/>.</summary>
    public static uint Crc32(ReadOnlySpan<byte> data, uint crc = 0)
    {
        var c = ~crc;
        foreach (var b in data)
        {
            c = s_crcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        }
        return ~c;
    }

    /// <summary>"Up" filter (each byte minus the one above): cheap and compresses smooth art well.</summary>
    private static void FilterRow(ReadOnlySpan<byte> line, ReadOnlySpan<byte> previous, Span<byte> row)
    {
        row[0] = 2;
        for (var i = 0; i < line.Length; i++)
        {
            row[i + 1] = (byte)(line[i] - previous[i]);
        }
    }

    private static void WriteChunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        output.Write(number);
        output.Write(type);
        output.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(number, Crc32(data, Crc32(type)));
        output.Write(number);
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }
            table[n] = c;
        }
        return table;
    }
}
