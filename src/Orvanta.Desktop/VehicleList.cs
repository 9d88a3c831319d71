using System.Text.Json;
using Orvanta.Game.Scenes;

namespace Orvanta.Desktop;

/// <summary>The showroom's vehicles as one line of JSON: index, name, price and how each one flies.</summary>
public static class VehicleList
{
    public static void Write(TextWriter output)
    {
        var vehicles = VehicleCatalog.Vehicles;
        var rows = new object[vehicles.Count];
        for (var i = 0; i < vehicles.Count; i++)
        {
            var design = vehicles[i];
            rows[i] = new { index = i, name = design.Name, price = design.Price, kind = design.Kind.ToString().ToLowerInvariant() };
        }
        output.WriteLine(JsonSerializer.Serialize(rows));
    }
}
