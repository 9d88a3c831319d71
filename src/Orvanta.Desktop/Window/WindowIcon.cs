using Orvanta.Game.Art;
using Raylib_cs;

namespace Orvanta.Desktop.Window;

/// <summary>Gives the window the game's icon, drawn by the icon art as the packaged icon files are.</summary>
internal static class WindowIcon
{
    private const int Size = 64;

    public static unsafe void Apply()
    {
        var rgba = IconArt.Rgba(Size);
        // The window system copies the pixels, so they need to stay put only for this call.
        fixed (byte* pixels = rgba)
        {
            Raylib.SetWindowIcon(new Image
            {
                Data = pixels,
                Width = Size,
                Height = Size,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            });
        }
    }
}
