/*
 * Checks the colour-blind-safe palette from the settings button down to single pixels. The scene
 * tests boot a game, collect its current sprites with Drawn and tell the palette by the "~safe"
 * ending of the names. The picture tests need no scene: they read textures from ArtLibrary.Shared,
 * pass mean colours through Seen to simulate a deficiency, and measure the difference with Apart.
 * A palette choice travels through the stored preferences, so a second boot on the same folder
 * must start with it.
 */
using Orvanta.Engine.Diagnostics;
using Orvanta.Engine.Rendering;
using Orvanta.Engine.UI;
using Orvanta.Game.Art;
using Orvanta.Game.Scenes;
using Orvanta.Game.Tests.Interface;
using Orvanta.Game.World.Effects;
using Orvanta.Game.World.Widgets;

namespace Orvanta.Game.Tests.Art;

public sealed class PaletteTests
{
    /// <summary>
    /// Booting twice on one folder lets the second game read the preferences that the first one
    /// stored.
    /// </summary>
    private static GameSceneFixture Boot(string? folder = null) =>
        new(new GameTestHost(dataFolder: folder), g => g.Runtime.Preferences.SetInt("PrivacyPolicy", 1));

    /// <summary>The pictures every hazard and coin of the scene is drawn with now, pooled copies included.</summary>
    private static List<Sprite> Drawn(GameSceneFixture scene)
    {
        var pictures = new List<PaletteSprite>();
        scene.Game.Runtime.Scenes.FindAll(pictures, includeInactive: true);
        // Assert.All passes on an empty list, so without this check the callers could succeed with
        // nothing drawn.
        Assert.NotEmpty(pictures);
        var drawn = new List<Sprite>();
        foreach (var picture in pictures)
        {
            drawn.Add(picture.GetComponent<SpriteDrawer>()!.Sprite!);
            // Frames not showing at this moment are collected too; one left in the old palette
            // would otherwise surface only later in the animation.
            if (picture.GetComponent<SpriteFlipbook>() is { } flipbook)
            {
                drawn.AddRange(flipbook.Frames);
            }
        }
        return drawn;
    }

    /// <summary>
    /// Leaves out pixels under half alpha, so soft edges and empty surroundings do not shift the
    /// mean. With no solid pixel the result is NaN, which fails the callers' comparisons.
    /// </summary>
    private static (float R, float G, float B) MeanOfSolid(Texture texture)
    {
        double r = 0, g = 0, b = 0;
        var count = 0;
        foreach (var p in texture.Pixels)
        {
            if (p.A >= 128)
            {
                r += p.R;
                g += p.G;
                b += p.B;
                count++;
            }
        }
        return ((float)(r / count), (float)(g / count), (float)(b / count));
    }

    [Fact]
    public void The_palette_choice_redraws_hazards_and_coins_at_once_and_is_kept_for_the_next_start()
    {
        var folder = Path.Combine(Path.GetTempPath(), "orvanta-palette-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The scene is disposed at the end of this block, before the second one opens the same
            // folder.
            using (var scene = Boot(folder))
            {
                Assert.All(Drawn(scene), s => Assert.DoesNotContain("~safe", s.Name, StringComparison.Ordinal));
                var amber = MeanOfSolid(ArtLibrary.Shared.Get(ArtNames.Coin).Texture);
                // Amber shows as red leading blue: with 220 red, blue has to be under 140.
                Assert.True(amber.R > amber.B + 80f, $"standard coin {amber}");

                scene.ButtonAt(GameInterface.HomePanelName + "/SettingsButton").Press();
                scene.Game.Step();
                scene.ButtonAt(GameInterface.SettingsPanelName + "/Card/PaletteButton").Press();
                // A single step after the press is all the time the redraw gets.
                scene.Game.Step();

                Assert.Equal("ColourBlindSafe", scene.Game.Runtime.Preferences.GetString(SettingsManager.PaletteKey));
                Assert.Equal(SettingsManager.SafePaletteText, GameSceneFixture.TextOf(scene.Panel(GameInterface.SettingsPanelName + "/Card/PaletteButton")));
                var drawn = Drawn(scene);
                Assert.All(drawn, s => Assert.EndsWith("~safe", s.Name, StringComparison.Ordinal));
                // Taken from the sprites in the scene rather than the library, so it is the coin
                // really drawn that must now have blue leading red.
                var blue = MeanOfSolid(drawn.Find(s => s.Name == ArtNames.SafeVariant(ArtNames.Coin))!.Texture);
                Assert.True(blue.B > blue.R + 80f, $"safe coin {blue}");
            }

            // No button is pressed this time, so the safe palette can come only from the stored
            // preference.
            using (var again = Boot(folder))
            {
                again.StartRun(300);
                var drawn = Drawn(again);
                Assert.Contains(drawn, s => s.Name == ArtNames.SafeVariant(ArtNames.Coin));
                Assert.Contains(drawn, s => s.Name == ArtNames.SafeVariant(ArtNames.Stalactite));
                Assert.All(drawn, s => Assert.EndsWith("~safe", s.Name, StringComparison.Ordinal));

                // Called directly and followed by no step, so the pictures must change within the
                // call. From the safe palette it goes back to the standard one.
                again.Gui.SceneObject.GetComponent<SettingsManager>()!.SwitchPalette();
                Assert.All(Drawn(again), s => Assert.DoesNotContain("~safe", s.Name, StringComparison.Ordinal));
                Assert.Equal("Standard", again.Game.Runtime.Preferences.GetString(SettingsManager.PaletteKey));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_coin_icons_of_the_hud_home_and_results_match_the_coins_in_flight(bool storedSafe)
    {
        // The preference is set as the fixture is built, so the first pass below sees the palette
        // as loaded and not as switched.
        using var scene = new GameSceneFixture(g => g.Runtime.Preferences.SetString(SettingsManager.PaletteKey, storedSafe ? "ColourBlindSafe" : "Standard"));
        var icons = new List<Image>();
        scene.Gui.SceneObject.GetComponentsInChildren(icons, includeInactive: true);
        icons.RemoveAll(i => i.SceneObject.Name != "CoinIcon");
        // The panel is two levels above each icon in the tree; moving an icon deeper or higher
        // changes the names found here.
        var panels = icons.ConvertAll(i => i.SceneObject.Transform.Parent!.Parent!.Owner.Name);
        // These three checks prove that an icon was found in each place, since a missing one would
        // go unnoticed in the Assert.All below.
        Assert.Contains(GameInterface.HomePanelName, panels);
        Assert.Contains(GameInterface.InGamePanelName, panels);
        Assert.Contains("Card", panels);

        // The first pass checks the stored palette and the second the other one: true gives true,
        // then false. The switch at the end of a pass prepares the next.
        foreach (var safe in new[] { storedSafe, !storedSafe })
        {
            var coin = safe ? ArtNames.SafeVariant(ArtNames.Coin) : ArtNames.Coin;
            Assert.Contains(Drawn(scene), s => s.Name == coin);
            // The icons were gathered once before the loop, so the same objects must take on the
            // new sprite name.
            Assert.All(icons, i => Assert.Equal(safe ? ArtNames.SafeVariant(ArtNames.IconCoin) : ArtNames.IconCoin, i.SpriteName));
            var (r, _, b) = MeanOfSolid(ArtLibrary.Shared.Get(icons[0].SpriteName!).Texture);
            // The expected lead changes sides with the palette: blue over red when safe, red over
            // blue when standard.
            Assert.True(safe ? b > r + 80f : r > b + 80f, $"coin icon ({r:F0}, {b:F0}) in the {(safe ? "safe" : "standard")} palette");
            scene.Gui.SceneObject.GetComponent<SettingsManager>()!.SwitchPalette();
        }
    }

    [Fact]
    public void An_unknown_stored_palette_is_the_standard_one_with_a_warning()
    {
        using var scene = new GameSceneFixture(g => g.Runtime.Preferences.SetString(SettingsManager.PaletteKey, "Purple"));

        // Compares the full text, so a change to the warning's wording must be made here too.
        Assert.Contains("The stored palette \"Purple\" is not one the game knows; the standard palette is used.", scene.Game.Lines(LogLevel.Warning));
        Assert.Equal(ArtPalette.Standard, SettingsManager.Palette);
        Assert.All(Drawn(scene), s => Assert.DoesNotContain("~safe", s.Name, StringComparison.Ordinal));
    }

    /// <summary>Colour-vision deficiencies at full strength, as matrices on linear RGB (Machado, Oliveira and Fernandes, 2009).</summary>
    public static TheoryData<string> Deficiencies() => ["protanopia", "deuteranopia", "tritanopia"];

    /// <summary>
    /// Nine factors, row by row, for the red, green and blue seen. Each row adds up to about 1, so
    /// greys stay grey. A name other than the first two gets the tritanopia matrix.
    /// </summary>
    private static float[] Matrix(string deficiency) => deficiency switch
    {
        "protanopia" => [0.152286f, 1.052583f, -0.204868f, 0.114503f, 0.786281f, 0.099216f, -0.003882f, -0.048116f, 1.051998f],
        "deuteranopia" => [0.367322f, 0.860646f, -0.227968f, 0.280085f, 0.672501f, 0.047413f, -0.011820f, 0.042940f, 0.968881f],
        _ => [1.255528f, -0.076749f, -0.178779f, -0.078411f, 0.930809f, 0.147602f, 0.004733f, 0.691367f, 0.303900f],
    };

    /// <summary>
    /// Converts 0 to 255 sRGB to linear light, applies the matrix there, and converts back. Applied
    /// to the encoded values, the matrix would give wrong colours.
    /// </summary>
    private static (float R, float G, float B) Seen((float R, float G, float B) colour, float[] m)
    {
        static float Linear(float c) => (c /= 255f) <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
        // The clamp is needed because rows have negative factors: pure blue under protanopia gives
        // a red of -0.204868, which becomes 0.
        static float Back(float v) => 255f * (Math.Clamp(v, 0f, 1f) is var c && c <= 0.0031308f ? 12.92f * c : (1.055f * MathF.Pow(c, 1f / 2.4f)) - 0.055f);
        var (r, g, b) = (Linear(colour.R), Linear(colour.G), Linear(colour.B));
        return (Back((m[0] * r) + (m[1] * g) + (m[2] * b)), Back((m[3] * r) + (m[4] * g) + (m[5] * b)), Back((m[6] * r) + (m[7] * g) + (m[8] * b)));
    }

    /// <summary>
    /// Straight-line distance on the 0 to 255 scale; black and white are about 442 apart, so the
    /// limit of 150 used below is roughly a third of the range.
    /// </summary>
    private static float Apart((float R, float G, float B) a, (float R, float G, float B) b) =>
        MathF.Sqrt(((a.R - b.R) * (a.R - b.R)) + ((a.G - b.G) * (a.G - b.G)) + ((a.B - b.B) * (a.B - b.B)));

    private static (float, float, float) Of(ByteColor c) => (c.R, c.G, c.B);

    [Theory]
    [MemberData(nameof(Deficiencies))]
    public void In_the_safe_palette_coins_and_hazards_stay_apart_for_colour_blind_eyes(string deficiency)
    {
        var m = Matrix(deficiency);
        // The coin is judged by the mean of its drawn picture, the hazards by their single palette
        // colours.
        var coin = Seen(MeanOfSolid(ArtLibrary.Shared.Get(ArtNames.SafeVariant(ArtNames.Coin)).Texture), m);
        foreach (var hazard in new[] { Palette.Danger, Palette.DangerGlow, SafePaletteArt.HatchLight, SafePaletteArt.HatchDark })
        {
            var apart = Apart(coin, Seen(Of(hazard), m));
            Assert.True(apart > 150f, $"{deficiency}: the safe coin and {hazard} are only {apart:F0} apart");
        }
        // The standard amber coin is the one that came close to the danger red.
        var standard = Apart(Seen(Of(Palette.CoinGold), m), Seen(Of(Palette.Danger), m));
        // Beyond the fixed limit, the safe coin must also be farther from the danger colour than
        // the standard gold is, seen with the same deficiency.
        Assert.True(Apart(coin, Seen(Of(Palette.Danger), m)) > standard, deficiency);
    }

    [Theory]
    [InlineData(ArtNames.Stalactite)]
    [InlineData(ArtNames.Stalagmite)]
    [InlineData(ArtNames.CloudPenguin)]
    [InlineData(ArtNames.Albatross)]
    public void Every_safe_hazard_has_a_hatched_rim_of_both_stripes_and_keeps_its_shape(string name)
    {
        var standard = ArtLibrary.Shared.Get(name).Texture;
        var safe = ArtLibrary.Shared.Get(ArtNames.SafeVariant(name)).Texture;
        Assert.Equal((standard.Width, standard.Height), (safe.Width, safe.Height));
        int edges = 0, dark = 0, light = 0;
        // Both loops leave out the outermost pixels, so the four neighbours read below exist.
        for (var y = 1; y < safe.Height - 1; y++)
        {
            for (var x = 1; x < safe.Width - 1; x++)
            {
                var p = safe.GetPixel(x, y);
                // Equal alpha at each compared pixel means that only the colours differ, not the
                // outline.
                Assert.Equal(standard.GetPixel(x, y).A, p.A);
                // An edge pixel is solid itself and has at least one neighbour under half alpha to
                // the left, right, above or below.
                var edge = p.A >= 128 && (safe.GetPixel(x - 1, y).A < 128 || safe.GetPixel(x + 1, y).A < 128 || safe.GetPixel(x, y - 1).A < 128 || safe.GetPixel(x, y + 1).A < 128);
                if (!edge)
                {
                    continue;
                }
                edges++;
                // Alpha is raised to 255 first, because a rim pixel may be partly transparent: one
                // with alpha 200 still matches its stripe colour.
                dark += p with { A = 255 } == SafePaletteArt.HatchDark ? 1 : 0;
                light += p with { A = 255 } == SafePaletteArt.HatchLight ? 1 : 0;
            }
        }
        Assert.True(edges > 50, $"{name}: {edges} edge pixels");
        // An edge pixel in a third colour makes the sum fall short. Of 200 edge pixels, each
        // stripe needs at least 51.
        Assert.True(dark + light == edges && dark > edges / 4 && light > edges / 4, $"{name}: {dark} dark and {light} light stripes of {edges} edge pixels");
    }
}
