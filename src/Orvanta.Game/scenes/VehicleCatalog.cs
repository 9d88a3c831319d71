using Orvanta.Engine.Rendering;

namespace Orvanta.Game.Scenes;

/// <summary>The vehicles of the showroom, by vehicle number. Number 2 flies the sky world.</summary>
public static class VehicleCatalog
{
    public const int SkyVehicle = 2;

    public static IReadOnlyList<VehicleDesign> Vehicles { get; } =
    [
        new("Comet", "Vehicle0", Color.FromHex(0xF2F5FF), 20f, 5f, 1f, 1.0f, 0.42f),
        new("Kestrel", "Vehicle1", Color.FromHex(0x7FE3C4), 19f, 5.2f, 0.95f, 1.1f, 0.40f),
        new("Skylark", "Vehicle2", Color.FromHex(0xFFD36E), 19.5f, 5f, 0.98f, 1.05f, 0.44f),
        new("Hornet", "Vehicle3", Color.FromHex(0xFF8A5B), 21f, 5.4f, 1.05f, 0.95f, 0.40f),
        new("Saucer", "Vehicle4", Color.FromHex(0xB79CFF), 20f, 4.8f, 1f, 0.9f, 0.42f),
        new("Paperwing", "Vehicle5", Color.FromHex(0xE8F1F2), 18.5f, 4.9f, 0.92f, 1.0f, 0.36f),
    ];
}
