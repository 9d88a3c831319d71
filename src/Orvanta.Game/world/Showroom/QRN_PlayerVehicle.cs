using Orvanta.Engine.Objects;

namespace Orvanta.Game.World.Showroom;

/// <summary>One vehicle of the gallery: its model, its price in coins, and whether it is free from the start.</summary>
public sealed class QRN_PlayerVehicle
{
    public SceneObject? vehicle;
    public float price;
    public bool unlocked;
}
