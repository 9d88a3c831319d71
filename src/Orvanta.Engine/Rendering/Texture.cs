namespace Orvanta.Engine.Rendering;

/// <summary>
/// A picture in memory: <see cref="Width"/> × <see cref="Height"/> pixels, row by row from the
/// top row down, each row from left to right. The desktop uploads it once and again whenever
/// <see cref="Version"/> changes.
/// </summary>
public sealed class Texture
{
    public Texture(string name, int width, int height)
        : this(name, width, height, null)
    {
    }

    /// <summary>A texture over <paramref name="pixels"/> (width × height of them), which it keeps rather than copies.</summary>
    public Texture(string name, int width, int height, ByteColor[]? pixels)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width}×{height}.");
        }
        if (pixels is not null && pixels.Length != width * height)
        {
            throw new ArgumentException($"A {width}×{height} texture needs {width * height} pixels, not {pixels.Length}.", nameof(pixels));
        }
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels ?? new ByteColor[width * height];
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The pixels, index <c>x + (y × Width)</c> with y = 0 the top row; empty once released.</summary>
    public ByteColor[] Pixels { get; private set; }

    /// <summary>
    /// Whether the pixels may be let go once a GPU holds a copy: for pictures that never change
    /// after they are made, so they are not kept twice.
    /// </summary>
    public bool ReleasableAfterUpload { get; set; }

    /// <summary>False once <see cref="ReleasePixels"/> let the pixels go.</summary>
    public bool HasPixels { get; private set; } = true;

    /// <summary>Lets the pixels go; width, height and name stay. Nothing can read or upload them afterwards.</summary>
    public void ReleasePixels()
    {
        Pixels = [];
        HasPixels = false;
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
