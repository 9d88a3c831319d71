/*
 * Runs a menu scene whose lasting state sits in LocalPrefs and whose panels are scene objects
 * switched on and off. OnFirstFrame restores the sound and vehicle choice, starts two timed
 * routines and fills spawnedPlayerVehicles with hidden copies of the gallery models. Three seconds
 * later OpenShowroom swaps the entrance for the gallery, and SpawnCar shows the model at
 * vehicleIndex. The arrow and buy methods change the index or the stored keys and then call
 * SpawnCar, which rebuilds the view from them. The coin text needs no such call, since OnFrame
 * polls the stored balance.
 */
using System.Globalization;
using Orvanta.Engine.Audio;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Storage;
using Orvanta.Engine.Timing;
using Orvanta.Engine.UI;

namespace Orvanta.Game.World.Showroom;

/// <summary>
/// The gallery and options menu: its own coin balance ("PlayerCoins"), a vehicle gallery with
/// ownership and selection keys of its own, sound, graphics quality, and scene and mode choice.
/// Nothing outside it reads its keys.
/// </summary>
public class QRN_PlayerMenuHandler : Behaviour
{
    public const string PlayerCoinsKey = "PlayerCoins";
    public const string SelectedVehicleIndexKey = "SelectedVehicleIndex";
    /// <summary>
    /// Prefix of the ownership keys: the vehicle's index is appended, so vehicle 3 is stored under
    /// OwnedCarIndex3.
    /// </summary>
    public const string OwnedCarIndexKey = "OwnedCarIndex";
    public const string UnlockPrefKey = "unlockPref";
    /// <summary>
    /// Holds 0 for sound on and any other value for muted, so it is a mute flag and not a loudness.
    /// </summary>
    public const string PlayerVolumeKey = "PlayerVolume";
    public const string SceneIndexKey = "SceneIndex";
    public const string ModeIndexKey = "ModeIndex";
    public const string CounterSuffix = "/9";
    public const string EarnPrefix = "You have to earn ";
    public const int RewardCoins = 1500;

    private static QRN_PlayerMenuHandler? s_instance;

    public SceneObject? backgroundMenu;
    public SceneObject? entranceMenu;
    public SceneObject? optionsMenu;
    public SceneObject? gameTypeMenu;
    public SceneObject? selectVehicleMenu;
    public SceneObject? showroom;
    public SceneObject? freeRideStagesMenu;
    public SceneObject? parkingStagesMenu;
    public SceneObject? getCoinsMenu;
    public SceneObject? loadingMenu;
    public SceneObject? notEnoughCoins;
    public SceneObject? dailyRewardMenu;
    public SceneObject? coin_Bar;
    public SceneObject? mainCam;
    public SceneObject? HRCanvas;
    public SceneObject? platForm;
    public SceneObject? showroomCamera;
    public SceneObject? spawnTransform;
    public Text? coinsText;
    public Text? priceText;
    public Text? carIndex;
    public Text? carName;
    public SceneObject? selectButton;
    public SceneObject? cantSelectThisVehicle;
    public SceneObject? buyThisVehicle;
    public Image? soundSprite;
    public string? soundsONSprite;
    public string? soundsOFFSprite;
    public bool optionsMenuOn;
    public bool graphicsMenuOn;
    public bool showroomMenuOn;
    public bool soundsOn;
    public bool _loadingBar;
    public GameType _gameType;
    public int vehicleIndex;
    public List<SceneObject> spawnedPlayerVehicles = [];
    public float speed = 1f;

    private QRN_PlayerVehicles? _vehicles;
    /// <summary>
    /// The last balance written to coinsText, kept so that the label is set only on a change. It
    /// starts empty, which no number matches, so the first check writes.
    /// </summary>
    private string _shownCoins = string.Empty;

    /// <summary>The scene's handler, found on first use.</summary>
    public static QRN_PlayerMenuHandler? Instance =>
        s_instance != null ? s_instance : s_instance = Runtime.Current?.Scenes.FindFirst<QRN_PlayerMenuHandler>(includeInactive: true);

    /// <summary>The last quality level chosen (0 low, 1 medium, 2 high).</summary>
    public int QualityLevel { get; private set; } = 2;

    public int VehicleCount => _vehicles?.vehicles.Length ?? 0;

    protected override void OnFirstFrame()
    {
        LocalPrefs.SetInt(UnlockPrefKey, 0);
        StartRoutine(LoadingBar());
        // This routine waits before it touches anything, so the vehicle copies made further down
        // exist by the time it calls SpawnCar.
        StartRoutine(OpenShowroom());
        GameTime.RequestedFrameRate = 50;
        vehicleIndex = LocalPrefs.GetInt(SelectedVehicleIndexKey, 0);
        ShowIndex();
        if (!LocalPrefs.HasKey(PlayerCoinsKey))
        {
            LocalPrefs.SetInt(PlayerCoinsKey, 0);
        }
        // With no stored choice the flag is set directly and SetSound is not called, so the master
        // volume and the icon keep the state they had.
        if (!LocalPrefs.HasKey(PlayerVolumeKey))
        {
            LocalPrefs.SetInt(PlayerVolumeKey, 0);
            soundsOn = true;
        }
        else if (LocalPrefs.GetInt(PlayerVolumeKey, 0) != 0)
        {
            SetSound(false);
        }
        else
        {
            SetSound(true);
        }
        _vehicles = QRN_PlayerVehicles.Load();
        // Without the asset the gallery stays empty: VehicleCount is 0 and Entry returns null.
        if (_vehicles == null)
        {
            return;
        }
        foreach (var entry in _vehicles.vehicles)
        {
            if (entry.vehicle == null)
            {
                continue;
            }
            var at = spawnTransform != null ? spawnTransform.Transform.Position : Transform.Position;
            // Gallery models carry no controller to switch off, so they are placed as they are.
            var copy = SceneObject.Copy(entry.vehicle, at, spawnTransform);
            // Copies start hidden; SpawnCar later activates the one in view.
            copy.SetActive(false);
            spawnedPlayerVehicles.Add(copy);
        }
    }

    protected override void OnDestroyed()
    {
        // Only the handler that Instance refers to clears the field; the next read of Instance
        // then searches the scene again.
        if (s_instance == this)
        {
            s_instance = null;
        }
    }

    private IEnumerator<Wait> LoadingBar()
    {
        _loadingBar = true;
        yield return Wait.ForSeconds(3f);
        _loadingBar = false;
    }

    private IEnumerator<Wait> OpenShowroom()
    {
        yield return Wait.ForSeconds(3f);
        HRCanvas?.SetActive(false);
        mainCam?.SetActive(false);
        platForm?.SetActive(false);
        entranceMenu?.SetActive(false);
        showroomCamera?.SetActive(true);
        selectVehicleMenu?.SetActive(true);
        coin_Bar?.SetActive(true);
        // This is a toggle: it calls SpawnCar only when showroomMenuOn was false before.
        ShowroomMenu();
    }

    protected override void OnFrame()
    {
        if (coinsText == null)
        {
            return;
        }
        var coins = LocalPrefs.GetInt(PlayerCoinsKey, 0).ToString(CultureInfo.InvariantCulture);
        if (coins != _shownCoins)
        {
            _shownCoins = coins;
            coinsText.Content = coins;
        }
    }

    public void EnableMenu(SceneObject panel)
    {
        // Closing comes before opening because the requested panel may itself be in this list.
        foreach (var menu in new[] { entranceMenu, optionsMenu, gameTypeMenu, selectVehicleMenu, freeRideStagesMenu, parkingStagesMenu, getCoinsMenu, loadingMenu, dailyRewardMenu })
        {
            menu?.SetActive(false);
        }
        panel.SetActive(true);
    }

    /// <summary>
    /// Options and graphics exclude each other: opening one clears the other's flag, while closing
    /// one leaves the other's flag alone.
    /// </summary>
    public void OptionsMenu()
    {
        optionsMenuOn = !optionsMenuOn;
        if (optionsMenuOn)
        {
            graphicsMenuOn = false;
        }
        optionsMenu?.SetActive(optionsMenuOn);
    }

    public void GraphicsMenu()
    {
        graphicsMenuOn = !graphicsMenuOn;
        if (graphicsMenuOn)
        {
            optionsMenuOn = false;
            optionsMenu?.SetActive(false);
        }
    }

    public void LowGraphics() => QualityLevel = 0;

    public void MedGraphics() => QualityLevel = 1;

    public void HighGraphics() => QualityLevel = 2;

    public void EnableBackground() => backgroundMenu?.SetActive(true);

    public void DisableBackground() => backgroundMenu?.SetActive(false);

    /// <summary>
    /// Toggles, despite the name: a stored non-zero value becomes 0 and the sound comes on, and a 0
    /// becomes 1 and mutes.
    /// </summary>
    public void EnableSound()
    {
        if (LocalPrefs.GetInt(PlayerVolumeKey, 0) != 0)
        {
            LocalPrefs.SetInt(PlayerVolumeKey, 0);
            SetSound(true);
        }
        else
        {
            LocalPrefs.SetInt(PlayerVolumeKey, 1);
            SetSound(false);
        }
    }

    private void SetSound(bool on)
    {
        SoundSettings.MasterVolume = on ? 1f : 0f;
        if (soundSprite != null)
        {
            soundSprite.SpriteName = on ? soundsONSprite : soundsOFFSprite;
        }
        soundsOn = on;
    }

    public void ShowroomMenu()
    {
        showroomMenuOn = !showroomMenuOn;
        if (showroomMenuOn)
        {
            SpawnCar();
        }
    }

    /// <summary>
    /// Sets the panel as for an owned vehicle first, then replaces that with the buy state if the
    /// entry is neither unlocked nor marked by a key. An index with no entry keeps the select
    /// button and gets an empty name.
    /// </summary>
    public void SpawnCar()
    {
        for (var i = 0; i < spawnedPlayerVehicles.Count; i++)
        {
            spawnedPlayerVehicles[i].SetActive(i == vehicleIndex);
        }
        buyThisVehicle?.SetActive(false);
        cantSelectThisVehicle?.SetActive(false);
        selectButton?.SetActive(true);
        var entry = Entry(vehicleIndex);
        if (carName != null)
        {
            carName.Content = entry?.vehicle?.Name.ToUpperInvariant() ?? string.Empty;
        }
        // The presence of the key marks ownership; its value is not read.
        if (entry != null && !LocalPrefs.HasKey(OwnedCarIndexKey + vehicleIndex.ToString(CultureInfo.InvariantCulture)) && !entry.unlocked)
        {
            buyThisVehicle?.SetActive(true);
            selectButton?.SetActive(false);
            if (priceText != null)
            {
                priceText.Content = entry.price.ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    public void SelectCar() => LocalPrefs.SetInt(SelectedVehicleIndexKey, vehicleIndex);

    public void SelectScene(string sceneName) => LocalPrefs.SetString(SceneIndexKey, sceneName);

    public void SelectMode(int mode)
    {
        // The number is stored whatever it is, but _gameType follows only for 0 to 2, the values
        // GameType defines: 7 is saved and leaves _gameType unchanged.
        LocalPrefs.SetInt(ModeIndexKey, mode);
        if (mode is >= 0 and <= 2)
        {
            _gameType = (GameType)mode;
        }
    }

    public void StartScene(string sceneName) => Runtime.Require().Scenes.Load(sceneName);

    public void EarnVirtualItem(bool successful)
    {
        if (successful)
        {
            LocalPrefs.SetInt(PlayerCoinsKey, LocalPrefs.GetInt(PlayerCoinsKey, 0) + RewardCoins);
        }
    }

    public void positiveCarIndex()
    {
        // With 9 vehicles index 8 goes on to 0; with an empty list 0 + 1 >= 0 holds, so the index
        // stays 0.
        vehicleIndex = vehicleIndex + 1 >= VehicleCount ? 0 : vehicleIndex + 1;
        ShowIndex();
        SpawnCar();
    }

    public void negativeCarIndex()
    {
        // Going back from 0 lands on the last index, 8 with 9 vehicles; Math.Max keeps an empty
        // list at 0 instead of -1.
        vehicleIndex = vehicleIndex - 1 < 0 ? Math.Max(0, VehicleCount - 1) : vehicleIndex - 1;
        ShowIndex();
        SpawnCar();
    }

    public void BuyVehicle()
    {
        var entry = Entry(vehicleIndex);
        if (entry == null)
        {
            return;
        }
        var price = entry.price;
        var coins = LocalPrefs.GetInt(PlayerCoinsKey, 0);
        if (price <= coins)
        {
            notEnoughCoins?.SetActive(false);
            // The key has to be written before SpawnCar runs, because SpawnCar looks for it when
            // it swaps the buy button for the select button.
            LocalPrefs.SetInt(OwnedCarIndexKey + vehicleIndex.ToString(CultureInfo.InvariantCulture), 1);
            LocalPrefs.SetInt(UnlockPrefKey, vehicleIndex);
            // The balance is whole coins, so the cast drops any fraction of the price: 2000 coins
            // less a price of 1500 leaves 500.
            LocalPrefs.SetInt(PlayerCoinsKey, coins - (int)price);
            SpawnCar();
            return;
        }
        if (notEnoughCoins != null)
        {
            notEnoughCoins.SetActive(true);
            var text = notEnoughCoins.GetComponentInChildren<Text>();
            if (text != null)
            {
                // Shows the shortfall, not the price: a price of 2000 against 1500 coins asks for
                // 500 more.
                text.Content = EarnPrefix + (price - coins).ToString(CultureInfo.InvariantCulture) + " tokens more to buy this vehicle.";
            }
        }
    }

    public void Exit() => Runtime.Require().Application.Quit();

    /// <summary>
    /// Covers a missing asset and a stored index outside the list; callers take null as no vehicle.
    /// </summary>
    private QRN_PlayerVehicle? Entry(int index) =>
        _vehicles != null && index >= 0 && index < _vehicles.vehicles.Length ? _vehicles.vehicles[index] : null;

    private void ShowIndex()
    {
        if (carIndex != null)
        {
            // The index counts from zero and is shown from one, so 0 reads 1/9. The total is the
            // fixed suffix, not VehicleCount.
            carIndex.Content = (vehicleIndex + 1).ToString(CultureInfo.InvariantCulture) + CounterSuffix;
        }
    }
}
