using System.Buffers.Binary;

namespace Orvanta.Engine.Rendering;

/// <summary>Writes Windows icon files whose pictures are PNG images, one per size.</summary>
public static class IcoWriter
{
    /// <summary>Writes one entry per square RGBA picture (1 to 256 pixels a side), in the order given.</summary>
    /// <exception cref="ArgumentException">No pictures, or a picture that is not square, too large or of the wrong length.</exception>
    public static void Write(Stream output, IReadOnlyList<(int Size, byte[] Rgba)> pictures)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(pictures);
        if (pictures.Count is 0 or > ushort.MaxValue)
        {
            throw new ArgumentException($"An icon holds 1 to {ushort.MaxValue} pictures, not {pictures.Count}.", nameof(pictures));
        }
        var images = new byte[pictures.Count][];
        for (var i = 0; i < pictures.Count; i++)
        {
            var (size, rgba) = pictures[i];
            if (size is < 1 or > 256)
            {
                throw new ArgumentException($"Icon pictures are 1 to 256 pixels a side, not {size}.", nameof(pictures));
            }
            using var png = new MemoryStream();
            PngWriter.Write(png, size, size, rgba);
            images[i] = png.ToArray();
        }

        Span<byte> header = stackalloc byte[6];
        BinaryPrimitives.WriteUInt16LittleEndian(header, 0);
        BinaryPrimitives.WriteUInt16LittleEndian(header[2..], 1); // icon, not cursor
        BinaryPrimitives.WriteUInt16LittleEndian(header[4..], (ushort)images.Length);
        output.Write(header);

        var offset = 6 + (16 * images.Length);
        Span<byte> entry = stackalloc byte[16];
        for (var i = 0; i < images.Length; i++)
        {
            var size = pictures[i].Size;
            entry.Clear();
            entry[0] = (byte)(size == 256 ? 0 : size); // 0 stands for 256
            entry[1] = (byte)(size == 256 ? 0 : size);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1); // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32); // bits per pixel
            BinaryPrimitives.WriteInt32LittleEndian(entry[8..], images[i].Length);
            BinaryPrimitives.WriteInt32LittleEndian(entry[12..], offset);
            output.Write(entry);
            offset += images[i].Length;
        }
        foreach (var image in images)
        {
            output.Write(image);
        }
    }
}
