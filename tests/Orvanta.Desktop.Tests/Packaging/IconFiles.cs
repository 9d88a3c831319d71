/*
 * Asks the icon art for its pixels at each needed size and passes them to one writer per format,
 * leaving three files in the given folder. The icon tests call it when a stored icon no longer
 * matches the art.
 */
using Orvanta.Engine.Rendering;
using Orvanta.Game.Art;

namespace Orvanta.Desktop.Tests.Packaging;

/// <summary>Writes the icon files the builds ship from the icon art: a 256-pixel PNG, a Windows and a macOS icon with every size.</summary>
public static class IconFiles
{
    public const string PngName = "orvanta.png";
    public const string IcoName = "orvanta.ico";
    public const string IcnsName = "orvanta.icns";

    /// <summary>
    /// The folder must exist, since File.Create makes no directories; files already there under
    /// these names are overwritten.
    /// </summary>
    public static void WriteAll(string folder)
    {
        using (var png = File.Create(Path.Combine(folder, PngName)))
        {
            PngWriter.Write(png, IconArt.MasterSize, IconArt.MasterSize, IconArt.Rgba(IconArt.MasterSize));
        }
        var pictures = new List<(int, byte[])>();
        foreach (var size in IconArt.IconFileSizes)
        {
            pictures.Add((size, IconArt.Rgba(size)));
        }
        using (var ico = File.Create(Path.Combine(folder, IcoName)))
        {
            IcoWriter.Write(ico, pictures);
        }
        var apple = new List<(string, int, byte[])>();
        // The order of the type list carries over into the file, and the macOS icon test compares
        // it in that order.
        foreach (var (type, size) in IconArt.AppleIconTypes)
        {
            apple.Add((type, size, IconArt.Rgba(size)));
        }
        using var icns = File.Create(Path.Combine(folder, IcnsName));
        IcnsWriter.Write(icns, apple);
    }
}
