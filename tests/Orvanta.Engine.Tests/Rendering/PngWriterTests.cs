/*
 * Verifies the PNG writer by round trip: pictures are written to memory, decoded by PngProbe and
 * compared byte for byte. PngProbe walks the chunks, gathers the compressed data, inflates it and
 * reverses the row filters. It uses the writer's own Crc32 for its checks, so that function is
 * tested separately against a known value.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Orvanta.Engine.Rendering;

namespace Orvanta.Engine.Tests.Rendering;

public sealed class PngWriterTests
{
    [Fact]
    public void Crc32MatchesTheStandardCheckValue()
    {
        Assert.Equal(0xCBF43926u, PngWriter.Crc32("123456789"u8));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(37, 19)]
    public void WrittenPicturesDecodeToTheSamePixels(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        for (var i = 0; i < rgba.Length; i++)
        {
            // The cast wraps, giving varied bytes: i = 10 yields 370 + 2 = 372, stored as 116.
            rgba[i] = (byte)((i * 37) + (i / 5));
        }
        using var stream = new MemoryStream();

        PngWriter.Write(stream, width, height, rgba);

        var decoded = PngProbe.Decode(stream.ToArray(), out var decodedWidth, out var decodedHeight);
        Assert.Equal(width, decodedWidth);
        Assert.Equal(height, decodedHeight);
        Assert.Equal(rgba, decoded);
    }

    [Fact]
    public void TexturesAreWrittenTopRowFirst()
    {
        var texture = new Texture("t", 2, 2);
        texture.SetPixel(0, 0, new ByteColor(255, 0, 0));
        texture.SetPixel(1, 1, new ByteColor(0, 0, 255, 128));
        using var stream = new MemoryStream();

        PngWriter.Write(stream, texture);

        var decoded = PngProbe.Decode(stream.ToArray(), out _, out _);
        // Pixel (0, 0) comes first, so row 0 is the top. Pixels that were not set are fully
        // transparent, and a colour given without alpha is opaque.
        Assert.Equal<byte>([255, 0, 0, 255, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 255, 128], decoded);
    }

    /// <summary>
    /// A 2 by 2 picture needs exactly 16 bytes, so one too few and one too many are both refused,
    /// as is a zero width.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(2, 2, 15)]
    [InlineData(2, 2, 17)]
    public void BadSizesAreRefused(int width, int height, int bytes)
    {
        using var stream = new MemoryStream();
        Assert.ThrowsAny<ArgumentException>(() => PngWriter.Write(stream, width, height, new byte[bytes]));
        // Arguments must be checked before the signature goes out, so a refused call leaves the
        // stream untouched.
        Assert.Equal(0, stream.Length);
    }
}

/// <summary>A strict reader of the PNGs the writer makes: checks every chunk's CRC and undoes the filters.</summary>
internal static class PngProbe
{
    public static byte[] Decode(byte[] png, out int width, out int height)
    {
        Assert.Equal<byte>([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A], png[..8]);
        var offset = 8;
        width = height = 0;
        // PNG allows the compressed data to be split over several IDAT chunks that form one zlib
        // stream, so they are joined before inflating.
        using var idat = new MemoryStream();
        var sawEnd = false;
        while (offset < png.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(offset));
            var type = Encoding.ASCII.GetString(png, offset + 4, 4);
            var data = png.AsSpan(offset + 8, length);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(offset + 8 + length));
            // The CRC covers the type and the data but not the length field.
            Assert.Equal(PngWriter.Crc32(png.AsSpan(offset + 4, length + 4)), crc);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    // Bit depth 8, colour type 6 (RGBA), standard compression and filtering, no
                    // interlacing; the 4 bytes per pixel used below rest on this.
                    Assert.Equal<byte>([8, 6, 0, 0, 0], data[8..13].ToArray());
                    break;
                case "IDAT":
                    idat.Write(data);
                    break;
                case "IEND":
                    sawEnd = true;
                    break;
            }
            // Length, type and CRC take 4 bytes each, around the data.
            offset += 12 + length;
        }
        Assert.True(sawEnd);
        idat.Position = 0;
        using var zlib = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        zlib.CopyTo(raw);
        var rows = raw.ToArray();
        var stride = width * 4;
        // Each row is preceded by one filter byte: 37 by 19 pixels give (148 + 1) * 19 = 2,831
        // bytes.
        Assert.Equal((stride + 1) * height, rows.Length);
        var pixels = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            var filter = rows[y * (stride + 1)];
            for (var x = 0; x < stride; x++)
            {
                var value = rows[(y * (stride + 1)) + 1 + x];
                // Filters predict from decoded bytes of the same channel, 4 back or one row up;
                // neighbours outside the picture count as 0.
                var left = x >= 4 ? pixels[(y * stride) + x - 4] : 0;
                var up = y > 0 ? pixels[((y - 1) * stride) + x] : 0;
                // Sums wrap modulo 256, as PNG requires: 200 + 100 becomes 44.
                pixels[(y * stride) + x] = filter switch
                {
                    0 => value,
                    1 => (byte)(value + left),
                    2 => (byte)(value + up),
                    _ => throw new InvalidDataException($"Filter {filter} is not expected."),
                };
            }
        }
        return pixels;
    }
}
