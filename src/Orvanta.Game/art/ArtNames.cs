namespace Orvanta.Game.Art;

/// <summary>The names of every picture in <see cref="ArtLibrary"/>.</summary>
public static class ArtNames
{
    public const int VehicleCount = 8;

    /// <summary>The vehicle flying the open sky instead of the cave.</summary>
    public const int SkyVehicleIndex = 2;

    /// <summary>Widths of the ceiling and floor pieces in pixels, by width; every variant uses one of them.</summary>
    public static readonly IReadOnlyList<int> PieceWidths = [256, 384, 512];

    /// <summary>Flat pieces come first, then pieces that climb by <see cref="PieceRise"/> over their width.</summary>
    public const int PieceVariants = 6;

    /// <summary>Scale of every ceiling and floor picture.</summary>
    public const float PiecePixelsPerUnit = 128f;

    public const int PieceHeight = 288;

    /// <summary>Where a piece's surface meets its left neighbour: pixels from the piece's open side.</summary>
    public const int PieceJoint = 72;

    /// <summary>How much deeper the right joint of a climbing piece lies than its left one, in pixels.</summary>
    public const int PieceRise = 64;

    public static int PieceWidth(int variant) => PieceWidths[variant % PieceWidths.Count];

    /// <summary>Depth of the right joint below the left one: 0 for a flat piece.</summary>
    public static int PieceRiseOf(int variant) => variant >= PieceWidths.Count ? PieceRise : 0;

    public const string Stalactite = "Stalactite";
    public const string Stalagmite = "Stalagmite";
    public const string CloudPenguin = "CloudPenguin";
    public const string Albatross = "Albatross0";
    public const string AlbatrossGlide = "Albatross1";

    public const string DragonFlap = "DragonFlap";
    public const string DragonFlame = "DragonFlame";
    public const string Propeller = "Propeller";
    public const string Rotor = "Rotor";

    public const string Shadow = "Shadow";
    public const string Water = "Water";
    public const string CloudBank = "CloudBank";
    public const string CaveMotes = "CaveMotes";
    public const string ShowroomMotes = "ShowroomMotes";
    public const string Stage = "ShowroomStage";
    public const string Turntable = "Turntable";

    public const string Coin = "Coin";

    /// <summary>The name of a hazard's or coin's picture in the colour-blind-safe palette.</summary>
    public static string SafeVariant(string name) => name + "~safe";
    public const string CoinGlint1 = "CoinGlint1";
    public const string CoinGlint2 = "CoinGlint2";
    public const string SpeedBonus = "SpeedBonus";

    public const string CaveBackFar = "CaveBackFar";
    public const string CaveBackMid = "CaveBackMid";
    public const string SkyBackFar = "SkyBackFar";
    public const string SkyBackMid = "SkyBackMid";

    public const string ExplosionParticle = "ExplosionParticle";
    public const string SmokeParticle = "SmokeParticle";
    public const string Spark = "Spark";
    public const string ThrustFlame = "ThrustFlame";

    public const string Panel = "UiPanel";
    public const string Button = "UiButton";
    public const string ButtonPressed = "UiButtonPressed";
    public const string RoundButton = "UiRoundButton";
    public const string IconPlay = "IconPlay";
    public const string IconPause = "IconPause";
    public const string IconRetry = "IconRetry";
    public const string IconSettings = "IconSettings";
    public const string IconMusic = "IconMusic";
    public const string IconMusicOff = "IconMusicOff";
    public const string IconSound = "IconSound";
    public const string IconSoundOff = "IconSoundOff";
    public const string IconTrophy = "IconTrophy";
    public const string IconCoin = "IconCoin";
    public const string IconClose = "IconClose";
    public const string IconHome = "IconHome";

    /// <summary>Corner radius of <see cref="Panel"/> and <see cref="Button"/> in pixels, for nine-slice drawing.</summary>
    public const int PanelCorner = 36;

    public static string Vehicle(int index) => "Vehicle" + index;

    /// <summary>The countries with a flag of their own, by lower-case two-letter code.</summary>
    public static readonly IReadOnlyList<string> FlagCountries = ["de", "at", "nl", "ru", "hu", "pl", "ua", "es", "fr", "it", "ie", "be", "mx", "se", "dk", "fi", "no", "ch", "jp", "kr", "cn", "tr", "pt", "br", "in", "ar", "ca", "cz", "gr", "us", "gb", "au"];

    /// <summary>The flag drawn for a country that has none of its own, or for no country.</summary>
    public const string NeutralFlag = "flags/unknown";

    /// <summary>A country's flag: "flags/" and the lower-case two-letter code.</summary>
    public static string Flag(string countryCode) => "flags/" + countryCode.ToLowerInvariant();

    public static string CaveCeiling(int variant) => "CaveCeiling" + variant;

    public static string CaveFloor(int variant) => "CaveFloor" + variant;

    public static string SkyCeiling(int variant) => "SkyCeiling" + variant;

    public static string SkyFloor(int variant) => "SkyFloor" + variant;
}
