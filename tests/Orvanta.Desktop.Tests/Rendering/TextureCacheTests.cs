/*
 * Checks in a hidden window when TextureCache may drop a texture's pixels and what that costs
 * later. The fact hands Check to WindowProbe, and Check opens the window before it makes a cache,
 * as uploads need a live graphics context. Both caches are disposed inside the try block, before
 * CloseWindow ends that context.
 */
using Orvanta.Desktop.Rendering;
using Orvanta.Desktop.Tests.Support;
using Orvanta.Engine.Rendering;
using Raylib_cs;

namespace Orvanta.Desktop.Tests.Rendering;

public class TextureCacheTests
{
    [DisplayFact]
    public Task Art_lets_its_pixels_go_once_uploaded_and_still_draws_while_a_changing_picture_keeps_them() => WindowProbe.InOwnProcess<TextureCacheTests>(Check);

    private static unsafe void Check()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "texture test");
        try
        {
            var art = Picture(new ByteColor(200, 40, 90), releasable: true);
            var changing = Picture(new ByteColor(20, 160, 60), releasable: false);
            using (var cache = new TextureCache())
            {
                var gpu = cache.Get(art);
                cache.Get(changing);

                Assert.False(art.HasPixels);
                Assert.True(changing.HasPixels);
                Assert.Equal((8, 4), (art.Width, art.Height));
                var image = Raylib.LoadImageFromTexture(gpu);
                try
                {
                    // Index 31 is the last of the 8 × 4 = 32 pixels. The cast relies on the image
                    // coming back in ByteColor's layout.
                    Assert.Equal(new ByteColor(200, 40, 90), ((ByteColor*)image.Data)[31]);
                }
                finally
                {
                    Raylib.UnloadImage(image);
                }
            }
            // This cache has no GPU copy of the art and the pixels are already gone, so Get has
            // nothing to upload and must throw.
            using var another = new TextureCache();
            var refused = Assert.Throws<InvalidOperationException>(() => another.Get(art));
            Assert.Contains("'art'", refused.Message, StringComparison.Ordinal);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static Texture Picture(ByteColor color, bool releasable)
    {
        var texture = new Texture(releasable ? "art" : "changing", 8, 4) { ReleasableAfterUpload = releasable };
        Array.Fill(texture.Pixels, color);
        return texture;
    }
}
