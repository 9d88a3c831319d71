/*
 * Exercises the vehicle showroom and the gallery opened from it, through their buttons where these
 * are shown and by direct calls where they are not. Open loads the showroom scene on a headless
 * host, and Click presses a button and steps a frame so that the result can be read from texts and
 * stored preferences. Each test has its own data folder, which outlives the host, and this lets
 * one test start a second host on it and check that a purchase lasts. The showroom and the gallery
 * each have their own coin key.
 */
using System.Numerics;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Storage;
using Orvanta.Engine.UI;
using Orvanta.Game.Core;
using Orvanta.Game.Core.Interface;
using Orvanta.Game.Scenes;
using Orvanta.Game.World.Showroom;

namespace Orvanta.Game.Tests.Showroom;

public sealed class ShowroomTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the unique name keeps stored coins and
    /// purchases from leaking between tests.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "orvanta-showroom-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Not readonly, because the restart test disposes it and puts a second host in its place;
    /// Dispose then ends whichever is current.
    /// </summary>
    private HeadlessHost _host;

    public ShowroomTests()
    {
        Directory.CreateDirectory(_folder);
        _host = new HeadlessHost(new RuntimeOptions { DataFolder = _folder, Seed = 1 });
    }

    public void Dispose()
    {
        // The host works in this folder, so it has to end before the folder is deleted.
        _host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Read through the field on each use, so the helpers follow the new host after a restart.
    /// </summary>
    private Runtime Runtime => _host.Runtime;

    private SelectorManager Open(int? coins = null)
    {
        GameControls.Bind(Runtime);
        GameScenes.Register(Runtime.Scenes, Runtime.Assets);
        // Null leaves the stored balance alone, which the restart test needs for its second Open.
        if (coins is { } total)
        {
            Runtime.Preferences.SetInt(SingleHighScoreManager.TotalCoinsKey, total);
        }
        Runtime.Scenes.LoadNow(ShowroomScene.Name);
        _host.StepFrames(2);
        return Runtime.Scenes.FindFirst<SelectorManager>()!;
    }

    private string Text(string name) => Runtime.Scenes.FindObject(name)!.GetComponent<Text>()!.Content;

    private bool Shown(string name) => Runtime.Scenes.FindObject(name) != null;

    /// <summary>
    /// Works only on a button that FindObject returns, the same test that Shown makes. Actions
    /// whose button is hidden are therefore called on the selector directly.
    /// </summary>
    private void Click(string name)
    {
        Runtime.Scenes.FindObject(name)!.GetComponent<Button>()!.Press();
        _host.StepFrames(1);
    }

    [Fact]
    public void TheFreeVehicleStandsInFrontOwnedOnAFreshStart()
    {
        var selector = Open();

        Assert.Equal(ShowroomScene.FirstVehicleSlot, selector.IndexSelected);
        Assert.Equal(0, selector.current!.itemIndex);
        Assert.False(selector.isLocked());
        Assert.True(Shown("ButtonSelect"));
        Assert.False(Shown("ButtonPurchase"));
        Assert.Equal(string.Empty, Text("Price"));
        // Ownership of the free model is also stored, not just assumed on screen.
        Assert.Equal(1, LocalPrefs.GetInt(ItemsManager.OwnershipKeyOf("Comet")));
    }

    [Fact]
    public void NinetyCoinsDoNotBuyAHundredCoinModel()
    {
        var selector = Open(coins: 90);
        Click("ButtonNext");
        Assert.Equal(100, selector.current!.value);
        Assert.Equal("PRICE: 100", Text("Price"));

        Click("ButtonPurchase");

        Assert.Equal(SelectorManager.NotEnoughCoinsText, Text("ItemData"));
        Assert.True(selector.isLocked());
        // A refused purchase must leave both the stored total and the displayed one at 90.
        Assert.Equal(90, LocalPrefs.GetInt(SingleHighScoreManager.TotalCoinsKey));
        Assert.Equal("90", Text("TotalCoins"));
    }

    [Fact]
    public void BuyingAnOwnedModelSaysSoWhateverTheBalance()
    {
        var selector = Open(coins: 5000);

        // Called directly because the purchase button is not shown for an owned model.
        selector.Purchase();

        Assert.Equal(SelectorManager.AlreadyOwnedText, Text("ItemData"));
        Assert.Equal(5000, LocalPrefs.GetInt(SingleHighScoreManager.TotalCoinsKey));
    }

    [Fact]
    public void TwoHundredFiftyLessAHundredLeavesAHundredFiftyAndTheModelStaysOwnedAfterARestart()
    {
        Open(coins: 250);
        Click("ButtonNext");
        Click("ButtonPurchase");

        Assert.Equal("150", Text("TotalCoins"));
        Assert.Equal(150, LocalPrefs.GetInt(SingleHighScoreManager.TotalCoinsKey));
        Assert.True(Shown("ButtonSelect"));

        _host.Dispose();
        // Same folder, new host: the model and the 150 coins can now come only from what was
        // stored.
        _host = new HeadlessHost(new RuntimeOptions { DataFolder = _folder, Seed = 1 });
        var again = Open();
        Click("ButtonNext");

        Assert.Equal("KESTREL", Text("TextItemSelected"));
        Assert.False(again.isLocked());
        Assert.Equal("150", Text("TotalCoins"));
    }

    [Fact]
    public void ResettingThePurchaseShowsTheSpentCoinsAgainButTheStoredTotalStaysSpent()
    {
        var selector = Open(coins: 250);
        Click("ButtonNext");
        Click("ButtonPurchase");

        selector.ResetPurchase();

        // The reset gives the 100 back on screen only, 150 + 100 = 250, while the stored total
        // stays at 150 and the model stays unlocked.
        Assert.Equal("250", Text("TotalCoins"));
        Assert.Equal(150, LocalPrefs.GetInt(SingleHighScoreManager.TotalCoinsKey));
        Assert.False(selector.isLocked());
    }

    [Fact]
    public void ALockedModelAboveThePlayersLevelSaysFromWhichLevelAndForHowMuch()
    {
        var selector = Open();
        // Set before the click, since moving to the next model is what writes the text. Level 0 is
        // below the level 1 the model asks for.
        selector.GlobalVariables!.Level = 0;

        Click("ButtonNext");

        Assert.Equal(SelectorManager.AvailablePrefix + "1    $100", Text("ItemData"));
    }

    [Theory]
    [InlineData(true, 7, 0)]
    [InlineData(false, 0, 7)]
    public void TheCarouselWrapsRoundAtBothEnds(bool next, int from, int to)
    {
        var selector = Open();
        // Steps forward until the wanted slot is in front. There are eight slots, 0 to 7, so going
        // on from 7 gives 0 and going back from 0 gives 7.
        while (selector.IndexSelected != from)
        {
            selector.Pressed(true);
        }

        selector.Pressed(next);

        Assert.Equal(to, selector.IndexSelected);
    }

    [Fact]
    public void SelectingAnOwnedModelStoresItAndTheNextRunFliesItInItsOwnWorld()
    {
        var selector = Open(coins: 300);
        Click("ButtonNext");
        Click("ButtonPurchase");
        Click("ButtonNext");
        // The second step lands on a model that is not owned, so its select button is hidden and
        // Select is called directly to see the refusal.
        Assert.False(Shown("ButtonSelect"));
        selector.Select();
        Assert.Equal(SelectorManager.UnlockFirstSelectText, Text("ItemData"));

        Click("ButtonPrevious");
        Click("ButtonSelect");

        // The refused model was not stored; this is the index of the one bought, next after the
        // free model's 0.
        Assert.Equal(1, LocalPrefs.GetInt(LevelManager.OwnedVehicleKey));
        Assert.True(Shown("ButtonFly"));
        Assert.False(Shown("CanvasSelector"));
        Click("ButtonFly");
        _host.StepFrames(3);
        var level = LevelManager.Existing!;
        Assert.StartsWith("Kestrel", level.CurrentPlayableCharacters[0].SceneObject.Name, StringComparison.Ordinal);
        // 300 less the 100 paid, unchanged by selecting and flying.
        Assert.Equal(200, LocalPrefs.GetInt(SingleHighScoreManager.TotalCoinsKey));
    }

    [Fact]
    public void TheChosenModelTurnsInFullOnItsRoundTableWhereverTheCarouselHadTurnedIt()
    {
        var selector = Open();
        // A second and a half at 60 degrees a second leaves the front model edge-on.
        _host.StepSeconds(1.5f);
        // The turn shows as a change in X scale. After 1.5 × 60 = 90 degrees it is close to the
        // cosine of 90, which is 0.
        Assert.True(MathF.Abs(selector.current!.Model!.Transform.LocalScale.X) < 0.1f);

        Click("ButtonSelect");

        var shown = Runtime.Scenes.FindFirst<Orvanta.Game.World.Showroom.GameManager>()!.Shown!;
        var table = shown.FindChild("Table")!.Transform;
        var model = shown.GetComponent<ItemsManager>()!.Model!.Transform;
        // Had the carousel's turn carried over, the model would start nearly edge-on here.
        Assert.True(model.LocalScale.X > 0.95f);
        var narrowest = 1f;
        for (var frame = 0; frame < 120; frame++)
        {
            _host.StepFrames(1);
            // Keeps the smallest width seen, so the check after the loop proves that the model did
            // turn while the table and their parent kept their full scale on every frame.
            narrowest = MathF.Min(narrowest, MathF.Abs(model.LocalScale.X));
            Assert.Equal(Vector3.One, table.LocalScale);
            Assert.Equal(Vector3.One, shown.Transform.LocalScale);
        }
        Assert.True(narrowest < 0.5f);
    }

    /// <summary>
    /// With 200 coins, 99 are taken and 101 remain. With 50 nothing is taken, and the message gives
    /// the exact shortfall, 99.5 - 50 = 49.5.
    /// </summary>
    [Theory]
    [InlineData(200, 101, true)]
    [InlineData(50, 50, false)]
    public void AGalleryPriceOfNinetyNineAndAHalfTakesNinetyNineCoins(int coins, int left, bool bought)
    {
        Open();
        LocalPrefs.SetInt(QRN_PlayerMenuHandler.PlayerCoinsKey, coins);
        Click("GalleryButton");
        _host.StepFrames(2);
        var gallery = QRN_PlayerMenuHandler.Instance!;
        Assert.Equal("1/9", gallery.carIndex!.Content);
        gallery.positiveCarIndex();
        Assert.Equal("2/9", gallery.carIndex.Content);

        gallery.BuyVehicle();

        Assert.Equal(left, LocalPrefs.GetInt(QRN_PlayerMenuHandler.PlayerCoinsKey));
        // The counter shows the index plus one, so the vehicle at 2/9 is stored under index 1.
        Assert.Equal(bought, LocalPrefs.HasKey(QRN_PlayerMenuHandler.OwnedCarIndexKey + "1"));
        if (!bought)
        {
            Assert.StartsWith("You have to earn 49.5", gallery.notEnoughCoins!.GetComponentInChildren<Text>()!.Content, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void TheGalleryCounterWrapsAndTheRewardAddsFifteenHundred()
    {
        Open();
        Click("GalleryButton");
        _host.StepFrames(2);
        var gallery = QRN_PlayerMenuHandler.Instance!;

        gallery.negativeCarIndex();
        Assert.Equal("9/9", gallery.carIndex!.Content);
        gallery.positiveCarIndex();
        Assert.Equal("1/9", gallery.carIndex.Content);
        // The reward button is not there during the entrance, so the test has to wait before it
        // can click.
        Assert.False(Shown("GetCoinsButton"));

        // The entrance shows for three seconds, then the vehicles.
        _host.StepSeconds(3.1f);
        Click("GetCoinsButton");
        // The balance was never set in this test, so the reward alone makes up the total.
        Assert.Equal(QRN_PlayerMenuHandler.RewardCoins, LocalPrefs.GetInt(QRN_PlayerMenuHandler.PlayerCoinsKey));
    }
}
