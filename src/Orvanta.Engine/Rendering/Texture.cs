namespace Orvanta.Engine.Rendering;

/// <summary>
/// A picture in memory: <see cref="Width"/> × <see cref="Height"/> pixels, row by row from the
/// top row down, each row from left to right. The desktop uploads it once and again whenever
/// <see cref="Version"/> changes.
/// </summary>
public sealed class Texture
{
    private readonly Func<ByteColor[]>? _source;
    private readonly Lock? _making;
    private ByteColor[]? _pixels;
    private bool _released;

    public Texture(string name, int width, int height)
        : this(name, width, height, (ByteColor[]?)null)
    {
    }

    /// <summary>A texture over <paramref name="pixels"/> (width × height of them), which it keeps rather than copies.</summary>
    public Texture(string name, int width, int height, ByteColor[]? pixels)
    {
        CheckSize(name, width, height);
        if (pixels is not null && pixels.Length != width * height)
        {
            throw new ArgumentException($"A {width}×{height} texture needs {width * height} pixels, not {pixels.Length}.", nameof(pixels));
        }
        Name = name;
        Width = width;
        Height = height;
        _pixels = pixels ?? new ByteColor[width * height];
    }

    /// <summary>
    /// A texture whose pixels <paramref name="source"/> makes on first use, and again if they are
    /// wanted after a release: a picture nobody draws costs no memory. The source may run on any
    /// thread; it runs once at a time per texture.
    /// </summary>
    public Texture(string name, int width, int height, Func<ByteColor[]> source)
    {
        CheckSize(name, width, height);
        ArgumentNullException.ThrowIfNull(source);
        Name = name;
        Width = width;
        Height = height;
        _source = source;
        _making = new Lock();
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>
    /// The pixels, index <c>x + (y × Width)</c> with y = 0 the top row; made first if the texture
    /// has a source and they are not in memory; empty once released from a texture without one.
    /// </summary>
    public ByteColor[] Pixels => _pixels ?? Make();

    /// <summary>
    /// Whether the pixels may be let go once a GPU holds a copy: for pictures that never change
    /// after they are made, so they are not kept twice.
    /// </summary>
    public bool ReleasableAfterUpload { get; set; }

    /// <summary>False once <see cref="ReleasePixels"/> let the pixels go and nothing can make them again.</summary>
    public bool HasPixels => _source is not null || !_released;

    /// <summary>
    /// The pixels when they are in memory, else null (a texture with a source holds none until
    /// first used): a look that never makes them.
    /// </summary>
    public ByteColor[]? PixelsInMemory => _pixels is { Length: > 0 } pixels ? pixels : null;

    /// <summary>Lets the pixels go; width, height and name stay. Only a texture with a source can make them again.</summary>
    public void ReleasePixels()
    {
        if (_making is null)
        {
            _pixels = [];
            _released = true;
            return;
        }
        lock (_making)
        {
            _pixels = null;
            _released = true;
        }
    }

    /// <summary>
    /// Makes the pixels ahead of their first use (say, on a worker thread), unless they are in
    /// memory or were already used and let go.
    /// </summary>
    public void Prepare()
    {
        if (_making is null)
        {
            return;
        }
        lock (_making)
        {
            if (_pixels is null && !_released)
            {
                _pixels = MadePixels();
            }
        }
    }

    /// <summary>Changes each time <see cref="MarkChanged"/> is called after editing the pixels.</summary>
    public int Version { get; private set; }

    /// <summary>How the desktop samples it: false for crisp pixel art, true for smooth scaling.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Whether drawing repeats the picture outside 0..1 (scrolling textures need it).</summary>
    public bool Repeat { get; set; }

    public ByteColor GetPixel(int x, int y) => Pixels[Index(x, y)];

    public void SetPixel(int x, int y, ByteColor color) => Pixels[Index(x, y)] = color;

    public void MarkChanged() => Version++;

    /// <summary>Writes the pixels as R, G, B, A bytes into <paramref name="destination"/> (4 × Width × Height bytes).</summary>
    public void CopyRgba(Span<byte> destination)
    {
        if (!HasPixels)
        {
            throw new InvalidOperationException($"The pixels of texture '{Name}' were let go after its upload.");
        }
        if (destination.Length < Pixels.Length * 4)
        {
            throw new ArgumentException($"The buffer holds {destination.Length} bytes; {Pixels.Length * 4} are needed.", nameof(destination));
        }
        for (var i = 0; i < Pixels.Length; i++)
        {
            var p = Pixels[i];
            var o = i * 4;
            destination[o] = p.R;
            destination[o + 1] = p.G;
            destination[o + 2] = p.B;
            destination[o + 3] = p.A;
        }
    }

    public byte[] ToRgba()
    {
        var bytes = new byte[Pixels.Length * 4];
        CopyRgba(bytes);
        return bytes;
    }

    private static void CheckSize(string name, int width, int height)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width}×{height}.");
        }
    }

    private ByteColor[] Make()
    {
        if (_making is null)
        {
            return [];
        }
        lock (_making)
        {
            return _pixels ??= MadePixels();
        }
    }

    private ByteColor[] MadePixels()
    {
        var pixels = _source!();
        if (pixels.Length != Width * Height)
        {
            throw new InvalidOperationException($"Texture '{Name}' is {Width}×{Height} ({Width * Height} pixels), but its source made {pixels.Length}.");
        }
        return pixels;
    }

    private int Index(int x, int y)
    {
        if (!HasPixels)
        {
            throw new InvalidOperationException($"The pixels of texture '{Name}' were let go after its upload.");
        }
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) lies outside the {Width}×{Height} texture '{Name}'.");
        }
        return x + (y * Width);
    }
}
