/*
 * Holds the fixed colours that drawing code such as PickupArt and SceneryArt reads by name, so a
 * value changed here shows in each picture built from it. The static initialisers fill the fields
 * once from 0xRRGGBB numbers, and readonly keeps them from being reassigned. Vehicle colours work
 * differently: they sit in a private array that callers reach by index through Vehicle, with
 * VehicleCount as the bound. The safe coin takes its body colours from SafePaletteArt instead, so
 * changing the coin colours here leaves it alone.
 */
using Orvanta.Engine.Rendering;

namespace Orvanta.Game.Art;

/// <summary>
/// The one palette of the game: a deep indigo-to-teal cave lit from the front, a blue sky
/// with soft clouds, warm amber coins, bright outlined vehicles and red-orange danger.
/// </summary>
public static class Palette
{
    /// <summary>
    /// Besides the outlines drawn behind finished shapes, SceneryArt.Shadow uses this colour with
    /// falling alpha, so a change here tints the shadow too.
    /// </summary>
    public static readonly ByteColor Outline = ByteColor.FromHex(0x120E26);

    /// <summary>
    /// SceneryArt.Stage repeats the values of CaveVoid, CaveDeep and CaveIndigo as literals of its
    /// own, so changing them here does not change the stage.
    /// </summary>
    public static readonly ByteColor CaveVoid = ByteColor.FromHex(0x0D0A24);
    public static readonly ByteColor CaveDeep = ByteColor.FromHex(0x1A1442);
    public static readonly ByteColor CaveIndigo = ByteColor.FromHex(0x2B2470);
    public static readonly ByteColor CaveViolet = ByteColor.FromHex(0x3D3590);
    public static readonly ByteColor CaveTeal = ByteColor.FromHex(0x1E6E7C);
    public static readonly ByteColor CaveGlow = ByteColor.FromHex(0x44C2B4);
    public static readonly ByteColor RockDark = ByteColor.FromHex(0x231C4F);
    public static readonly ByteColor RockMid = ByteColor.FromHex(0x3A3078);
    public static readonly ByteColor RockLight = ByteColor.FromHex(0x5A4FA6);
    public static readonly ByteColor RockRim = ByteColor.FromHex(0x7FE0D0);
    /// <summary>The plain rock deep in a wall, where the surface art ends.</summary>
    public static readonly ByteColor RockBody = ByteColor.FromHex(0x1D1840);
    public static readonly ByteColor Crystal = ByteColor.FromHex(0x6FF2E0);

    public static readonly ByteColor SkyTop = ByteColor.FromHex(0x3C8DDB);
    public static readonly ByteColor SkyBottom = ByteColor.FromHex(0xBDE4FF);
    public static readonly ByteColor SkyHaze = ByteColor.FromHex(0x8CC8F5);
    public static readonly ByteColor CloudWhite = ByteColor.FromHex(0xFBFDFF);
    public static readonly ByteColor CloudShade = ByteColor.FromHex(0xC8D5F0);
    public static readonly ByteColor CloudDeep = ByteColor.FromHex(0x9AA9D8);
    /// <summary>The soft edge of a cloud bank and its plain inside.</summary>
    public static readonly ByteColor CloudRim = ByteColor.FromHex(0x9FB2DE);
    public static readonly ByteColor CloudBody = ByteColor.FromHex(0xDCE6F8);
    public static readonly ByteColor Sun = ByteColor.FromHex(0xFFF1B8);

    public static readonly ByteColor CoinGold = ByteColor.FromHex(0xFFC23D);
    public static readonly ByteColor CoinDark = ByteColor.FromHex(0xD9831A);
    public static readonly ByteColor CoinLight = ByteColor.FromHex(0xFFEBA3);
    /// <summary>
    /// PickupArt.Coin uses this for the travelling band and the sparkle under either palette, so it
    /// has to stand out on both amber and blue.
    /// </summary>
    public static readonly ByteColor Glint = ByteColor.FromHex(0xFFFFFF);

    public static readonly ByteColor Danger = ByteColor.FromHex(0xFF4A2A);
    public static readonly ByteColor DangerDark = ByteColor.FromHex(0xA8231A);
    public static readonly ByteColor DangerGlow = ByteColor.FromHex(0xFF9A3C);

    public static readonly ByteColor FlameCore = ByteColor.FromHex(0xFFF6D0);
    public static readonly ByteColor FlameHot = ByteColor.FromHex(0xFFB347);
    public static readonly ByteColor FlameOuter = ByteColor.FromHex(0xFF5A2A);

    public static readonly ByteColor Boost = ByteColor.FromHex(0x39F0FF);
    public static readonly ByteColor BoostDark = ByteColor.FromHex(0x1478C8);

    /// <summary>
    /// The only entry that passes a second value, 235, beside its hex number.
    /// </summary>
    public static readonly ByteColor PanelFill = ByteColor.FromHex(0x211A4E, 235);
    public static readonly ByteColor PanelEdge = ByteColor.FromHex(0x5A4FA6);
    public static readonly ByteColor ButtonFill = ByteColor.FromHex(0xFFB52E);
    public static readonly ByteColor ButtonShade = ByteColor.FromHex(0xD97C12);
    public static readonly ByteColor Text = ByteColor.FromHex(0xFFFFFF);
    public static readonly ByteColor IconInk = ByteColor.FromHex(0xFFFFFF);

    /// <summary>
    /// An entry's position is the index callers pass to Vehicle, so inserting or reordering entries
    /// changes the colour that existing indexes give; appending does not.
    /// </summary>
    private static readonly ByteColor[] s_vehicles =
    [
        ByteColor.FromHex(0xEAF3FF),
        ByteColor.FromHex(0xFFD23F),
        ByteColor.FromHex(0x4FE07A),
        ByteColor.FromHex(0xA66BFF),
        ByteColor.FromHex(0xFF78D6),
        ByteColor.FromHex(0xF8F8F2),
        ByteColor.FromHex(0x3FB86A),
        ByteColor.FromHex(0xFFFDF6),
    ];

    /// <summary>
    /// Valid indexes run from 0 to one less than this, which is 0 to 7 for the eight entries above.
    /// Vehicle does not clamp or wrap, so any other index throws.
    /// </summary>
    public static int VehicleCount => s_vehicles.Length;

    /// <summary>Main body colour of the vehicle at <paramref name="index"/>.</summary>
    public static ByteColor Vehicle(int index) => s_vehicles[index];
}
