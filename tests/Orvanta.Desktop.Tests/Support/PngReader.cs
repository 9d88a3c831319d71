/*
 * Decodes a PNG so that tests can check its pixels. Both public entry points go through Decode,
 * which walks the chunks, inflates the joined IDAT data and undoes the filter of each row. Read
 * then packs every pixel into one number, while ReadRgba hands the bytes on and insists on four
 * channels. Input outside the supported kinds ends in a failed assertion or an
 * InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Orvanta.Desktop.Tests.Support;

/// <summary>Reads 8-bit RGB/RGBA PNG files, enough to check what the game saved.</summary>
public static class PngReader
{
    public static (int Width, int Height, uint[] Pixels) Read(string path)
    {
        var (width, height, channels, rows) = Decode(File.ReadAllBytes(path));
        var pixels = new uint[width * height];
        for (var i = 0; i < pixels.Length; i++)
        {
            var o = i * channels;
            // Packed as 0xRRGGBB, so 255, 128, 0 becomes 0xFF8000. Alpha is dropped: pixels that
            // differ only there compare equal.
            pixels[i] = (uint)((rows[o] << 16) | (rows[o + 1] << 8) | rows[o + 2]);
        }
        return (width, height, pixels);
    }

    /// <summary>An RGBA picture as R, G, B, A bytes, rows from the top.</summary>
    public static (int Width, int Height, byte[] Rgba) ReadRgba(byte[] bytes)
    {
        var (width, height, channels, rows) = Decode(bytes);
        Assert.Equal(4, channels);
        return (width, height, rows);
    }

    private static (int Width, int Height, int Channels, byte[] Rows) Decode(byte[] bytes)
    {
        Assert.True(bytes.AsSpan(0, 8).SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }), "not a PNG signature");
        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        for (var at = 8; at < bytes.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
            var data = bytes.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                Assert.Equal(8, data[8]);
                channels = data[9] switch
                {
                    6 => 4,
                    2 => 3,
                    _ => throw new InvalidDataException($"colour type {data[9]} is not read here"),
                };
                // Byte 12 is the interlace method. Only 0 fits, because the rows below are read as
                // a single pass.
                Assert.Equal(0, data[12]);
            }
            else if (type == "IDAT")
            {
                // The IDAT chunks are pieces of one zlib stream, so they are joined before
                // inflating.
                idat.Write(data);
            }
            // Four bytes each for length, type and checksum surround the data.
            at += 12 + length;
        }
        idat.Position = 0;
        using var zlib = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        zlib.CopyTo(raw);
        var stream = raw.ToArray();
        var stride = width * channels;
        // Each row is preceded by its filter byte: 2x2 RGBA gives (8 + 1) * 2 = 18.
        Assert.Equal((stride + 1) * height, stream.Length);
        var previous = new byte[stride];
        var current = new byte[stride];
        var rows = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            var filter = stream[y * (stride + 1)];
            stream.AsSpan((y * (stride + 1)) + 1, stride).CopyTo(current);
            // The row above must already be unfiltered, hence the swap after each row. The first
            // row sees zeros above it.
            Unfilter(filter, current, previous, channels);
            current.CopyTo(rows, y * stride);
            (previous, current) = (current, previous);
        }
        return (width, height, channels, rows);
    }

    private static void Unfilter(byte filter, byte[] row, byte[] above, int bpp)
    {
        for (var i = 0; i < row.Length; i++)
        {
            int left = i >= bpp ? row[i - bpp] : 0;
            int up = above[i];
            int upLeft = i >= bpp ? above[i - bpp] : 0;
            var predictor = filter switch
            {
                0 => 0,
                1 => left,
                2 => up,
                3 => (left + up) / 2,
                4 => Paeth(left, up, upLeft),
                _ => throw new InvalidDataException($"unknown PNG filter {filter}"),
            };
            // The sum wraps at 256, so 200 + 100 gives 44. Going left to right, row[i - bpp] is
            // already restored.
            row[i] = (byte)(row[i] + predictor);
        }
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, ties going to a, then b. For 10, 20, 10 the
    /// estimate is 20, so b wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
