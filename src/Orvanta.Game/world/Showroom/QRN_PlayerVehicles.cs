using Orvanta.Engine.Content;

namespace Orvanta.Game.World.Showroom;

/// <summary>The gallery's vehicle list, a shipped asset loaded by its resource name and kept once loaded.</summary>
public sealed class QRN_PlayerVehicles
{
    public const string ResourceName = "QRN_PlayerVehicles";

    public QRN_PlayerVehicle[] vehicles = [];

    /// <summary>The asset (the library keeps it once loaded); null when the game ships none.</summary>
    public static QRN_PlayerVehicles? Load() => Assets.Load<QRN_PlayerVehicles>(ResourceName);
}
