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

    /// <summary>
    /// The part of the texture (0..1, y down) outside which every pixel sampled is clear, as of its
    /// last upload: its visible pixels grown by the reach of bilinear sampling. Drawing only this
    /// part looks the same and fills fewer pixels. The whole texture when not uploaded yet.
    /// </summary>
    public Engine.Geometry.Rect VisibleUv(EngineTexture texture) =>
        _entries.TryGetValue(texture, out var entry) ? entry.Visible : new Engine.Geometry.Rect(0f, 0f, 1f, 1f);

    /// <summary>Where the texture is clear, plain, solid or neither, as of its last upload; null when not uploaded yet.</summary>
    public TextureCoverage? CoverageOf(EngineTexture texture) => _entries.TryGetValue(texture, out var entry) ? entry.Coverage : null;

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
                entry.Visible = VisiblePart(texture);
                entry.Coverage = CoverageFor(texture, entry.Repeating);
            }
            if (repeat && !entry.Repeating)
            {
                Raylib.SetTextureWrap(entry.Gpu, TextureWrap.Repeat);
                entry.Repeating = true;
                // Samples now reach across the edges; the pixels may be gone, so the cells next to them count as mixed.
                entry.Coverage = texture.HasPixels ? CoverageFor(texture, wraps: true) : null;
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
        _entries[texture] = new Entry(gpu, texture.Version, wraps)
        {
            Opaque = AllOpaque(texture),
            Visible = wraps ? new Engine.Geometry.Rect(0f, 0f, 1f, 1f) : VisiblePart(texture),
            Coverage = CoverageFor(texture, wraps),
        };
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

    private static TextureCoverage CoverageFor(EngineTexture texture, bool wraps) =>
        TextureCoverage.Of(texture.Pixels, texture.Width, texture.Height, wraps);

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

    private static Engine.Geometry.Rect VisiblePart(EngineTexture texture)
    {
        var pixels = texture.Pixels;
        int width = texture.Width, height = texture.Height;
        int left = width, top = height, right = -1, bottom = -1;
        for (var y = 0; y < height; y++)
        {
            var row = y * width;
            for (var x = 0; x < width; x++)
            {
                if (pixels[row + x].A == 0)
                {
                    continue;
                }
                left = Math.Min(left, x);
                right = Math.Max(right, x);
                top = Math.Min(top, y);
                bottom = y;
            }
        }
        if (right < 0)
        {
            return default;
        }
        // Two texels of room: a bilinear sample a texel away still reaches a visible one.
        left = Math.Max(0, left - 2);
        top = Math.Max(0, top - 2);
        right = Math.Min(width, right + 3);
        bottom = Math.Min(height, bottom + 3);
        return new Engine.Geometry.Rect((float)left / width, (float)top / height, (float)(right - left) / width, (float)(bottom - top) / height);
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

        public Engine.Geometry.Rect Visible { get; set; }

        public TextureCoverage? Coverage { get; set; }
    }
}
