using Orvanta.Engine.Rendering;
using Orvanta.Game.Art;

namespace Orvanta.Desktop.Tests.Packaging;

/// <summary>Writes the icon files the builds ship from the icon art: a 256-pixel PNG and a Windows icon with every size.</summary>
public static class IconFiles
{
    public const string PngName = "orvanta.png";
    public const string IcoName = "orvanta.ico";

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
        using var ico = File.Create(Path.Combine(folder, IcoName));
        IcoWriter.Write(ico, pictures);
    }
}
