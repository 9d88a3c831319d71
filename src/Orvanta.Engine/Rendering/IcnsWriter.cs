using System.Buffers.Binary;

namespace Orvanta.Engine.Rendering;

/// <summary>Writes macOS icon files (icns) whose pictures are PNG images.</summary>
public static class IcnsWriter
{
    /// <summary>
    /// Writes one entry per picture; <paramref name="pictures"/> name each picture's four-letter
    /// icns type (such as "ic08" for 256 × 256) and hold square RGBA pixels of the size that type means.
    /// </summary>
    /// <exception cref="ArgumentException">No pictures, a type that is not four ASCII letters or digits, or a picture of the wrong length.</exception>
    public static void Write(Stream output, IReadOnlyList<(string Type, int Size, byte[] Rgba)> pictures)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(pictures);
        if (pictures.Count == 0)
        {
            throw new ArgumentException("An icon needs at least one picture.", nameof(pictures));
        }
        var entries = new List<(string Type, byte[] Png)>(pictures.Count);
        foreach (var (type, size, rgba) in pictures)
        {
            if (type.Length != 4 || !type.All(char.IsAsciiLetterOrDigit))
            {
                throw new ArgumentException($"An icns type is four ASCII letters or digits, not '{type}'.", nameof(pictures));
            }
            using var png = new MemoryStream();
            PngWriter.Write(png, size, size, rgba);
            entries.Add((type, png.ToArray()));
        }

        var total = 8;
        foreach (var (_, png) in entries)
        {
            total += 8 + png.Length;
        }
        Span<byte> header = stackalloc byte[8];
        WriteHeader(output, header, "icns", total);
        foreach (var (type, png) in entries)
        {
            WriteHeader(output, header, type, 8 + png.Length);
            output.Write(png);
        }
    }

    private static void WriteHeader(Stream output, Span<byte> header, string type, int length)
    {
        for (var i = 0; i < 4; i++)
        {
            header[i] = (byte)type[i];
        }
        BinaryPrimitives.WriteInt32BigEndian(header[4..], length);
        output.Write(header);
    }
}
