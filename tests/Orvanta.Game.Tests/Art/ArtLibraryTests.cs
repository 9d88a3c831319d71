/*
 * Tests the drawn art as a whole: which sprites exist, when they are drawn, how far the vehicles
 * differ, and what the preview export writes. AllNames is the expected list; it feeds the picture
 * test and its count is held against the library. Tests mostly read ArtLibrary.Shared, but the one
 * about drawing on demand builds its own library, because pictures in the shared one may already
 * be drawn.
 */
using Orvanta.Engine.Rendering;
using Orvanta.Game.Art;

namespace Orvanta.Game.Tests.Art;

public sealed class ArtLibraryTests
{
    private static readonly ArtLibrary Art = ArtLibrary.Shared;

    /// <summary>
    /// Lists each expected name once. The count must equal the library's sprite count, so a sprite
    /// added to the art has to be added here too.
    /// </summary>
    public static TheoryData<string> AllNames()
    {
        var names = new TheoryData<string>();
        for (var i = 0; i < ArtNames.VehicleCount; i++)
        {
            names.Add(ArtNames.Vehicle(i));
        }
        for (var v = 0; v < ArtNames.PieceVariants; v++)
        {
            names.Add(ArtNames.CaveCeiling(v));
            names.Add(ArtNames.CaveFloor(v));
            names.Add(ArtNames.SkyCeiling(v));
            names.Add(ArtNames.SkyFloor(v));
        }
        foreach (var name in new[]
        {
            ArtNames.Stalactite, ArtNames.Stalagmite, ArtNames.CloudPenguin, ArtNames.Albatross,
            ArtNames.AlbatrossGlide, ArtNames.Coin, ArtNames.CoinGlint1, ArtNames.CoinGlint2, ArtNames.SpeedBonus,
            ArtNames.CaveBackFar, ArtNames.CaveBackMid, ArtNames.SkyBackFar, ArtNames.SkyBackMid,
            ArtNames.ExplosionParticle, ArtNames.SmokeParticle, ArtNames.Spark, ArtNames.ThrustFlame, ArtNames.Panel, ArtNames.Button,
            ArtNames.ButtonPressed, ArtNames.RoundButton, ArtNames.IconPlay, ArtNames.IconPause, ArtNames.IconRetry,
            ArtNames.IconSettings, ArtNames.IconMusic, ArtNames.IconMusicOff, ArtNames.IconSound, ArtNames.IconSoundOff,
            ArtNames.IconTrophy, ArtNames.IconCoin, ArtNames.IconClose, ArtNames.IconHome,
            ArtNames.DragonFlap, ArtNames.DragonFlame, ArtNames.Propeller, ArtNames.Rotor, ArtNames.Shadow, ArtNames.Water,
            ArtNames.CloudBank, ArtNames.CaveMotes, ArtNames.ShowroomMotes, ArtNames.Stage, ArtNames.Turntable,
        })
        {
            names.Add(name);
        }
        // The hazards, the coins and the coin icon again, in the colour-blind-safe palette.
        foreach (var name in new[]
        {
            ArtNames.Stalactite, ArtNames.Stalagmite, ArtNames.CloudPenguin, ArtNames.Albatross,
            ArtNames.Coin, ArtNames.CoinGlint1, ArtNames.CoinGlint2, ArtNames.IconCoin,
        })
        {
            names.Add(ArtNames.SafeVariant(name));
        }
        foreach (var country in ArtNames.FlagCountries)
        {
            names.Add(ArtNames.Flag(country));
        }
        names.Add(ArtNames.NeutralFlag);
        return names;
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void EveryNamedSpriteExistsWithRealPicture(string name)
    {
        var sprite = Art.Get(name);
        // Reading Pixels draws the picture if it is not in memory yet.
        var pixels = sprite.Texture.Pixels;

        Assert.Equal(name, sprite.Name);
        Assert.Equal(ArtLibrary.PixelsPerUnit, sprite.PixelsPerUnit);
        var colours = new HashSet<ByteColor>();
        var painted = 0;
        foreach (var p in pixels)
        {
            // Fully transparent pixels are left out, so hidden colour values cannot raise the
            // colour count.
            if (p.A > 0)
            {
                painted++;
                colours.Add(p);
            }
        }
        // More than a twentieth must be painted: of 10000 pixels, at least 501.
        Assert.True(painted > pixels.Length / 20, $"{name}: only {painted} of {pixels.Length} pixels painted");
        Assert.True(colours.Count >= 8, $"{name}: only {colours.Count} colours");
    }

    [Fact]
    public void TheLibraryHoldsEveryTextureOnceAndNothingUnnamed()
    {
        // The theory above finds each listed name, so equal counts leave no room for a sprite
        // missing from the list.
        Assert.Equal(AllNames().Count, Art.Library.SpriteCount);
        // As many textures as sprites: each picture has a texture of its own rather than a region
        // of a shared sheet.
        Assert.Equal(Art.Library.SpriteCount, Art.Library.Textures.Count);
        Assert.Same(Art.Get(ArtNames.Coin), ArtLibrary.Shared.Get(ArtNames.Coin));
        // Vehicle indexes start at 0, so the count is the first index without a picture. An
        // unknown name throws instead of giving null.
        Assert.Throws<KeyNotFoundException>(() => Art.Get("Vehicle" + ArtNames.VehicleCount));
    }

    [Fact]
    public async Task NothingIsDrawnUntilWantedAndThenOnlyTheWorldOfThePictureWanted()
    {
        var library = new ArtLibrary();
        // PixelsInMemory only looks, while Pixels would draw the very picture that is being
        // checked.
        Assert.All(library.Library.Textures, texture => Assert.Null(texture.PixelsInMemory));

        var floor = library.Get(ArtNames.SkyFloor(0)).Texture;
        _ = floor.Pixels;
        // Awaited before looking, because the single read above is expected to bring in the rest
        // of the sky and not just this floor.
        await library.Store();

        Assert.All(library.Groups.Single(g => g.Group == "sky").Sprites, sprite => Assert.NotNull(sprite.Texture.PixelsInMemory));
        // The backdrop is checked by name, since it has to come along with the sky pieces while
        // the stage stays undrawn.
        Assert.NotNull(library.Get(ArtNames.SkyBackFar).Texture.PixelsInMemory);
        Assert.All(library.Groups.Single(g => g.Group == "cave").Sprites, sprite => Assert.Null(sprite.Texture.PixelsInMemory));
        Assert.Null(library.Get(ArtNames.Stage).Texture.PixelsInMemory);

        // A window lets the pixels go once uploaded; a second window draws them again.
        floor.ReleasePixels();
        Assert.Null(floor.PixelsInMemory);
        // Drawing is repeatable: pixels drawn again here equal those of another library.
        Assert.True(floor.Pixels.AsSpan().SequenceEqual(Art.Get(ArtNames.SkyFloor(0)).Texture.Pixels));
    }

    [Fact]
    public void VehiclesDifferInSilhouetteAndColour()
    {
        for (var a = 0; a < ArtNames.VehicleCount; a++)
        {
            // Starting at a + 1 takes each pair once and skips a vehicle against itself; three
            // vehicles give (0,1), (0,2) and (1,2).
            for (var b = a + 1; b < ArtNames.VehicleCount; b++)
            {
                var first = Art.Vehicle(a).Texture.Pixels;
                var second = Art.Vehicle(b).Texture.Pixels;
                var shapeDifference = 0;
                for (var i = 0; i < first.Length; i++)
                {
                    // Counts pixels that are solid in just one of the two. Both textures must have
                    // the same size, or index i would mean different places.
                    if ((first[i].A > 128) != (second[i].A > 128))
                    {
                        shapeDifference++;
                    }
                }
                // More than a twelfth must differ: of 12000 pixels, at least 1001.
                Assert.True(shapeDifference > first.Length / 12, $"Vehicles {a} and {b} share most of their outline");
                // Mean colours of (100,100,100) and (110,110,110) are about 17.3 apart and would
                // pass.
                Assert.True(Distance(MeanColour(first), MeanColour(second)) > 12f, $"Vehicles {a} and {b} have the same colouring");
            }
        }
    }

    [Fact]
    public void VehiclesHaveADarkOutlineAllAround()
    {
        for (var v = 0; v < ArtNames.VehicleCount; v++)
        {
            var texture = Art.Vehicle(v).Texture;
            var edges = 0;
            var darkEdges = 0;
            for (var y = 0; y < texture.Height; y++)
            {
                // The first solid pixel met from either side of each row.
                foreach (var fromRight in new[] { false, true })
                {
                    for (var i = 0; i < texture.Width; i++)
                    {
                        var p = texture.GetPixel(fromRight ? texture.Width - 1 - i : i, y);
                        // Fainter pixels of a soft edge are passed over, so the colour is judged
                        // where the outline is nearly opaque.
                        if (p.A > 200)
                        {
                            edges++;
                            // The channel sum stands for brightness: (40,40,60) gives 140 and
                            // counts as dark.
                            if (p.R + p.G + p.B < 150)
                            {
                                darkEdges++;
                            }
                            // Ends the scan from this side only. A row without a solid pixel adds
                            // no edge, and other rows add two.
                            break;
                        }
                    }
                }
            }
            // Of 100 edge pixels at least 91 must be dark. The minimum of 21 edges keeps a nearly
            // empty picture from passing.
            Assert.True(edges > 20 && darkEdges > edges * 0.9, $"Vehicle {v}: {darkEdges} of {edges} edge pixels dark");
        }
    }

    [Fact]
    public void ExportPreviewWritesOnePngPerGroup()
    {
        var folder = Path.Combine(Path.GetTempPath(), "orvanta-art-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The "sheets" folder does not exist yet, so the export has to create it.
            var files = Art.ExportPreview(Path.Combine(folder, "sheets"));

            // The order counts as well as the names, so a new or moved group must be changed here
            // too.
            Assert.Equal(["vehicles", "cave", "sky", "obstacles", "pickups", "safe", "backgrounds", "scenery", "effects", "ui", "flags"],
                files.Select(Path.GetFileNameWithoutExtension));
            foreach (var file in files)
            {
                var bytes = File.ReadAllBytes(file);
                // A PNG file starts with these four bytes.
                Assert.Equal<byte>([0x89, 0x50, 0x4E, 0x47], bytes[..4]);
                Assert.True(bytes.Length > 1000);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Averages solid pixels only, so the transparent surroundings do not pull the mean. Without a
    /// solid pixel the result is NaN, and the caller's comparison then fails.
    /// </summary>
    private static (float R, float G, float B) MeanColour(ByteColor[] pixels)
    {
        double r = 0, g = 0, b = 0, n = 0;
        foreach (var p in pixels)
        {
            if (p.A > 128)
            {
                r += p.R;
                g += p.G;
                b += p.B;
                n++;
            }
        }
        return ((float)(r / n), (float)(g / n), (float)(b / n));
    }

    /// <summary>
    /// Straight-line distance between two colours; (0,0,0) and (3,4,0) are 5 apart.
    /// </summary>
    private static float Distance((float R, float G, float B) a, (float R, float G, float B) b) =>
        MathF.Sqrt(((a.R - b.R) * (a.R - b.R)) + ((a.G - b.G) * (a.G - b.G)) + ((a.B - b.B) * (a.B - b.B)));
}
