/*
 * Renders the same two scrolling layers twice in a hidden window, once with an invisible sprite
 * between them and once without, and compares the two pictures pixel by pixel. Draw builds a new
 * scene for each run, steps it once, renders it and reads the target back as packed colours. Both
 * runs share one renderer, so the spacer is the only difference in what they are given.
 */
using System.Numerics;
using Orvanta.Desktop.Rendering;
using Orvanta.Desktop.Tests.Support;
using Orvanta.Desktop.Window;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Rendering;
using Raylib_cs;
using Color = Orvanta.Engine.Rendering.Color;

namespace Orvanta.Desktop.Tests.Rendering;

/// <summary>The one-pass drawing of an opaque layer under a translucent one, against drawing them one after the other.</summary>
public class LayerPairTests
{
    private const int Width = 320;
    private const int Height = 180;

    [DisplayFact]
    public void A_layer_pair_drawn_in_one_pass_looks_the_same_as_the_two_layers_blended_in_turn()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(Width, Height, "layer pair test");
        try
        {
            // Declared inside the try, so it is disposed before the finally closes the window and
            // takes the graphics context with it.
            using var renderer = new SceneRenderer();
            // An invisible sprite between the layers keeps them from being paired.
            var inTurn = Draw(renderer, separated: true);
            var paired = Draw(renderer, separated: false);

            // Two blank pictures would also match, so the scene must first prove it shows a real
            // mix of colours.
            Assert.True(new HashSet<uint>(inTurn).Count >= 8, "the scene should show many mixes of the two layers");
            var differing = 0;
            for (var i = 0; i < inTurn.Length; i++)
            {
                // A channel may be off by up to 2 of 255, which leaves room for rounding in the
                // blending.
                if (MaxChannelDifference(inTurn[i], paired[i]) > 2)
                {
                    differing++;
                }
            }
            // Texel edges may land one pixel apart, nothing more.
            Assert.True(differing < inTurn.Length / 100, $"{differing} of {inTurn.Length} pixels differ");
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static unsafe uint[] Draw(SceneRenderer renderer, bool separated)
    {
        using var host = new HeadlessHost();
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        // Half the height of the view: 9 units over 180 pixels gives 20 pixels a unit, and a width
        // of 16 units that the layers fill exactly.
        camera.OrthographicSize = 4.5f;
        camera.BackgroundColor = Color.Black;

        Layer("below", -10, Checker(opaque: true), new Vector2(8f, 9f), Vector2.Zero);
        if (separated)
        {
            var spacer = new SceneObject("spacer").AddComponent<SpriteRenderer>();
            spacer.Color = new Color(1f, 1f, 1f, 0f);
            spacer.SortingOrder = -9;
        }
        // Tile size and offset differ from the layer below, so the blocks of the two overlap in
        // many combinations.
        Layer("above", -9, Checker(opaque: false), new Vector2(10f, 4.5f), new Vector2(0.3f, 0.25f));
        host.Step();

        renderer.Render(host.World, Letterbox.Fit(Width, Height));
        var image = Raylib.LoadImageFromTexture(renderer.Target.Texture);
        try
        {
            // The cast below reads one uint per pixel, which holds only for a format of four bytes
            // a pixel.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            // Copied into a managed array, because the image's memory is freed in the finally.
            var pixels = new ReadOnlySpan<uint>(image.Data, image.Width * image.Height).ToArray();
            // Only the colour counts: the target's alpha is not shown.
            for (var i = 0; i < pixels.Length; i++)
            {
                pixels[i] &= 0x00FFFFFFu;
            }
            return pixels;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static void Layer(string name, int order, Texture texture, Vector2 tile, Vector2 offset)
    {
        var layer = new SceneObject(name).AddComponent<ScrollingTexture>();
        layer.Sprite = Sprite.FromTexture(texture, 1f);
        layer.Size = new Vector2(16f, 9f);
        layer.TileSize = tile;
        layer.Offset = offset;
        layer.SortingOrder = order;
    }

    /// <summary>Four by two blocks of different colours; the translucent one runs from clear to solid.</summary>
    private static Texture Checker(bool opaque)
    {
        var texture = new Texture(opaque ? "below" : "above", 4, 2) { Smooth = false, Repeat = true };
        byte[] alphas = [0, 64, 128, 255, 200, 32, 160, 96];
        for (var i = 0; i < 8; i++)
        {
            var (x, y) = (i % 4, i / 4);
            // Red rises and green falls with the block number, so no two blocks share a colour:
            // block 0 is (40, 220) and block 7 is (215, 80) in red and green.
            texture.SetPixel(x, y, new Color32((byte)(40 + (i * 25)), (byte)(220 - (i * 20)), (byte)(opaque ? 90 : 200), opaque ? (byte)255 : alphas[i]));
        }
        texture.MarkChanged();
        return texture;
    }

    /// <summary>
    /// Takes the largest gap over the three low bytes; the alpha byte is left out. For 0x0A0005
    /// against 0x000009 the gaps are 4, 0 and 10, so the result is 10.
    /// </summary>
    private static int MaxChannelDifference(uint a, uint b)
    {
        var most = 0;
        for (var shift = 0; shift < 24; shift += 8)
        {
            most = Math.Max(most, Math.Abs((int)((a >> shift) & 0xFF) - (int)((b >> shift) & 0xFF)));
        }
        return most;
    }
}
