namespace Orvanta.Desktop.Rendering;

/// <summary>
/// Where the interface font is looked for: DejaVu Sans where the common Linux layouts keep it,
/// then the usual sans of Windows and macOS. The first regular face found wins, with its bold
/// face when that is there too.
/// </summary>
public static class FontFiles
{
    public static readonly IReadOnlyList<(string Regular, string Bold)> Candidates =
    [
        ("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf"),
        ("/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf", "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf"),
        ("/usr/share/fonts/TTF/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf"),
        ("/usr/share/fonts/dejavu/DejaVuSans.ttf", "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf"),
        ("/usr/share/fonts/truetype/DejaVuSans.ttf", "/usr/share/fonts/truetype/DejaVuSans-Bold.ttf"),
        (@"C:\Windows\Fonts\segoeui.ttf", @"C:\Windows\Fonts\segoeuib.ttf"),
        ("/System/Library/Fonts/Supplemental/Arial.ttf", "/System/Library/Fonts/Supplemental/Arial Bold.ttf"),
    ];

    /// <summary>The regular face and, if present, the bold one of the first candidate whose regular face exists; null when none does.</summary>
    public static (string Regular, string? Bold)? Find(Func<string, bool> exists)
    {
        ArgumentNullException.ThrowIfNull(exists);
        foreach (var (regular, bold) in Candidates)
        {
            if (exists(regular))
            {
                return (regular, exists(bold) ? bold : null);
            }
        }
        return null;
    }
}
