/*
 * Assembles the vehicle showroom in code: camera and sound, a layered hall, the carousel, and
 * three interface screens that trade places. Build creates the carousel and its managers first,
 * because the screens bind their buttons to them, then passes the shared objects to the screen
 * builders. Control moves between the selector, the ready-to-fly screen and the gallery by
 * switching objects on and off, so a handler that leaves one screen has to restore what the next
 * one needs. Apart from Build, GalleryVehicles makes the list of models and prices for the
 * gallery.
 */
using System.Globalization;
using System.Numerics;
using Orvanta.Engine.Audio;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Rendering;
using Orvanta.Engine.UI;
using Orvanta.Game.Art;
using Orvanta.Game.Core.Sound;
using Orvanta.Game.World.Scenery;
using Orvanta.Game.World.Showroom;
using static Orvanta.Game.Scenes.InterfaceWidgets;
using ShowroomGameManager = Orvanta.Game.World.Showroom.GameManager;

namespace Orvanta.Game.Scenes;

/// <summary>
/// The showroom: every vehicle on a turning carousel in a lit hall, with the world of the chosen
/// vehicle behind it; buy and select here, or open the gallery and its options.
/// </summary>
public static class ShowroomScene
{
    public const string Name = "Showroom";

    /// <summary>Carousel position 4 is always owned, so the free first vehicle stands there.</summary>
    public const int FirstVehicleSlot = SelectorManager.AlwaysOwnedIndex;

    /// <summary>
    /// These anchors measure x from left to right and y from top to bottom, both 0 to 1. Offsets
    /// follow the same directions, so an element at a right or bottom edge needs a negative offset
    /// to come inward: (-40, 40) at the top right is 40 in from the side and 40 down.
    /// </summary>
    private static readonly Vector2 s_top = new(0.5f, 0f);
    private static readonly Vector2 s_bottom = new(0.5f, 1f);
    private static readonly Vector2 s_topLeft = Vector2.Zero;
    private static readonly Vector2 s_topRight = new(1f, 0f);
    private static readonly Vector2 s_left = new(0f, 0.5f);
    private static readonly Vector2 s_right = new(1f, 0.5f);
    private static readonly Vector2 s_bottomLeft = new(0f, 1f);
    private static readonly Vector2 s_bottomRight = new(1f, 1f);

    /// <summary>The vehicle number standing at a carousel position.</summary>
    public static int VehicleAt(int slot) => ((slot - FirstVehicleSlot) % VehicleCatalog.Vehicles.Count + VehicleCatalog.Vehicles.Count) % VehicleCatalog.Vehicles.Count;

    public static void Build()
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        // Half of 5 gives a view 10 units high, which is the height of the backdrop and stage
        // pictures in BuildHall. At 16:9 the view is about 17.78 wide, and the stage's 17.8 just
        // covers it.
        camera.ViewHalfHeight = 5f;
        camera.BackgroundColor = Color.FromHex(0x0E0B24);
        cameraObject.AddComponent<SoundListener>();
        new SceneObject("SoundManager").AddComponent<SoundManager>();

        BuildHall();

        var carousel = new SceneObject("Carousel");
        carousel.Transform.Position = new Vector3(0f, -1.9f, 0f);
        var editor = carousel.AddComponent<SelectorEditor>();
        editor.MenuCamera = camera;
        editor.Type = SelectorType.Circular;
        editor.Radius = 5.6f;
        editor.DepthLift = 2.3f;
        editor.BackScale = 0.42f;
        for (var slot = 0; slot < VehicleCatalog.Vehicles.Count; slot++)
        {
            // Items are added in slot order, not catalogue order. VehicleAt shifts by the free
            // slot and wraps; the remainder of a negative number is negative in C#, so it adds the
            // count before taking the remainder again. With eight vehicles, slot 0 gives -4, then
            // 4, so vehicle 4 stands there; slot 4 gives vehicle 0 and slot 7 gives vehicle 3.
            editor.Items.Add(Item(carousel, VehicleAt(slot)));
        }

        var stand = new SceneObject("ShowroomManager");
        // The type is the showroom's own GameManager, reached through the alias at the top of the
        // file so that the name cannot be mistaken for another GameManager.
        var manager = stand.AddComponent<ShowroomGameManager>();
        manager.Level = 1;
        manager.TurnTable = true;
        manager.Speed = 6f;
        var spot = new SceneObject("PosInMainScreen");
        spot.Transform.Position = new Vector3(0f, -0.6f, 0f);
        manager.PosInMainScreen = spot;

        var selector = carousel.AddComponent<SelectorManager>();
        selector.GlobalVariables = manager;
        // One more than the zero-based slot: 5 for slot 4, where the free vehicle stands.
        selector.FirstItem = FirstVehicleSlot + 1;
        selector.Onclick = ActionOnCLick.SelectSelected;
        selector.DragSpeed = 0.25f;
        selector.RotationItem = 6f;
        selector.PurchaseSoundFx = SceneArt.Clip(SoundBank.Purchase, 0.7f);

        var ui = new SceneObject("UI");
        var canvas = ui.CreateChild("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UIRect>().Stretch();
        // This layer is created empty before either screen is filled, because the two refer to
        // each other: CHANGE on the main screen shows this layer, and SELECT on this layer shows
        // the main screen. BuildMainScreen therefore runs first and returns its panel for
        // BuildSelector to use.
        var selectorCanvas = Layer(canvas, "CanvasSelector");
        var main = BuildMainScreen(canvas, selector, carousel, selectorCanvas);
        BuildSelector(selectorCanvas, selector, manager, main);
        // Comes after the selector is built, since it also adds the GALLERY button to the
        // selector's layer.
        BuildGallery(canvas, carousel, selectorCanvas);
    }

    /// <summary>The world of the chosen vehicle behind a lit hall, motes rising, and a pool in front.</summary>
    private static void BuildHall()
    {
        var hall = new SceneObject("Hall");
        var changer = hall.AddComponent<BackGroudChanger>();
        // One world is made per vehicle, in catalogue order, so an index into Backgrounds is a
        // vehicle number and not a carousel slot. Changing the order here would put the wrong
        // world behind a vehicle.
        for (var i = 0; i < VehicleCatalog.Vehicles.Count; i++)
        {
            var sky = VehicleCatalog.Vehicles[i].Sky;
            var world = hall.CreateChild("Background" + i.ToString(CultureInfo.InvariantCulture));
            var picture = world.AddComponent<SpriteDrawer>();
            picture.Sprite = SceneArt.Sprite(sky ? ArtNames.SkyBackFar : ArtNames.CaveBackFar, sky ? Color.FromHex(0x7CC4F5) : Color.FromHex(0x1B1742), 256, 144, 16f);
            picture.Size = new Vector2(20f, 10f);
            picture.Color = sky ? new Color(0.55f, 0.6f, 0.8f) : new Color(0.8f, 0.8f, 0.9f);
            picture.DrawOrder = -30;
            changer.Backgrounds.Add(world);
        }
        var stage = hall.CreateChild("Stage").AddComponent<SpriteDrawer>();
        stage.Sprite = SceneArt.Sprite(ArtNames.Stage, Color.FromHex(0x1A1442), 1024, 576, 100f);
        stage.Size = new Vector2(17.8f, 10f);
        // The stage covers the whole view, so its opacity of 0.72 is what lets the vehicle's world
        // show through. The draw orders run back to front: -30 for the worlds, -29 for the stage,
        // -28 for the motes.
        stage.Color = new Color(1f, 1f, 1f, 0.72f);
        stage.DrawOrder = -29;

        DriftingLayer.Create(hall, "Motes", Vector3.Zero, SceneArt.Sprite(ArtNames.ShowroomMotes, Color.FromHex(0x6FF2E0, 0.2f), 512, 512, 100f),
            new Vector2(20f, 20f), 0.6f, -28, 3f, PossibleDirections.Up);

        var pool = hall.CreateChild("Pool");
        pool.Transform.Position = new Vector3(0f, -4.45f, 0f);
        var water = pool.AddComponent<ScrollingTexture>();
        water.Sprite = SceneArt.Sprite(ArtNames.Water, Color.FromHex(0x2C7FC4), 512, 128, 100f);
        water.Size = new Vector2(18f, 1.1f);
        // Tiles 4.4 wide over a width of 18 repeat the water picture about four times; the tile
        // height equals the strip's height, so there is a single row.
        water.TileSize = new Vector2(4.4f, 1.1f);
        water.Color = new Color(0.7f, 0.75f, 1f, 0.85f);
        // Far above the table at 0, the carousel model at 1 and the gallery models at 40, so the
        // water is drawn in front of the vehicles.
        water.DrawOrder = 120;
        var flow = pool.AddComponent<WaterSpeed>();
        // Equal minimum and maximum leave no range for the speed to vary in.
        flow.MinimumWaterSpeed = 0.5f;
        flow.MaximumWaterSpeed = 0.5f;
        pool.AddComponent<WaterSurface>().TilesPerFlow = 0.3f;
    }

    /// <summary>One carousel model: a table and the vehicle standing on it.</summary>
    private static SceneObject Item(SceneObject carousel, int vehicle)
    {
        var design = VehicleCatalog.Vehicles[vehicle];
        // The object's name doubles as display text: the SELECT handler reads it back, in
        // capitals, for the ready-to-fly screen. Renaming these objects changes what the player
        // reads.
        var item = carousel.CreateChild(design.Name);
        var table = item.CreateChild("Table").AddComponent<SpriteDrawer>();
        table.Sprite = SceneArt.Sprite(ArtNames.Turntable, Color.FromHex(0x3D3590), 256, 96, 100f);
        table.Size = new Vector2(2.6f, 0.98f);
        table.Transform.LocalPosition = new Vector3(0f, -0.78f, 0f);
        table.DrawOrder = 0;
        var model = item.CreateChild("Model");
        model.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
        var picture = VehicleTemplates.Model(model, design.SpriteName, design.StandIn);
        // Scales the size that VehicleTemplates.Model chose instead of replacing it, so the
        // vehicles keep their proportions to one another. The gallery does the same with 1.8.
        picture.Size *= 1.25f;
        picture.DrawOrder = 1;
        var manager = item.AddComponent<ItemsManager>();
        manager.value = design.Price;
        // The index stored is the vehicle's catalogue number, which differs from its place in the
        // carousel's item list: vehicle 0 is at slot 4.
        manager.itemIndex = vehicle;
        manager.AvailableAtLvl = 1;
        manager.ItemData = design.Description;
        manager.Model = model;
        return item;
    }

    private static void BuildSelector(SceneObject panel, SelectorManager selector, ShowroomGameManager manager, SceneObject main)
    {
        Button(panel, "ButtonBack", "BACK", 44f, s_topLeft, s_topLeft, new Vector2(40f, 40f), new Vector2(260f, 110f), Slate, selector.ChangeScene);
        Label(panel, "Title", "SHOWROOM", 84f, s_top, s_top, new Vector2(0f, 30f), new Vector2(900f, 110f), bold: true);
        var coins = Card(panel, "CoinsCard", s_topRight, s_topRight, new Vector2(-40f, 40f), new Vector2(340f, 110f)).SceneObject;
        // The card must carry an Image, or this line throws. With TakesPointer off, the coin
        // display does not catch clicks or drags meant for what lies behind it.
        coins.GetComponent<Image>()!.TakesPointer = false;
        CoinPicture(coins, s_left, s_left, new Vector2(24f, 0f), new Vector2(72f, 72f));
        // The "0" is a placeholder; the label is handed to the manager, which holds it from here
        // on.
        manager.totalCoinsCountText = Label(coins, "TotalCoins", "0", 64f, s_left, s_left, new Vector2(110f, 0f), new Vector2(210f, 90f), bold: true, color: Amber, alignment: TextAlignment.MiddleLeft);

        // No reference to this label or the next is stored here, so their object names are what is
        // left to find them by. Check for lookups before renaming either.
        Label(panel, "TextItemSelected", string.Empty, 72f, s_top, s_top, new Vector2(0f, 150f), new Vector2(1200f, 96f), bold: true).Outline = true;
        Label(panel, "ItemData", string.Empty, 40f, s_top, s_top, new Vector2(0f, 246f), new Vector2(1500f, 56f), color: Muted).Outline = true;

        var previous = Button(panel, "ButtonPrevious", "<", 90f, s_left, s_left, new Vector2(40f, 60f), new Vector2(150f, 150f), Slate, () => selector.Pressed(false));
        // Half of the button's side of 150, which makes it a circle.
        previous.CornerRadius = 75f;
        var next = Button(panel, "ButtonNext", ">", 90f, s_right, s_right, new Vector2(-40f, 60f), new Vector2(150f, 150f), Slate, () => selector.Pressed(true));
        next.CornerRadius = 75f;

        var price = Label(panel, "Price", string.Empty, 56f, s_bottom, s_bottom, new Vector2(0f, -200f), new Vector2(700f, 80f), bold: true, color: Amber);
        price.Outline = true;
        var locked = Picture(panel, "UnlockImage", ArtNames.IconClose, Danger, s_bottom, s_bottom, new Vector2(-290f, -204f), new Vector2(64f, 64f));
        selector.unlockImage = locked.SceneObject;
        // BUY and SELECT share one position and size, so they would cover each other if both were
        // active. The selector receives both objects and has to show one at a time.
        selector.ButtonPurchase = Button(panel, "ButtonPurchase", "BUY", 64f, s_bottom, s_bottom, new Vector2(0f, -50f), new Vector2(520f, 140f), Teal, selector.Purchase, focusOnShow: true).SceneObject;
        selector.ButtonSelect = Button(panel, "ButtonSelect", "SELECT", 64f, s_bottom, s_bottom, new Vector2(0f, -50f), new Vector2(520f, 140f), Teal, () =>
        {
            selector.Select();
            // The selector lives on the carousel object, so an inactive flag after Select means
            // that the carousel was put away and the choice went through. If it is still active,
            // the handler stops here and the player stays on this screen.
            if (!selector.SceneObject.ActiveFlag)
            {
                selector.SelectVehicle();
                main.SetActive(true);
                // The name must match the label made in BuildMainScreen. With a mismatch nothing
                // fails; the label just stays empty, because the lookup and the check below both
                // tolerate null.
                var name = main.FindChild("ChosenName")?.GetComponent<Text>();
                if (name != null && selector.current != null)
                {
                    name.Content = selector.current.SceneObject.Name.ToUpperInvariant();
                }
            }
        }, focusOnShow: true).SceneObject;
        // Under the description, where nothing of the carousel or the buttons runs into it.
        Label(panel, "Hint", "DRAG, TAP OR USE THE ARROW KEYS TO TURN", 32f, s_top, s_top, new Vector2(0f, 310f), new Vector2(1200f, 48f), color: Muted).Outline = true;
    }

    private static SceneObject BuildMainScreen(SceneObject canvas, SelectorManager selector, SceneObject carousel, SceneObject selectorCanvas)
    {
        var panel = Layer(canvas, "CanvasMain");
        Label(panel, "ReadyTitle", "READY TO FLY", 84f, s_top, s_top, new Vector2(0f, 40f), new Vector2(1200f, 110f), bold: true).Outline = true;
        Label(panel, "ChosenName", string.Empty, 64f, s_top, s_top, new Vector2(0f, 160f), new Vector2(1200f, 90f), bold: true, color: Amber).Outline = true;
        // FLY runs the same selector method as BACK on the selector screen, so a change to
        // ChangeScene affects both ways out of the showroom.
        Button(panel, "ButtonFly", "FLY", 72f, s_bottom, s_bottom, new Vector2(0f, -60f), new Vector2(560f, 150f), Teal, selector.ChangeScene, focusOnShow: true);
        Button(panel, "ButtonChange", "CHANGE", 44f, s_bottomLeft, s_bottomLeft, new Vector2(40f, -60f), new Vector2(300f, 110f), Slate, () =>
        {
            // Undoes the move to this screen: the panel goes away, the manager's Children(false)
            // is called if there is a manager, and the carousel returns together with its
            // controls. The carousel has to be reactivated here because the selector sits on it.
            panel.SetActive(false);
            selector.GlobalVariables?.Children(false);
            carousel.SetActive(true);
            selectorCanvas.SetActive(true);
        });
        // Starts hidden; the SELECT handler shows it after a vehicle is accepted.
        panel.SetActive(false);
        return panel;
    }

    /// <summary>The gallery with its own coins, and the options; it opens over the hall in place of the carousel.</summary>
    private static void BuildGallery(SceneObject canvas, SceneObject carousel, SceneObject selectorCanvas)
    {
        var gallery = Layer(canvas, "Gallery");
        var handler = gallery.AddComponent<QRN_PlayerMenuHandler>();
        handler.platForm = carousel;
        handler.HRCanvas = selectorCanvas;
        // The spawn point is an object of its own outside the gallery, so hiding the gallery does
        // not hide it or what stands under it. The open and close handlers below must therefore
        // switch it separately.
        var spawn = new SceneObject("GallerySpawn");
        spawn.Transform.Position = new Vector3(0f, -0.4f, 0f);
        spawn.SetActive(false);
        handler.spawnTransform = spawn;

        handler.backgroundMenu = Shade(gallery, "GalleryShade").SceneObject;
        // Replaces the usual shade colour with one of 35% opacity, so the hall stays visible
        // behind the gallery.
        handler.backgroundMenu.GetComponent<Image>()!.Color = Color.FromHex(0x05040F, 0.35f);
        handler.backgroundMenu.SetActive(false);

        // Unlike the shade, the coin bar, the vehicle page and the two cards, this page is left
        // active, so it is the one that shows when the gallery is first switched on.
        var entrance = Layer(gallery, "GalleryEntrance");
        Label(entrance, "Title", "GALLERY", 110f, s_top, s_top, new Vector2(0f, 380f), new Vector2(1000f, 140f), bold: true).Outline = true;
        Label(entrance, "Loading", "OPENING THE GALLERY…", 44f, s_top, s_top, new Vector2(0f, 540f), new Vector2(1000f, 60f), color: Muted).Outline = true;
        handler.entranceMenu = entrance;

        var coinBar = Card(gallery, "CoinBar", s_topRight, s_topRight, new Vector2(-40f, 40f), new Vector2(340f, 110f)).SceneObject;
        coinBar.GetComponent<Image>()!.TakesPointer = false;
        CoinPicture(coinBar, s_left, s_left, new Vector2(24f, 0f), new Vector2(72f, 72f));
        handler.coinsText = Label(coinBar, "GalleryCoins", "0", 64f, s_left, s_left, new Vector2(110f, 0f), new Vector2(210f, 90f), bold: true, color: Amber, alignment: TextAlignment.MiddleLeft);
        coinBar.SetActive(false);
        handler.coin_Bar = coinBar;

        var select = Layer(gallery, "GalleryVehicles");
        handler.carName = Label(select, "CarName", string.Empty, 72f, s_top, s_top, new Vector2(0f, 150f), new Vector2(1200f, 96f), bold: true);
        handler.carName.Outline = true;
        // The starting text assumes the nine models that GalleryVehicles returns; keep the two in
        // step.
        handler.carIndex = Label(select, "CarIndex", "1/9", 44f, s_top, s_top, new Vector2(0f, 246f), new Vector2(400f, 60f), color: Muted);
        handler.carIndex.Outline = true;
        var previous = Button(select, "GalleryPrevious", "<", 90f, s_left, s_left, new Vector2(40f, 60f), new Vector2(150f, 150f), Slate, handler.negativeCarIndex);
        previous.CornerRadius = 75f;
        var next = Button(select, "GalleryNext", ">", 90f, s_right, s_right, new Vector2(-40f, 60f), new Vector2(150f, 150f), Slate, handler.positiveCarIndex);
        next.CornerRadius = 75f;
        var buy = Button(select, "GalleryBuy", string.Empty, 56f, s_bottom, s_bottom, new Vector2(0f, -60f), new Vector2(520f, 140f), Amber, handler.BuyVehicle, focusOnShow: true);
        // The button's own text is empty, and two captions share its face instead. With y running
        // downward, BUY is anchored to end at 0.45 and the price to begin at 0.4, so on a height
        // of 140 BUY's area ends at 63 and the price's starts at 56, a slight overlap.
        Caption(buy.SceneObject, "Caption", "BUY", 40f).Rect.AnchorMax = new Vector2(1f, 0.45f);
        handler.priceText = Caption(buy.SceneObject, "GalleryPrice", string.Empty, 56f, color: Ink);
        handler.priceText.Rect.AnchorMin = new Vector2(0f, 0.4f);
        handler.buyThisVehicle = buy.SceneObject;
        // Takes the same place as the BUY button, so the handler, which gets both objects, must
        // not leave both active.
        handler.selectButton = Button(select, "GallerySelect", "SELECT", 64f, s_bottom, s_bottom, new Vector2(0f, -60f), new Vector2(520f, 140f), Teal, handler.SelectCar, focusOnShow: true).SceneObject;
        handler.cantSelectThisVehicle = Label(select, "GalleryLocked", "NOT YOURS YET", 40f, s_bottom, s_bottom, new Vector2(0f, -220f), new Vector2(700f, 60f), color: Danger).SceneObject;
        handler.cantSelectThisVehicle.SetActive(false);
        // The 1500 is caption text; the call passes no amount, so changing the reward means
        // changing EarnVirtualItem and this label together.
        Button(select, "GetCoinsButton", "+1500 COINS", 40f, s_bottomLeft, s_bottomLeft, new Vector2(40f, -60f), new Vector2(360f, 110f), Slate, () => handler.EarnVirtualItem(true));
        Button(select, "GalleryOptionsButton", "OPTIONS", 40f, s_bottomRight, s_bottomRight, new Vector2(-40f, -190f), new Vector2(300f, 110f), Slate, handler.OptionsMenu);
        // CLOSE returns to the carousel within this scene, while BACK below loads another one. The
        // carousel and the selector layer are switched on explicitly because the handler holds
        // both and may have hidden them while the gallery was open.
        Button(select, "GalleryClose", "CLOSE", 40f, s_bottomRight, s_bottomRight, new Vector2(-40f, -60f), new Vector2(300f, 110f), Slate, () =>
        {
            gallery.SetActive(false);
            spawn.SetActive(false);
            carousel.SetActive(true);
            selectorCanvas.SetActive(true);
        });
        Button(select, "GalleryBack", "BACK", 44f, s_topLeft, s_topLeft, new Vector2(40f, 40f), new Vector2(260f, 110f), Slate, () => handler.StartScene(VolarixEditScene.Name));
        select.SetActive(false);
        handler.selectVehicleMenu = select;
        // Both fields point to the same panel, so hiding it through one hides it for the other as
        // well.
        handler.showroom = select;

        var broke = Card(gallery, "NotEnoughCoins", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1100f, 360f)).SceneObject;
        Label(broke, "Message", string.Empty, 44f, s_top, s_top, new Vector2(0f, 50f), new Vector2(1000f, 150f));
        // Dismissing the message hides this card alone; the vehicle page behind it is untouched.
        Button(broke, "NotEnoughOk", "OK", 56f, s_bottom, s_bottom, new Vector2(0f, -40f), new Vector2(360f, 120f), Teal, () => broke.SetActive(false), focusOnShow: true);
        broke.SetActive(false);
        handler.notEnoughCoins = broke;

        var options = Card(gallery, "GalleryOptions", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(780f, 600f)).SceneObject;
        Label(options, "Title", "OPTIONS", 80f, s_top, s_top, new Vector2(0f, 30f), new Vector2(700f, 110f), bold: true);
        var sound = Button(options, "GallerySound", "SOUND", 48f, s_top, s_top, new Vector2(0f, 170f), new Vector2(600f, 110f), Slate, handler.EnableSound, focusOnShow: true);
        handler.soundSprite = Picture(sound.SceneObject, "SoundIcon", ArtNames.IconSound, Paper, s_left, s_left, new Vector2(30f, 0f), new Vector2(70f, 70f));
        // These are art names, not loaded sprites, and the first equals the icon's starting
        // picture, so the button opens showing sound as on.
        handler.soundsONSprite = ArtNames.IconSound;
        handler.soundsOFFSprite = ArtNames.IconSoundOff;
        Button(options, "GraphicsLow", "LOW", 40f, s_top, s_top, new Vector2(-200f, 320f), new Vector2(180f, 100f), Slate, handler.LowGraphics);
        Button(options, "GraphicsMedium", "MEDIUM", 40f, s_top, s_top, new Vector2(0f, 320f), new Vector2(180f, 100f), Slate, handler.MedGraphics);
        Button(options, "GraphicsHigh", "HIGH", 40f, s_top, s_top, new Vector2(200f, 320f), new Vector2(180f, 100f), Slate, handler.HighGraphics);
        // DONE calls the same method as the OPTIONS button on the vehicle page, so OptionsMenu has
        // to work as a toggle: one call opens the card and the next closes it.
        Button(options, "GalleryOptionsDone", "DONE", 48f, s_bottom, s_bottom, new Vector2(0f, -40f), new Vector2(400f, 110f), Teal, handler.OptionsMenu);
        options.SetActive(false);
        handler.optionsMenu = options;
        // Switched off only after its pages have their own starting states, so opening it later
        // reveals just the ones left active.
        gallery.SetActive(false);

        // Added here and not in BuildSelector because the handler needs the gallery, the spawn
        // point and the menu handler made above. It switches the first two on before it calls
        // EnableBackground.
        Button(selectorCanvas, "GalleryButton", "GALLERY", 40f, s_bottomLeft, s_bottomLeft, new Vector2(40f, -40f), new Vector2(300f, 110f), Slate, () =>
        {
            gallery.SetActive(true);
            spawn.SetActive(true);
            handler.EnableBackground();
        });
    }

    /// <summary>The gallery's nine models: every showroom vehicle and a golden rocket, the first one free.</summary>
    public static QRN_PlayerVehicles GalleryVehicles()
    {
        var list = new List<QRN_PlayerVehicle>();
        // The length of this list sets how many models there are, and the prices are separate from
        // the catalogue's own Price used on the carousel. With eight vehicles, index 8 is the
        // golden one at 1500. A ninth vehicle would take its place, and a tenth would be left out
        // until a price is added.
        float[] prices = [0f, 99.5f, 250f, 400f, 600f, 800f, 1000f, 1200f, 1500f];
        for (var i = 0; i < prices.Length; i++)
        {
            var golden = i >= VehicleCatalog.Vehicles.Count;
            // Past the end of the catalogue the golden model borrows vehicle 0's design and
            // differs by name and tint.
            var design = VehicleCatalog.Vehicles[golden ? 0 : i];
            var model = SceneObject.CreateTemplate(golden ? "Golden Comet" : design.Name);
            var picture = VehicleTemplates.Model(model, design.SpriteName, design.StandIn);
            picture.Size *= 1.8f;
            picture.DrawOrder = 40;
            if (golden)
            {
                picture.Color = Color.FromHex(0xFFD36E);
            }
            // Index 0 is the one unlocked from the start, and its price of 0 agrees with that;
            // keep the two together if the order changes.
            list.Add(new QRN_PlayerVehicle { vehicle = model, price = prices[i], unlocked = i == 0 });
        }
        return new QRN_PlayerVehicles { vehicles = [.. list] };
    }
}
