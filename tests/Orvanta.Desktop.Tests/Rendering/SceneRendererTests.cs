/*
 * Renders small hand-built scenes in a hidden window and judges the captured pixels, either
 * against a second rendering of an equivalent scene or against colours worked out by hand. Each
 * test runs through InWindow, which opens the window and supplies the renderer. Inside, a headless
 * host is created first, then the camera and the objects, then the host is stepped, and only then
 * does Capture render and read the screen. Captured pixels are packed with red in the lowest byte
 * and alpha cleared, which the comparing helpers rely on.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Orvanta.Desktop.Rendering;
using Orvanta.Desktop.Tests.Support;
using Orvanta.Desktop.Window;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Rendering;
using Orvanta.Game.Art;
using Orvanta.Game.World.Effects;
using Orvanta.Game.World.Widgets;
using Raylib_cs;
using Color = Orvanta.Engine.Rendering.Color;

namespace Orvanta.Desktop.Tests.Rendering;

/// <summary>The renderer in a hidden window: layer pairs, and the scene put together with its backdrop.</summary>
public class SceneRendererTests
{
    private const int Width = 320;
    private const int Height = 180;

    /// <summary>Pixels per world unit: the camera shows 9 units on 180 pixels.</summary>
    private const float PixelsPerUnit = 20f;

    [DisplayFact]
    public Task A_layer_pair_drawn_in_one_pass_looks_the_same_as_the_two_layers_blended_in_turn() => InWindow(renderer =>
    {
        var inTurn = DrawLayers(renderer, separated: true);
        var paired = DrawLayers(renderer, separated: false);

        // Guards against an empty scene, in which both renderings would agree without showing
        // anything.
        Assert.True(new HashSet<uint>(inTurn).Count >= 8, "the scene should show many mixes of the two layers");
        var differing = 0;
        for (var i = 0; i < inTurn.Length; i++)
        {
            // Small rounding differences of up to 2 of 255 in a channel do not count.
            if (MaxChannelDifference(inTurn[i], paired[i]) > 2)
            {
                differing++;
            }
        }
        // Texel edges may land one pixel apart, nothing more.
        Assert.True(differing < inTurn.Length / 100, $"{differing} of {inTurn.Length} pixels differ");
    });

    [DisplayFact]
    public Task Translucent_drawing_in_front_shows_over_the_backdrop_as_if_blended_straight_onto_it() => InWindow(renderer =>
    {
        using var host = new HeadlessHost();
        MainCamera();
        var backdrop = new ByteColor(48, 96, 192);
        Layer("backdrop", -10, Solid(backdrop), new Vector2(16f, 9f), Vector2.Zero);
        var block = new ByteColor(224, 160, 32);
        // Covers x from 1 to 7 and y from -3 to 3 in world units.
        Block("block", block, new Vector2(4f, 0f), new Vector2(6f, 6f), 1f, order: 0);
        var glass = new ByteColor(32, 224, 96);
        // Half over the block, half over the backdrop alone.
        Block("glass", glass, new Vector2(1f, 0f), new Vector2(6f, 3f), 0.5f, order: 1);
        // The scene is complete before the step, and the capture comes after it.
        host.Step();

        var pixels = Capture(renderer, host.Runtime);

        // The four points cover the four cases in turn: backdrop alone, block alone, glass over
        // backdrop and glass over block. The glass spans x from -2 to 4, so it meets the block
        // between 1 and 4.
        AssertPixel(pixels, new Vector2(-6f, 3.5f), backdrop);
        AssertPixel(pixels, new Vector2(6.5f, 2.5f), block);
        // Half of each colour: (48, 96, 192) under (32, 224, 96) should come out as (40, 160,
        // 144).
        AssertPixel(pixels, new Vector2(-1f, 0f), Mix(backdrop, glass, 0.5f));
        AssertPixel(pixels, new Vector2(3f, 0f), Mix(block, glass, 0.5f));
    });

    [DisplayFact]
    public Task A_coin_is_drawn_blue_in_the_colour_blind_safe_palette_and_amber_in_the_standard_one() => InWindow(renderer =>
    {
        using var folder = new TempFolder();
        using var host = new HeadlessHost(new RuntimeOptions { DataFolder = folder.Path });
        // Stored before the coin is activated, because the coin picks up the palette at that
        // moment.
        host.Runtime.Preferences.SetString(SettingsManager.PaletteKey, nameof(ArtPalette.ColourBlindSafe));
        MainCamera();
        var coin = new SceneObject("Coin");
        // Shown once it has its pictures, as a copy of a template is: it then takes the stored palette's.
        coin.SetActive(false);
        var drawer = coin.AddComponent<SpriteDrawer>();
        drawer.Size = new Vector2(6f, 6f);
        var palettes = coin.AddComponent<PaletteSprite>();
        palettes.Standard = [ArtLibrary.Shared.Get(ArtNames.Coin)];
        palettes.Safe = [ArtLibrary.Shared.Get(ArtNames.SafeVariant(ArtNames.Coin))];
        coin.SetActive(true);
        host.Step();

        var (r, _, b) = MeanLit(Capture(renderer, host.Runtime));
        // Compares averages with a wide margin, so the check depends on the overall hue and not on
        // details of the coin's picture.
        Assert.True(b > r + 60f, $"safe coin drawn as R {r:F0}, B {b:F0}");

        // Switches the living component directly; the stored preference still names the safe
        // palette.
        palettes.Apply(safe: false);
        host.Step();
        (r, _, b) = MeanLit(Capture(renderer, host.Runtime));
        Assert.True(r > b + 60f, $"standard coin drawn as R {r:F0}, B {b:F0}");
    });

    /// <summary>The mean colour of the pixels that are not the black background.</summary>
    private static (float R, float G, float B) MeanLit(uint[] pixels)
    {
        double r = 0, g = 0, b = 0;
        var count = 0;
        foreach (var p in pixels)
        {
            var (pr, pg, pb) = (p & 0xFF, (p >> 8) & 0xFF, (p >> 16) & 0xFF);
            // Red, green and blue must add up to more than 60, which drops the background and
            // near-black pixels that would pull the mean down.
            if (pr + pg + pb > 60)
            {
                r += pr;
                g += pg;
                b += pb;
                count++;
            }
        }
        // Keeps the division below from running on zero and catches a coin that was barely drawn.
        // At 6 by 6 units the sprite's square is 120 by 120 pixels, 14400 in all, so 1000 is a low
        // bar.
        Assert.True(count > 1000, $"only {count} lit pixels");
        return ((float)(r / count), (float)(g / count), (float)(b / count));
    }

    [DisplayFact]
    public Task A_sprite_with_clear_margins_looks_the_same_when_only_its_visible_part_is_filled() => InWindow(renderer =>
    {
        // The same picture, once with clear margins (drawn trimmed) and once with faint corners that keep it whole.
        var trimmed = DrawMarginedSprite(renderer, faintCorners: false);
        var whole = DrawMarginedSprite(renderer, faintCorners: true);

        // Makes sure there is a sprite to compare, since two empty screens would be equal too.
        Assert.True(new HashSet<uint>(whole).Count >= 8, "the sprite should show over the background");
        var differing = 0;
        for (var i = 0; i < whole.Length; i++)
        {
            if (MaxChannelDifference(trimmed[i], whole[i]) > 2)
            {
                differing++;
            }
        }
        // No pixel may exceed the tolerance here, unlike the layer test, which accepts a small
        // share of shifted edges.
        Assert.Equal(0, differing);
    });

    /// <summary>A smooth-sampled blob off the centre of a larger clear picture, turned, mirrored and stretched.</summary>
    private static uint[] DrawMarginedSprite(SceneRenderer renderer, bool faintCorners)
    {
        using var host = new HeadlessHost();
        MainCamera();
        var texture = new Texture(faintCorners ? "whole" : "trimmed", 32, 16);
        // Fills columns 5 to 13 and rows 4 to 10 of the 32 by 16 picture, leaving clear margins of
        // unequal width, so a trim that is mirrored or shifted wrongly would move the blob.
        for (var y = 4; y < 11; y++)
        {
            for (var x = 5; x < 14; x++)
            {
                // Column 5 and row 10 are half transparent and the rest is solid, so the
                // comparison covers soft as well as hard borders.
                texture.SetPixel(x, y, new ByteColor((byte)(60 + (x * 12)), (byte)(200 - (y * 10)), 120, (byte)(x == 5 || y == 10 ? 128 : 255)));
            }
        }
        if (faintCorners)
        {
            foreach (var (x, y) in new[] { (0, 0), (31, 0), (0, 15), (31, 15) })
            {
                // Alpha 1 of 255 is enough to make the corners count as visible, and black at that
                // strength over the black background changes nothing on screen.
                texture.SetPixel(x, y, new ByteColor(0, 0, 0, 1));
            }
        }
        texture.MarkChanged();
        var spriteObject = new SceneObject("sprite");
        spriteObject.Transform.Position = new Vector3(1.5f, -0.5f, 0f);
        // Half a radian, about 29 degrees, so the sprite's edges do not run along the pixel rows.
        spriteObject.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        var sprite = spriteObject.AddComponent<SpriteDrawer>();
        sprite.Sprite = Sprite.FromTexture(texture, 4f);
        sprite.Size = new Vector2(9f, 5f);
        sprite.FlipX = true;
        host.Step();
        return Capture(renderer, host.Runtime);
    }

    /// <summary>
    /// Call this straight from the test method: the compiler fills in the caller's name, which is
    /// handed on to WindowProbe. The renderer lives inside the try, so it is disposed while the
    /// window is still open.
    /// </summary>
    private static Task InWindow(Action<SceneRenderer> test, [CallerMemberName] string name = "") => WindowProbe.InOwnProcess<SceneRendererTests>(() =>
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(Width, Height, "renderer test");
        try
        {
            using var renderer = new SceneRenderer();
            test(renderer);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }, name);

    /// <summary>An opaque checker layer under a translucent one; <paramref name="separated"/> puts an invisible layer of another size between them, which keeps them from being paired.</summary>
    private static uint[] DrawLayers(SceneRenderer renderer, bool separated)
    {
        // A new host for each call keeps the layers of one rendering out of the next.
        using var host = new HeadlessHost();
        MainCamera();
        Layer("below", -10, Checker(opaque: true), new Vector2(8f, 9f), Vector2.Zero);
        if (separated)
        {
            var spacer = new SceneObject("spacer").AddComponent<ScrollingTexture>();
            spacer.Color = new Color(1f, 1f, 1f, 0f);
            spacer.Size = new Vector2(4f, 4f);
            spacer.DrawOrder = -9;
        }
        // The tiles and the offset do not line up with those of the layer below, which produces
        // many different colour pairs.
        Layer("above", -9, Checker(opaque: false), new Vector2(10f, 4.5f), new Vector2(0.3f, 0.25f));
        host.Step();
        return Capture(renderer, host.Runtime);
    }

    /// <summary>The rendered screen's colours (alpha dropped), top row first.</summary>
    private static unsafe uint[] Capture(SceneRenderer renderer, Runtime world)
    {
        renderer.Render(world, Letterbox.Fit(Width, Height));
        var image = renderer.Capture(Width, Height);
        try
        {
            // Reads four bytes per pixel and copies them, since the image is unloaded before the
            // caller looks at the result.
            var pixels = new ReadOnlySpan<uint>(image.Data, image.Width * image.Height).ToArray();
            for (var i = 0; i < pixels.Length; i++)
            {
                // Clears the top byte, which holds alpha, so that equal colours compare as equal
                // numbers.
                pixels[i] &= 0x00FFFFFFu;
            }
            return pixels;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Call it after creating the host and before stepping it, as the tests here do.
    /// </summary>
    private static void MainCamera()
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        // 180 pixels at 20 a unit is 9 units, half of which is 4.5. AssertPixel uses the same
        // scale, so the two must change together.
        camera.ViewHalfHeight = Height / PixelsPerUnit / 2f;
        // MeanLit and the faint corners of the margined sprite both depend on a black background.
        camera.BackgroundColor = Color.Black;
    }

    private static void Layer(string name, int order, Texture texture, Vector2 tile, Vector2 offset)
    {
        var layer = new SceneObject(name).AddComponent<ScrollingTexture>();
        layer.Sprite = Sprite.FromTexture(texture, 1f);
        // 16 by 9 units, exactly what the camera shows, so a layer leaves no background uncovered.
        layer.Size = new Vector2(Width / PixelsPerUnit, Height / PixelsPerUnit);
        layer.TileSize = tile;
        layer.Offset = offset;
        layer.DrawOrder = order;
    }

    private static void Block(string name, ByteColor color, Vector2 position, Vector2 size, float alpha, int order)
    {
        var blockObject = new SceneObject(name);
        blockObject.Transform.Position = new Vector3(position, 0f);
        var sprite = blockObject.AddComponent<SpriteDrawer>();
        sprite.Sprite = Sprite.FromTexture(Solid(color), 1f);
        sprite.Size = size;
        // A white tint keeps the texture's colour, so alpha alone decides how much shows through.
        sprite.Color = new Color(1f, 1f, 1f, alpha);
        sprite.DrawOrder = order;
    }

    private static Texture Solid(ByteColor color)
    {
        var texture = new Texture("solid", 1, 1) { Repeat = true };
        texture.SetPixel(0, 0, color);
        // Called after the last pixel is written, so the change it reports covers the finished
        // picture.
        texture.MarkChanged();
        return texture;
    }

    /// <summary>Four by two blocks of different colours; the translucent one runs from clear to solid.</summary>
    private static Texture Checker(bool opaque)
    {
        var texture = new Texture(opaque ? "below" : "above", 4, 2) { Smooth = false, Repeat = true };
        byte[] alphas = [0, 64, 128, 255, 200, 32, 160, 96];
        for (var i = 0; i < 8; i++)
        {
            // Numbers the blocks row by row: block 5 sits at column 1, row 1.
            var (x, y) = (i % 4, i / 4);
            // The differing red and green values give each block a colour of its own, and the
            // opaque version ignores the alpha table.
            texture.SetPixel(x, y, new ByteColor((byte)(40 + (i * 25)), (byte)(220 - (i * 20)), (byte)(opaque ? 90 : 200), opaque ? (byte)255 : alphas[i]));
        }
        texture.MarkChanged();
        return texture;
    }

    /// <summary>
    /// Plain blending of each channel: alpha 0 gives the lower colour and 1 the upper. A red of 224
    /// under 32 at 0.5 gives 128.
    /// </summary>
    private static ByteColor Mix(ByteColor under, ByteColor over, float alpha) => new(
        (byte)MathF.Round(under.R + ((over.R - under.R) * alpha)),
        (byte)MathF.Round(under.G + ((over.G - under.G) * alpha)),
        (byte)MathF.Round(under.B + ((over.B - under.B) * alpha)));

    /// <summary>
    /// Turns a world point into a pixel, with the world's origin at the middle of the screen and y
    /// flipped because rows count downwards. The point (-6, 3.5) becomes column 40, row 20. Points
    /// must lie inside the view: x = 8 would give column 320, which is the first pixel of the next
    /// row.
    /// </summary>
    private static void AssertPixel(uint[] pixels, Vector2 world, ByteColor expected)
    {
        var x = (int)((Width / 2f) + (world.X * PixelsPerUnit));
        var y = (int)((Height / 2f) - (world.Y * PixelsPerUnit));
        // Packed in the same byte order as a captured pixel, red lowest, so both can go to the
        // channel comparison.
        var expectedRgb = expected.R | ((uint)expected.G << 8) | ((uint)expected.B << 16);
        var actual = pixels[x + (y * Width)];
        Assert.True(MaxChannelDifference(actual, expectedRgb) <= 3,
            $"pixel at world {world}: expected {expectedRgb:X6}, got {actual:X6} (as 0xBBGGRR)");
    }

    private static int MaxChannelDifference(uint a, uint b)
    {
        var most = 0;
        for (var shift = 0; shift < 24; shift += 8)
        {
            // The bytes are cast to int before subtracting, because an unsigned difference would
            // wrap around when b's channel is the larger.
            most = Math.Max(most, Math.Abs((int)((a >> shift) & 0xFF) - (int)((b >> shift) & 0xFF)));
        }
        return most;
    }
}
