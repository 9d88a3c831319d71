using Raylib_cs;

namespace Orvanta.Desktop.Rendering;

/// <summary>
/// The one font family, regular and bold, each rasterised at a few sizes so large numbers stay
/// sharp: a system TrueType face (see <see cref="FontFiles"/>), or Raylib's built-in font where
/// the system has none of them. The largest size holds printable ASCII only, which is what big
/// numbers and titles are made of: with every Latin letter it would be the biggest picture the
/// game keeps. Text with other letters is drawn from the next size down, scaled up.
/// </summary>
public sealed class FontSet : IDisposable
{
    /// <summary>The first codepoints of <see cref="Codepoints"/>: printable ASCII.</summary>
    private const int AsciiCount = 127 - 32;

    private static readonly int[] s_sizes = [24, 48, 96];

    private readonly Font[] _regular;
    private readonly Font[] _bold;
    private readonly bool _ownsFonts;

    private FontSet(Font[] regular, Font[] bold, bool ownsFonts)
    {
        _regular = regular;
        _bold = bold;
        _ownsFonts = ownsFonts;
    }

    /// <summary>True when the glyphs come from a TrueType file rather than the built-in bitmap font.</summary>
    public bool IsTrueType => _ownsFonts;

    /// <summary>Loads the first system face found (bold falls back to regular), else the built-in font.</summary>
    public static FontSet Load()
    {
        if (FontFiles.Find(File.Exists) is not { } files)
        {
            var builtIn = Raylib.GetFontDefault();
            return new FontSet([builtIn], [builtIn], ownsFonts: false);
        }
        var codepoints = Codepoints();
        var regular = LoadSizes(files.Regular, codepoints);
        var bold = files.Bold is { } boldPath ? LoadSizes(boldPath, codepoints) : regular;
        return new FontSet(regular, bold, ownsFonts: true);
    }

    /// <summary>
    /// The font rasterised nearest above <paramref name="pixelSize"/> (the largest for bigger
    /// text); text that is not all ASCII (<paramref name="ascii"/> false) never gets the ASCII-only size.
    /// </summary>
    public Font Pick(float pixelSize, bool bold, bool ascii)
    {
        var fonts = bold ? _bold : _regular;
        var last = fonts.Length - 1;
        if (!ascii && _ownsFonts && last > 0)
        {
            last--;
        }
        for (var i = 0; i < last; i++)
        {
            if (fonts[i].BaseSize >= pixelSize)
            {
                return fonts[i];
            }
        }
        return fonts[last];
    }

    /// <summary>Space between glyphs: the built-in bitmap font needs some, TrueType glyphs carry their own.</summary>
    public float Spacing(float pixelSize) => _ownsFonts ? 0f : pixelSize / 10f;

    public void Dispose()
    {
        if (!_ownsFonts)
        {
            return;
        }
        foreach (var font in _regular)
        {
            Raylib.UnloadFont(font);
        }
        if (!ReferenceEquals(_bold, _regular))
        {
            foreach (var font in _bold)
            {
                Raylib.UnloadFont(font);
            }
        }
    }

    private static Font[] LoadSizes(string path, int[] codepoints)
    {
        var fonts = new Font[s_sizes.Length];
        for (var i = 0; i < s_sizes.Length; i++)
        {
            var count = i == s_sizes.Length - 1 ? AsciiCount : codepoints.Length;
            fonts[i] = Raylib.LoadFontEx(path, s_sizes[i], codepoints, count);
            Raylib.SetTextureFilter(fonts[i].Texture, TextureFilter.Bilinear);
            DropGlyphImages(fonts[i]);
        }
        return fonts;
    }

    /// <summary>
    /// Raylib keeps each glyph's picture beside the atlas, for drawing text into images, which the
    /// game never does; drawing and measuring use the atlas and the glyph metrics only.
    /// </summary>
    private static unsafe void DropGlyphImages(Font font)
    {
        for (var i = 0; i < font.GlyphCount; i++)
        {
            Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }
    }


    /// <summary>Printable ASCII, Latin-1 and Latin Extended-A, and the few symbols the interface uses.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }
        for (var c = 160; c < 384; c++)
        {
            list.Add(c);
        }
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2715, 0x25B6, 0x23F8]);
        return [.. list];
    }
}
