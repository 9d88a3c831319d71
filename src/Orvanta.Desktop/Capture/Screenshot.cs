/*
 * Captures the renderer's picture at the requested size, makes its pixels opaque and writes them
 * as a PNG, creating the target's folder when needed.
 */
using Orvanta.Desktop.Rendering;
using Orvanta.Engine.Rendering;
using Raylib_cs;

namespace Orvanta.Desktop.Capture;

/// <summary>Saves the last rendered screen as an opaque PNG of a chosen size, written beside the target and renamed into place.</summary>
public static class Screenshot
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public static unsafe void Save(SceneRenderer renderer, string path, int width = DefaultWidth, int height = DefaultHeight)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        var image = renderer.Capture(width, height);
        try
        {
            var rgba = new ReadOnlySpan<byte>(image.Data, width * height * 4).ToArray();
            // Alpha is the fourth byte of each pixel, so the loop visits 3, 7, 11 and so on;
            // blending may have left lower values there, which would make the PNG see-through.
            for (var i = 3; i < rgba.Length; i += 4)
            {
                rgba[i] = 255;
            }
            var temporary = full + ".tmp";
            using (var stream = File.Create(temporary))
            {
                PngWriter.Write(stream, width, height, rgba);
            }
            // The stream is closed by now, and a write that throws never gets here, so an earlier
            // picture at the target survives.
            File.Move(temporary, full, overwrite: true);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
