using Orvanta.Engine.Rendering;
using Raylib_cs;
using EngineTexture = Orvanta.Engine.Rendering.Texture;

namespace Orvanta.Desktop.Rendering;

/// <summary>
/// GPU copies of engine textures: uploaded on first use and again only when the texture's
/// version changes, so a steady frame uploads nothing. Owns every copy it made. A texture that
/// allows it lets its pixels go once uploaded, so the picture is not kept twice.
/// </summary>
public sealed class TextureCache : IDisposable
{
    private readonly Dictionary<EngineTexture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private Texture2D _white;

    /// <summary>A 1×1 white texture, for plain coloured quads.</summary>
    public Texture2D White
    {
        get
        {
            if (_white.Id == 0)
            {
                var image = Raylib.GenImageColor(1, 1, Raylib_cs.Color.White);
                _white = Raylib.LoadTextureFromImage(image);
                Raylib.UnloadImage(image);
            }
            return _white;
        }
    }

    public int Count => _entries.Count;

    /// <summary>True when every pixel of the texture's last upload was fully opaque (it can be drawn without blending).</summary>
    public bool IsOpaque(EngineTexture texture) => _entries.TryGetValue(texture, out var entry) && entry.Opaque;

    /// <summary>The GPU copy of <paramref name="texture"/>, uploading it when new or changed; <paramref name="repeat"/> forces wrapping.</summary>
    public Texture2D Get(EngineTexture texture, bool repeat = false)
    {
        if (_entries.TryGetValue(texture, out var entry))
        {
            if (entry.Version != texture.Version)
            {
                Upload(texture, entry.Gpu);
                entry.Version = texture.Version;
                entry.Opaque = AllOpaque(texture);
            }
            if (repeat && !entry.Repeating)
            {
                Raylib.SetTextureWrap(entry.Gpu, TextureWrap.Repeat);
                entry.Repeating = true;
            }
            return entry.Gpu;
        }
        if (!texture.HasPixels)
        {
            throw new InvalidOperationException($"Texture '{texture.Name}' cannot be uploaded: its pixels were let go after an upload elsewhere.");
        }
        var gpu = Create(texture);
        var wraps = repeat || texture.Repeat;
        Raylib.SetTextureWrap(gpu, wraps ? TextureWrap.Repeat : TextureWrap.Clamp);
        Raylib.SetTextureFilter(gpu, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        _entries[texture] = new Entry(gpu, texture.Version, wraps) { Opaque = AllOpaque(texture) };
        if (texture.ReleasableAfterUpload)
        {
            texture.ReleasePixels();
        }
        return gpu;
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            Raylib.UnloadTexture(entry.Gpu);
        }
        _entries.Clear();
        if (_white.Id != 0)
        {
            Raylib.UnloadTexture(_white);
            _white = default;
        }
    }

    private static bool AllOpaque(EngineTexture texture)
    {
        var pixels = texture.Pixels;
        for (var i = 0; i < pixels.Length; i++)
        {
            if (pixels[i].A != 255)
            {
                return false;
            }
        }
        return true;
    }

    private static unsafe Texture2D Create(EngineTexture texture)
    {
        fixed (ByteColor* pixels = texture.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            return Raylib.LoadTextureFromImage(image);
        }
    }

    private static unsafe void Upload(EngineTexture texture, Texture2D gpu)
    {
        fixed (ByteColor* pixels = texture.Pixels)
        {
            Raylib.UpdateTexture(gpu, pixels);
        }
    }

    private sealed class Entry(Texture2D gpu, int version, bool repeating)
    {
        public Texture2D Gpu { get; } = gpu;

        public int Version { get; set; } = version;

        public bool Repeating { get; set; } = repeating;

        public bool Opaque { get; set; }
    }
}
