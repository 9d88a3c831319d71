using System.Numerics;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Rendering;
using Orvanta.Engine.UI;
using Orvanta.Game.Ads;
using Orvanta.Game.Art;
using Orvanta.Game.Core.Flow;
using Orvanta.Game.Core.Interface;
using Orvanta.Platform.Ads;
using static Orvanta.Game.Scenes.InterfaceWidgets;

namespace Orvanta.Game.Scenes;

/// <summary>
/// The game's own ads: the cards the desktop ad network fills with (a vehicle in the showroom,
/// the boards, the sky world), drawn in the game's palette, the adapter's placements, and the
/// rewarded-video offer on the home screen.
/// </summary>
public static class HouseAds
{
    public const string BannerPlacement = "orvanta-game-over-banner";
    public const string InterstitialPlacement = "orvanta-game-over-card";
    public const string RewardPlacement = "orvanta-coins-video";
    public const string OfferName = "RewardVideoOffer";
    public const string OfferButtonName = "RewardVideoButton";

    public static readonly AdStyle Style = new()
    {
        Card = Ink,
        Shade = Color.FromHex(0x05040F, 0.78f),
        Button = Teal,
        SecondaryButton = Slate,
        Text = Paper,
        MutedText = Muted,
        Highlight = Amber,
        PictureBackdrop = Color.FromHex(0x2A2260),
        CornerRadius = CardRadius,
        ButtonRadius = ButtonRadius,
    };

    /// <summary>Gives the network the game's cards and look, once per world.</summary>
    public static void Install(AdNetwork network)
    {
        if (network.Catalogue.Count > 0)
        {
            return;
        }
        network.Style = Style;
        network.SetCatalogue(Catalogue());
    }

    public static IReadOnlyList<AdCreative> Catalogue() =>
    [
        new("showroom", "THE DRAGON AWAITS", "Flap through the cave on wings of fire.", "OPEN THE SHOWROOM",
            ArtNames.Vehicle(6), Aspect(ArtNames.Vehicle(6))) { Open = OpenShowroom },
        new("boards", "CLIMB THE BOARDS", "Fly farther and climb the weekly board.", string.Empty,
            ArtNames.IconTrophy, Aspect(ArtNames.IconTrophy)),
        new("sky", "FLY THE OPEN SKY", "Clouds, penguins and the sea below.", "SEE THE SKYLARK",
            ArtNames.Vehicle(ArtNames.SkyVehicleIndex), Aspect(ArtNames.Vehicle(ArtNames.SkyVehicleIndex)))
        {
            Open = OpenShowroom,
            Backdrop = Color.FromHex(0x7CC4F5),
        },
    ];

    /// <summary>The adapter of this scene; only the first one of a session stays.</summary>
    public static void BuildAdapter()
    {
        var adapter = new SceneObject("AudienceNetworkHandler").AddComponent<AudienceNetworkHandler>();
        adapter._banner_Id_Android = BannerPlacement;
        adapter._interstitial_Id_Android = InterstitialPlacement;
        adapter._rewardVideo_Id_Android = RewardPlacement;
    }

    /// <summary>The ad manager's template, every kind of ad on the one network.</summary>
    public static SceneObject AdManagerTemplate()
    {
        var template = SceneObject.CreateTemplate("AdManager");
        var manager = template.AddComponent<AdManager>();
        manager.adSDK_Banner = AdSDK.Facebook;
        manager.adSDK_Interstitial = AdSDK.Facebook;
        manager.adSDK_Reward = AdSDK.Facebook;
        template.AddComponent<AdBreaks>();
        return template;
    }

    /// <summary>The offer card on the home screen's left, below the vehicle waiting at the start.</summary>
    public static void BuildOffer(OrvantaGUIManager gui)
    {
        var home = gui.SceneObject.FindChild("Canvas/" + GameInterface.HomePanelName);
        if (home is null)
        {
            return;
        }
        var holder = Layer(home, OfferName);
        var offer = holder.AddComponent<RewardVideoOffer>();
        var topLeft = Vector2.Zero;
        var button = Button(holder, OfferButtonName, string.Empty, 34f, topLeft, topLeft, new Vector2(40f, 630f), new Vector2(400f, 250f), Slate, offer.Watch);
        button.SceneObject.AddComponent<PanelGroup>();
        CoinPicture(button.SceneObject, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 22f), new Vector2(72f, 72f));
        offer.Caption = Label(button.SceneObject, "Label", string.Empty, 32f, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(370f, 140f), bold: true);
        offer.OfferButton = button.SceneObject;
        offer.CoinsDisplay = gui.HomeTotalCoinsDisplay;
    }

    private static void OpenShowroom() => LoadingSceneManager.LoadScene(ShowroomScene.Name);

    private static float Aspect(string art) =>
        ArtLibrary.Shared.TryGet(art, out var sprite) && sprite.Region.Height > 0f ? sprite.Region.Width / sprite.Region.Height : 1f;
}
