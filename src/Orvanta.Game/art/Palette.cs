using Orvanta.Engine.Rendering;

namespace Orvanta.Game.Art;

/// <summary>
/// The one palette of the game: a deep indigo-to-teal cave lit from the front, a blue sky
/// with soft clouds, warm amber coins, bright outlined vehicles and red-orange danger.
/// </summary>
public static class Palette
{
    public static readonly Color32 Outline = Color32.FromHex(0x120E26);

    public static readonly Color32 CaveVoid = Color32.FromHex(0x0D0A24);
    public static readonly Color32 CaveDeep = Color32.FromHex(0x1A1442);
    public static readonly Color32 CaveIndigo = Color32.FromHex(0x2B2470);
    public static readonly Color32 CaveViolet = Color32.FromHex(0x3D3590);
    public static readonly Color32 CaveTeal = Color32.FromHex(0x1E6E7C);
    public static readonly Color32 CaveGlow = Color32.FromHex(0x44C2B4);
    public static readonly Color32 RockDark = Color32.FromHex(0x231C4F);
    public static readonly Color32 RockMid = Color32.FromHex(0x3A3078);
    public static readonly Color32 RockLight = Color32.FromHex(0x5A4FA6);
    public static readonly Color32 RockRim = Color32.FromHex(0x7FE0D0);
    /// <summary>The plain rock deep in a wall, where the surface art ends.</summary>
    public static readonly Color32 RockBody = Color32.FromHex(0x1D1840);
    public static readonly Color32 Crystal = Color32.FromHex(0x6FF2E0);

    public static readonly Color32 SkyTop = Color32.FromHex(0x3C8DDB);
    public static readonly Color32 SkyBottom = Color32.FromHex(0xBDE4FF);
    public static readonly Color32 SkyHaze = Color32.FromHex(0x8CC8F5);
    public static readonly Color32 CloudWhite = Color32.FromHex(0xFBFDFF);
    public static readonly Color32 CloudShade = Color32.FromHex(0xC8D5F0);
    public static readonly Color32 CloudDeep = Color32.FromHex(0x9AA9D8);
    /// <summary>The soft edge of a cloud bank and its plain inside.</summary>
    public static readonly Color32 CloudRim = Color32.FromHex(0x9FB2DE);
    public static readonly Color32 CloudBody = Color32.FromHex(0xDCE6F8);
    public static readonly Color32 Sun = Color32.FromHex(0xFFF1B8);

    public static readonly Color32 CoinGold = Color32.FromHex(0xFFC23D);
    public static readonly Color32 CoinDark = Color32.FromHex(0xD9831A);
    public static readonly Color32 CoinLight = Color32.FromHex(0xFFEBA3);
    public static readonly Color32 Glint = Color32.FromHex(0xFFFFFF);

    public static readonly Color32 Danger = Color32.FromHex(0xFF4A2A);
    public static readonly Color32 DangerDark = Color32.FromHex(0xA8231A);
    public static readonly Color32 DangerGlow = Color32.FromHex(0xFF9A3C);

    public static readonly Color32 FlameCore = Color32.FromHex(0xFFF6D0);
    public static readonly Color32 FlameHot = Color32.FromHex(0xFFB347);
    public static readonly Color32 FlameOuter = Color32.FromHex(0xFF5A2A);

    public static readonly Color32 Boost = Color32.FromHex(0x39F0FF);
    public static readonly Color32 BoostDark = Color32.FromHex(0x1478C8);

    public static readonly Color32 PanelFill = Color32.FromHex(0x211A4E, 235);
    public static readonly Color32 PanelEdge = Color32.FromHex(0x5A4FA6);
    public static readonly Color32 ButtonFill = Color32.FromHex(0xFFB52E);
    public static readonly Color32 ButtonShade = Color32.FromHex(0xD97C12);
    public static readonly Color32 Text = Color32.FromHex(0xFFFFFF);
    public static readonly Color32 IconInk = Color32.FromHex(0xFFFFFF);

    private static readonly Color32[] s_vehicles =
    [
        Color32.FromHex(0xEAF3FF),
        Color32.FromHex(0xFFD23F),
        Color32.FromHex(0x4FE07A),
        Color32.FromHex(0xA66BFF),
        Color32.FromHex(0xFF78D6),
        Color32.FromHex(0xF8F8F2),
    ];

    public static int VehicleCount => s_vehicles.Length;

    /// <summary>Main body colour of the vehicle at <paramref name="index"/>.</summary>
    public static Color32 Vehicle(int index) => s_vehicles[index];
}
