using System.IO.Compression;
using System.Runtime.InteropServices;
using System.Text;
using Orvanta.Engine.Rendering;

namespace Orvanta.Game.Art;

/// <summary>
/// The drawn art kept in the data folder between starts, so a second start reads it instead of
/// drawing it again. The file names the build of the code that drew it; a file from another
/// build, or one that does not read back whole, is ignored (and later replaced). Layout: a
/// short header (mark, layout number, drawing code's build id, picture count), then
/// zlib-compressed records of name, width, height and RGBA pixels; zlib's checksum catches
/// damage.
/// </summary>
public static class ArtCache
{
    public const string FileName = "art-cache.bin";

    private const int Layout = 1;
    private const int MaxSide = 4096;

    private static ReadOnlySpan<byte> Mark => "ORVART"u8;

    /// <summary>The build of the drawing code: a compiler-made id that changes whenever the code does.</summary>
    public static Guid GeneratorVersion { get; } = typeof(ArtCache).Assembly.ManifestModule.ModuleVersionId;

    /// <summary>
    /// The pictures stored at <paramref name="path"/> under <paramref name="names"/>, in that
    /// order; null when there is no usable file, with the reason in <paramref name="problem"/>
    /// (null when there simply is none).
    /// </summary>
    public static Texture[]? TryRead(string path, Guid version, IReadOnlyList<string> names, out string? problem)
    {
        problem = null;
        FileStream file;
        try
        {
            file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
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
        using (file)
        {
            try
            {
                return Read(file, version, names, out problem);
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                problem = $"the art cache is damaged ({e.Message})";
                return null;
            }
        }
    }

    /// <summary>Writes the pictures to <paramref name="path"/> through a temporary file, so a reader never sees half a file.</summary>
    public static void Write(string path, Guid version, IReadOnlyList<Texture> textures)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var temporary = Path.Combine(folder, $"{Path.GetFileName(path)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16))
            {
                using (var header = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true))
                {
                    header.Write(Mark);
                    header.Write(Layout);
                    header.Write(version.ToByteArray());
                    header.Write(textures.Count);
                }
                using (var packed = new ZLibStream(file, CompressionLevel.Fastest, leaveOpen: true))
                using (var body = new BinaryWriter(packed, Encoding.UTF8, leaveOpen: true))
                {
                    foreach (var texture in textures)
                    {
                        body.Write(texture.Name);
                        body.Write(texture.Width);
                        body.Write(texture.Height);
                        body.Flush();
                        packed.Write(MemoryMarshal.AsBytes(texture.Pixels.AsSpan()));
                    }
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

    private static Texture[]? Read(Stream file, Guid version, IReadOnlyList<string> names, out string? problem)
    {
        problem = null;
        using var header = new BinaryReader(file, Encoding.UTF8, leaveOpen: true);
        Span<byte> mark = stackalloc byte[Mark.Length];
        file.ReadExactly(mark);
        if (!mark.SequenceEqual(Mark))
        {
            problem = "the art cache is not an art cache";
            return null;
        }
        if (header.ReadInt32() != Layout || new Guid(header.ReadBytes(16)) != version)
        {
            problem = "the art cache was drawn by another build";
            return null;
        }
        if (header.ReadInt32() != names.Count)
        {
            problem = "the art cache holds other pictures";
            return null;
        }
        using var packed = new ZLibStream(file, CompressionMode.Decompress, leaveOpen: true);
        using var body = new BinaryReader(packed, Encoding.UTF8, leaveOpen: true);
        var textures = new Texture[names.Count];
        for (var i = 0; i < textures.Length; i++)
        {
            var name = body.ReadString();
            var width = body.ReadInt32();
            var height = body.ReadInt32();
            if (name != names[i] || width is <= 0 or > MaxSide || height is <= 0 or > MaxSide)
            {
                problem = "the art cache holds other pictures";
                return null;
            }
            var texture = new Texture(name, width, height);
            packed.ReadExactly(MemoryMarshal.AsBytes(texture.Pixels.AsSpan()));
            textures[i] = texture;
        }
        // Reading on to the end makes zlib check its sum over everything read.
        if (packed.ReadByte() != -1)
        {
            problem = "the art cache is longer than its pictures";
            return null;
        }
        return textures;
    }
}
