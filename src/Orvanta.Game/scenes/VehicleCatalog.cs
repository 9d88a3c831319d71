using Orvanta.Engine.Rendering;

namespace Orvanta.Game.Scenes;

/// <summary>
/// The vehicles of the showroom, by vehicle number. Number 2 flies the sky world. Sizes are in
/// world units: a vehicle is about a hundred pixels long on a 1280×720 window.
/// </summary>
public static class VehicleCatalog
{
    public const int SkyVehicle = 2;

    public static IReadOnlyList<VehicleDesign> Vehicles { get; } =
    [
        new("Comet", "Vehicle0", Color.FromHex(0xF2F5FF), 20f, 5f, 1f, 1.45f, 0.61f),
        new("Kestrel", "Vehicle1", Color.FromHex(0x7FE3C4), 19f, 5.2f, 0.95f, 1.59f, 0.58f),
        new("Skylark", "Vehicle2", Color.FromHex(0xFFD36E), 19.5f, 5f, 0.98f, 1.52f, 0.64f),
        new("Hornet", "Vehicle3", Color.FromHex(0xFF8A5B), 21f, 5.4f, 1.05f, 1.38f, 0.58f),
        new("Saucer", "Vehicle4", Color.FromHex(0xB79CFF), 20f, 4.8f, 1f, 1.3f, 0.61f),
        new("Paperwing", "Vehicle5", Color.FromHex(0xE8F1F2), 18.5f, 4.9f, 0.92f, 1.45f, 0.52f),
    ];
}
