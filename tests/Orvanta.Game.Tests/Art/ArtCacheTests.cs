/*
 * Checks that drawn art survives a round trip through the cache file, and that a damaged or
 * mismatched file is refused. Two tests go through ArtLibrary: reading Pixels draws a picture, and
 * Store is awaited before the next library opens the same folder. The others call ArtCache.Write
 * and TryRead directly with the small noise textures from Pictures.
 */
using System.Runtime.InteropServices;
using Orvanta.Engine.Rendering;
using Orvanta.Game.Art;

namespace Orvanta.Game.Tests.Art;

public sealed class ArtCacheTests : IDisposable
{
    private static readonly string[] s_names = ["first", "second", "third"];

    /// <summary>
    /// xUnit builds a new instance for each test case, so no two cases share a cache file.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("orvanta-art-cache-").FullName;

    private string CachePath => Path.Combine(_folder, ArtCache.FileName);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public async Task Art_drawn_once_comes_back_pixel_for_pixel_on_the_next_start_and_a_damaged_cache_is_drawn_again_and_replaced()
    {
        var drawn = new ArtLibrary(_folder);
        await DrawAll(drawn);
        var read = new ArtLibrary(_folder);

        // The first library found an empty folder and had to draw; the second could read what the
        // first had stored.
        Assert.False(drawn.LoadedFromCache);
        Assert.True(read.LoadedFromCache);
        var drawnGroups = drawn.Groups.ToList();
        var readGroups = read.Groups.ToList();
        Assert.Equal(drawnGroups.Select(g => g.Group), readGroups.Select(g => g.Group));
        for (var g = 0; g < drawnGroups.Count; g++)
        {
            Assert.Equal(drawnGroups[g].Sprites.Count, readGroups[g].Sprites.Count);
            for (var i = 0; i < drawnGroups[g].Sprites.Count; i++)
            {
                var (a, b) = (drawnGroups[g].Sprites[i], readGroups[g].Sprites[i]);
                Assert.Equal((a.Name, a.Region, a.Pivot, a.Texture.Repeat), (b.Name, b.Region, b.Pivot, b.Texture.Repeat));
                // Compared as spans, so a failure names the picture instead of printing arrays of
                // pixels.
                Assert.True(a.Texture.Pixels.AsSpan().SequenceEqual(b.Texture.Pixels), $"{a.Name} reads back other pixels");
            }
        }

        var bytes = await File.ReadAllBytesAsync(CachePath);
        // XOR with a nonzero mask changes the byte whatever its value, so the file is sure to
        // differ.
        bytes[bytes.Length / 2] ^= 0x5A;
        await File.WriteAllBytesAsync(CachePath, bytes);
        var redrawn = new ArtLibrary(_folder);
        Assert.False(redrawn.LoadedFromCache);
        await DrawAll(redrawn);


        Assert.True(new ArtLibrary(_folder).LoadedFromCache);
        // Replacing the cache must leave one file, with no temporary or second copy beside it.
        Assert.Single(Directory.GetFiles(_folder));
    }

    [Fact]
    public async Task A_start_reads_the_pictures_an_earlier_one_drew_and_draws_only_the_rest_which_the_cache_then_keeps_too()
    {
        var first = new ArtLibrary(_folder);
        var cave = first.Get(ArtNames.CaveFloor(0)).Texture.Pixels;
        await first.Store();

        var second = new ArtLibrary(_folder);
        // A cache that holds only part of the pictures still counts as loaded.
        Assert.True(second.LoadedFromCache);
        Assert.True(cave.AsSpan().SequenceEqual(second.Get(ArtNames.CaveFloor(0)).Texture.Pixels));
        var sky = second.Get(ArtNames.SkyFloor(0)).Texture.Pixels;
        await second.Store();

        // Opens the file directly, because a library would draw a missing picture and so hide that
        // it was not stored.
        var stored = ArtCacheFile.TryOpen(CachePath, ArtCache.GeneratorVersion, out _);
        Assert.NotNull(stored);
        using (stored)
        {
            Assert.True(stored.IndexOf(ArtNames.CaveFloor(0)) >= 0);
            var skyAt = stored.IndexOf(ArtNames.SkyFloor(0));
            var readBack = new ByteColor[sky.Length];
            Assert.True(stored.TryRead(skyAt, readBack));
            Assert.True(sky.AsSpan().SequenceEqual(readBack));
            // The stage was not asked for in either start, so its index is -1, the answer for a
            // picture the file lacks.
            Assert.Equal(-1, stored.IndexOf(ArtNames.Stage));
        }
    }

    /// <summary>
    /// These texts are also the cases tested for below, so a new one needs its own branch there.
    /// </summary>
    public static TheoryData<string> Damages() => ["empty", "cut short", "one byte changed", "another build", "other pictures", "not a cache"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_cache_that_is_damaged_or_not_this_builds_is_refused_with_the_reason(string damage)
    {
        var version = Guid.NewGuid();
        ArtCache.Write(CachePath, damage == "another build" ? Guid.NewGuid() : version, Pictures());
        var bytes = File.ReadAllBytes(CachePath);
        // With 300 bytes, the cut leaves 200 and the flip hits index 225. "another build" and
        // "other pictures" fall to the last arm: their bytes stay intact and only the version or
        // the names disagree.
        File.WriteAllBytes(CachePath, damage switch
        {
            "empty" => [],
            "cut short" => bytes[..(bytes.Length * 2 / 3)],
            "one byte changed" => Flipped(bytes, bytes.Length * 3 / 4),
            "not a cache" => [.. "{\"not\": \"art\"}"u8],
            _ => bytes,
        });
        // The count stays at three, so the names themselves have to be compared to notice the
        // difference.
        var names = damage == "other pictures" ? ["first", "second", "fourth"] : s_names;

        var textures = ArtCache.TryRead(CachePath, version, names, out var problem);

        Assert.Null(textures);
        Assert.StartsWith("the art cache ", problem);
    }

    [Fact]
    public void Pictures_written_read_back_the_same_and_a_missing_file_is_no_problem()
    {
        var version = Guid.NewGuid();
        Assert.Null(ArtCache.TryRead(CachePath, version, s_names, out var missing));
        // A missing file gives null without a reason, which sets a first start apart from a
        // refused cache.
        Assert.Null(missing);

        ArtCache.Write(CachePath, version, Pictures());
        var textures = ArtCache.TryRead(CachePath, version, s_names, out var problem);

        Assert.Null(problem);
        Assert.NotNull(textures);
        // Pictures is seeded, so a second call gives the same pixels that were written.
        var expected = Pictures();
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.Equal((expected[i].Name, expected[i].Width, expected[i].Height), (textures[i].Name, textures[i].Width, textures[i].Height));
            Assert.True(expected[i].Pixels.AsSpan().SequenceEqual(textures[i].Pixels));
        }
    }

    /// <summary>Draws every picture of <paramref name="library"/> and waits until its cache is written.</summary>
    private static async Task DrawAll(ArtLibrary library)
    {
        foreach (var (_, sprites) in library.Groups)
        {
            foreach (var sprite in sprites)
            {
                // The read itself makes the library draw the picture; the value is not needed.
                _ = sprite.Texture.Pixels;
            }
        }
        await library.Store();
    }

    /// <summary>Three pictures of different sizes, filled with noise that does not compress away.</summary>
    private static Texture[] Pictures()
    {
        // The fixed seed makes repeated calls return equal pictures, which the round trip test
        // relies on.
        var random = new Random(7);
        var textures = new Texture[s_names.Length];
        for (var i = 0; i < textures.Length; i++)
        {
            // The sizes come to 40x30, 53x37 and 66x44, so pictures swapped in the file would show
            // up by size.
            textures[i] = new Texture(s_names[i], 40 + (i * 13), 30 + (i * 7));
            random.NextBytes(MemoryMarshal.AsBytes(textures[i].Pixels.AsSpan()));
        }
        return textures;
    }

    private static byte[] Flipped(byte[] bytes, int at)
    {
        // Changes the caller's array in place and returns that same array.
        bytes[at] ^= 0x5A;
        return bytes;
    }
}
