using Orvanta.Engine.Rendering;
using Orvanta.Game.Core;

namespace Orvanta.Game.Scenes;

/// <summary>
/// The vehicles of the showroom, by vehicle number. Numbers 2 and 7 fly the sky world. Sizes are
/// in world units.
/// </summary>
public static class VehicleCatalog
{
    public const int SkyVehicle = 2;
    public const int DragonVehicle = 6;
    public const int AlbatrossVehicle = 7;

    /// <summary>How much larger than its collider a vehicle is drawn.</summary>
    public const float DrawScale = 1.1f;

    public static IReadOnlyList<VehicleDesign> Vehicles { get; } =
    [
        new("Comet", "Vehicle0", Color.FromHex(0xF2F5FF), 20f, 5f, 1f, 1.2f, 0.48f, 0, VehicleKind.Rocket, false, "The first rocket: steady and forgiving."),
        new("Kestrel", "Vehicle1", Color.FromHex(0x7FE3C4), 19f, 5.2f, 0.95f, 1.25f, 0.5f, 100, VehicleKind.Rocket, false, "A biplane that climbs a touch faster."),
        new("Skylark", "Vehicle2", Color.FromHex(0xFFD36E), 19.5f, 5f, 0.98f, 1.25f, 0.46f, 250, VehicleKind.Rocket, true, "A jet for the open sky above the clouds."),
        new("Hornet", "Vehicle3", Color.FromHex(0xFF8A5B), 21f, 5.4f, 1.05f, 1.1f, 0.55f, 400, VehicleKind.Rocket, false, "A rotor pod: quick to climb, quick to drop."),
        new("Saucer", "Vehicle4", Color.FromHex(0xB79CFF), 20f, 4.8f, 1f, 1.15f, 0.45f, 600, VehicleKind.Rocket, false, "A flying saucer with a gentle float."),
        new("Paperwing", "Vehicle5", Color.FromHex(0xE8F1F2), 18.5f, 4.9f, 0.92f, 1.2f, 0.4f, 800, VehicleKind.Rocket, false, "Folded paper: light, slim and floaty."),
        new("Dragon", "Vehicle6", Color.FromHex(0x3FB86A), 5f, 0f, 1.6f, 1.15f, 0.55f, 1000, VehicleKind.Flapper, false, "Tap to flap. Breathes fire. Mind the floor."),
        new("Albatross", "Vehicle7", Color.FromHex(0xFFFDF6), 8f, 0f, 0f, 1.1f, 0.5f, 1200, VehicleKind.Glider, true, "Glides on the swell: steer left and right."),
    ];

    /// <summary>The vehicle numbers that fly the sky world (its pieces, walls and background).</summary>
    public static List<int> SkyVehicles()
    {
        var sky = new List<int>();
        for (var i = 0; i < Vehicles.Count; i++)
        {
            if (Vehicles[i].Sky)
            {
                sky.Add(i);
            }
        }
        return sky;
    }

    /// <summary>The on-screen controls each vehicle number needs: the sideways-steered ones get the left and right zones.</summary>
    public static List<Controls> ControlSchemes()
    {
        var schemes = new List<Controls>();
        foreach (var vehicle in Vehicles)
        {
            schemes.Add(vehicle.Kind == VehicleKind.Glider ? Controls.LeftRight : Controls.SingleButton);
        }
        return schemes;
    }
}
