/*
 * Reads the stored PNG, ICO and ICNS files back, walking the two container formats by hand, and
 * compares each decoded picture byte for byte with the icon art at the same size. The container
 * tests also collect the sizes or types they meet, so a missing, extra or reordered entry fails
 * even when the pictures match. A picture that differs goes through AssertSame, which writes a
 * fresh set before failing.
 */
using System.Buffers.Binary;
using Orvanta.Desktop.Tests.Support;
using Orvanta.Game.Art;

namespace Orvanta.Desktop.Tests.Packaging;

/// <summary>
/// The icon files the builds ship are kept in the repository; they must show exactly what the
/// game's own icon art draws. When the art changes, the failure says where fresh files were written.
/// </summary>
public sealed class IconFilesTests
{
    private static readonly string s_folder = Path.Combine(RepositoryFolder.Path, "src", "Orvanta.Desktop", "Packaging");

    [Fact]
    public void The_png_icon_is_the_icon_art_at_full_size()
    {
        var (width, height, rgba) = PngReader.ReadRgba(File.ReadAllBytes(Path.Combine(s_folder, IconFiles.PngName)));
        Assert.Equal((IconArt.MasterSize, IconArt.MasterSize), (width, height));
        AssertSame(rgba, IconArt.MasterSize);
    }

    [Fact]
    public void The_windows_icon_holds_every_size_of_the_icon_art()
    {
        var file = File.ReadAllBytes(Path.Combine(s_folder, IconFiles.IcoName));
        // An ICO file opens with three little-endian 16-bit numbers: a reserved 0, the type 1 for
        // icons, and the picture count.
        Assert.Equal((0, 1), (BinaryPrimitives.ReadUInt16LittleEndian(file), BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(2))));
        var count = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(4));
        var sizes = new List<int>();
        for (var i = 0; i < count; i++)
        {
            // Directory entries of 16 bytes follow the 6-byte header, so the second one starts at
            // byte 22.
            var entry = file.AsSpan(6 + (16 * i), 16);
            // One byte cannot hold 256, so the format writes that width as 0.
            var size = entry[0] == 0 ? 256 : entry[0];
            var length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            var offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            var (width, height, rgba) = PngReader.ReadRgba(file.AsSpan(offset, length).ToArray());
            Assert.Equal((size, size), (width, height));
            AssertSame(rgba, size);
            sizes.Add(size);
        }
        Assert.Equal(IconArt.IconFileSizes, sizes);
    }

    [Fact]
    public void The_macos_icon_holds_every_size_of_the_icon_art()
    {
        var file = File.ReadAllBytes(Path.Combine(s_folder, IconFiles.IcnsName));
        Assert.Equal("icns", System.Text.Encoding.ASCII.GetString(file, 0, 4));
        // ICNS numbers are big-endian, and this length counts the whole file, its 8-byte header
        // included.
        Assert.Equal(file.Length, BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(4)));
        var types = new List<(string, int)>();
        for (var at = 8; at < file.Length;)
        {
            var type = System.Text.Encoding.ASCII.GetString(file, at, 4);
            var length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at + 4));
            var (width, height, rgba) = PngReader.ReadRgba(file.AsSpan(at + 8, length - 8).ToArray());
            Assert.Equal(width, height);
            AssertSame(rgba, width);
            types.Add((type, width));
            // A chunk's length includes its own 8-byte header, so adding it lands on the next
            // chunk's type.
            at += length;
        }
        Assert.Equal(IconArt.AppleIconTypes, types);
    }

    private static void AssertSame(byte[] stored, int size)
    {
        if (stored.AsSpan().SequenceEqual(IconArt.Rgba(size)))
        {
            return;
        }
        // Fresh files go to a new temporary folder, so a failing test leaves the stored icons
        // unchanged.
        var fresh = Directory.CreateTempSubdirectory("orvanta-icons-").FullName;
        IconFiles.WriteAll(fresh);
        Assert.Fail($"The {size}-pixel icon in {s_folder} differs from what the icon art draws. Fresh files are in {fresh}; copy them over.");
    }
}
