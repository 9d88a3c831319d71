using System.IO.Compression;
using System.IO.Hashing;
using System.Runtime.InteropServices;
using System.Text;
using Orvanta.Engine.Rendering;

namespace Orvanta.Game.Art;

/// <summary>
/// The drawn art kept in the data folder between starts, so a later start reads a picture
/// instead of drawing it again. The file names the build of the code that drew it; a file from
/// another build, or one whose checksum does not match, is ignored (and later replaced). Layout:
/// a short header (mark, layout number, drawing code's build id, picture count), each picture's
/// RGBA pixels compressed on their own (so one can be read without the others), an index of
/// name, width, height, place and length, the index's place, and a checksum of everything
/// before it.
/// </summary>
public static class ArtCache
{
    public const string FileName = "art-cache.bin";

    internal const int Layout = 2;
    internal const int MaxSide = 4096;

    internal static ReadOnlySpan<byte> Mark => "ORVART"u8;

    /// <summary>The build of the drawing code: a compiler-made id that changes whenever the code does.</summary>
    public static Guid GeneratorVersion { get; } = typeof(ArtCache).Assembly.ManifestModule.ModuleVersionId;

    /// <summary>
    /// The pictures stored at <paramref name="path"/>, all read at once, when they are exactly
    /// <paramref name="names"/> in that order; null when there is no usable file, with the reason
    /// in <paramref name="problem"/> (null when there simply is none).
    /// </summary>
    public static Texture[]? TryRead(string path, Guid version, IReadOnlyList<string> names, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(names);
        using var file = ArtCacheFile.TryOpen(path, version, out problem);
        if (file is null)
        {
            return null;
        }
        if (file.Count != names.Count)
        {
            problem = "the art cache holds other pictures";
            return null;
        }
        var textures = new Texture[names.Count];
        for (var i = 0; i < textures.Length; i++)
        {
            if (file.Name(i) != names[i])
            {
                problem = "the art cache holds other pictures";
                return null;
            }
            var (width, height) = file.Size(i);
            var texture = new Texture(names[i], width, height);
            if (!file.TryRead(i, texture.Pixels))
            {
                problem = "the art cache is damaged";
                return null;
            }
            textures[i] = texture;
        }
        return textures;
    }

    /// <summary>Writes the pictures to <paramref name="path"/> through a temporary file, so a reader never sees half a file.</summary>
    public static void Write(string path, Guid version, IReadOnlyList<Texture> textures)
    {
        ArgumentNullException.ThrowIfNull(textures);
        var pictures = new PackedPicture[textures.Count];
        for (var i = 0; i < pictures.Length; i++)
        {
            pictures[i] = new PackedPicture(textures[i].Name, textures[i].Width, textures[i].Height, Pack(textures[i].Pixels));
        }
        Write(path, version, pictures);
    }

    /// <summary>Writes pictures already compressed (by <see cref="Pack"/>, or copied from another cache).</summary>
    public static void Write(string path, Guid version, IReadOnlyList<PackedPicture> pictures)
    {
        ArgumentNullException.ThrowIfNull(pictures);
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var temporary = Path.Combine(folder, $"{Path.GetFileName(path)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None, 1 << 16))
            {
                using (var writer = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true))
                {
                    writer.Write(Mark);
                    writer.Write(Layout);
                    writer.Write(version.ToByteArray());
                    writer.Write(pictures.Count);
                    var offsets = new long[pictures.Count];
                    for (var i = 0; i < pictures.Count; i++)
                    {
                        offsets[i] = file.Position;
                        writer.Write(pictures[i].Packed);
                    }
                    var indexOffset = file.Position;
                    for (var i = 0; i < pictures.Count; i++)
                    {
                        writer.Write(pictures[i].Name);
                        writer.Write(pictures[i].Width);
                        writer.Write(pictures[i].Height);
                        writer.Write(offsets[i]);
                        writer.Write(pictures[i].Packed.Length);
                    }
                    writer.Write(indexOffset);
                    writer.Flush();
                    writer.Write(Checksum(file, file.Length));
                }
                file.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        finally
        {
            File.Delete(temporary);
        }
    }

    /// <summary>The pixels compressed as the cache stores them.</summary>
    public static byte[] Pack(ReadOnlySpan<ByteColor> pixels)
    {
        using var packed = new MemoryStream();
        using (var zlib = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
        {
            zlib.Write(MemoryMarshal.AsBytes(pixels));
        }
        return packed.ToArray();
    }

    /// <summary>The checksum of the first <paramref name="length"/> bytes of <paramref name="file"/>; leaves it positioned at their end.</summary>
    internal static ulong Checksum(Stream file, long length)
    {
        var hash = new XxHash3();
        var buffer = new byte[1 << 16];
        file.Position = 0;
        var left = length;
        while (left > 0)
        {
            var read = file.Read(buffer, 0, (int)Math.Min(buffer.Length, left));
            if (read == 0)
            {
                throw new EndOfStreamException();
            }
            hash.Append(buffer.AsSpan(0, read));
            left -= read;
        }
        return hash.GetCurrentHashAsUInt64();
    }
}
