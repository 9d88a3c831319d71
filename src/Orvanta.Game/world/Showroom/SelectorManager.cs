/*
 * Drives the carousel laid out by the SelectorEditor on the same object, sharing its Items list
 * and its angle. Each frame OnFrame reads keys and pointer, eases the angle towards _targetAngle,
 * has the editor place the models and turns the selected picture. A new selection goes through
 * Choose, which sets the index and target, then calls UpdateValues to refresh current and the
 * texts, then CheckLockItem for the buttons; that order matters because CheckLockItem reads
 * current. Ownership is kept in LocalPrefs, and Locked is refreshed from it. Purchase and Select
 * hand the payment and the chosen model to GameManager.
 */
using System.Globalization;
using System.Numerics;
using Orvanta.Engine.Animation;
using Orvanta.Engine.Audio;
using Orvanta.Engine.Diagnostics;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Input;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Rendering;
using Orvanta.Engine.Storage;
using Orvanta.Engine.Timing;
using Orvanta.Engine.UI;
using Orvanta.Game.Core;
using Orvanta.Game.Core.Sound;
using Orvanta.Game.Scenes;

namespace Orvanta.Game.World.Showroom;

/// <summary>
/// The carousel showroom: browse the models by dragging, tapping, the arrow buttons, the keys or
/// a gamepad; buy a locked one with coins; select an owned one to fly it in the next run.
/// </summary>
public class SelectorManager : Behaviour
{
    public const string NotEnoughCoinsText = "Not enough coins";
    public const string AlreadyOwnedText = "Already Owned";
    public const string UnlockFirstSelectText = "Unlock first";
    public const string UnlockFirstTapText = "Unlock First";
    public const string PricePrefix = "PRICE: ";
    public const string AvailablePrefix = "Available at level ";
    public const string MissingTextsMessage = "TextGUI not found";

    /// <summary>The model owned from the first start on, whatever was bought.</summary>
    public const int AlwaysOwnedIndex = 4;

    public GameManager? GlobalVariables;
    public SceneObject? unlockImage;
    public SceneObject? ButtonPurchase;
    public SceneObject? ButtonSelect;
    public ActionOnCLick Onclick = ActionOnCLick.SelectSelected;
    public float SelectionSpeed = 6f;
    public float DragSpeed = 0.2f;
    public float RotationItem = 6f;
    public Vector3 RotationVector = Vector3.UnitY;
    /// <summary>
    /// Counts from one: 1 opens on Items[0]. OnFirstFrame sends it less one through Wrap, so 0
    /// opens on the last model.
    /// </summary>
    public int FirstItem = 1;
    public Color LockMaterial = new(0.25f, 0.25f, 0.3f);
    public bool FrameCamera;
    public bool RotateItem = true;
    public string AnimToPlay = string.Empty;
    public List<SceneObject> Items = [];
    public int IndexSelected;
    public Text? TextSelectedName;
    public Text? ItemData;
    public Text? Price;
    public Text? TextTotalCoins;
    public ItemsManager? current;
    public Waveform? PurchaseSoundFx;

    /// <summary>Pointer travel (canvas units) that makes a press a drag.</summary>
    public float DragThreshold = 12f;

    private SelectorEditor? _editor;
    /// <summary>
    /// The angle the carousel eases to; Choose shifts it by whole turns, so it can lie outside 0 to
    /// 360.
    /// </summary>
    private float _targetAngle;
    private bool _pressing;
    private bool _dragged;
    private Vector2 _pressedAt;
    private Vector2 _lastPointer;
    /// <summary>
    /// Degrees the selected picture has turned; Choose resets it so that a new model starts at full
    /// width.
    /// </summary>
    private float _turn;

    public SelectorEditor? Editor => _editor;

    protected override void OnFirstFrame()
    {
        _editor = GetComponent<SelectorEditor>();
        if (_editor != null)
        {
            // This is the editor's own list object, not a copy, so an index means the same model
            // in both classes.
            Items = _editor.Items;
        }
        TextSelectedName = FindText("TextItemSelected");
        ItemData = FindText("ItemData");
        Price = FindText("Price");
        TextTotalCoins = FindText("TotalCoins");
        if (TextSelectedName == null || ItemData == null || Price == null || TextTotalCoins == null)
        {
            // A missing label is only reported: SetText skips null texts, so setup goes on.
            EngineConsole.Warning(MissingTextsMessage);
        }
        if (Items.Count == 0)
        {
            return;
        }
        // The ownership key must be stored before UpdateValues reads Locked from the preferences.
        MarkAlwaysOwned();
        IndexSelected = Wrap(FirstItem - 1);
        _targetAngle = AngleFor(IndexSelected);
        if (_editor != null)
        {
            // Starting at the target avoids a swing from the editor's old angle when the showroom
            // opens.
            _editor.angle = _targetAngle;
            _editor.Place();
        }
        UpdateValues();
        CheckLockItem();
    }

    private static Text? FindText(string name) => Runtime.Require().Scenes.FindObject(name)?.GetComponent<Text>();

    /// <summary>
    /// Reloads current from IndexSelected and its lock from the preferences, then rewrites the
    /// name, coin and data texts. A model without an ItemsManager leaves current null and the data
    /// text as it was.
    /// </summary>
    public void UpdateValues()
    {
        if (Items.Count == 0)
        {
            return;
        }
        IndexSelected = Wrap(IndexSelected);
        var model = Items[IndexSelected];
        current = model.GetComponent<ItemsManager>();
        if (current != null)
        {
            current.Locked = !current.OwnedInPreferences;
        }
        SetText(TextSelectedName, model.Name.ToUpperInvariant());
        SetText(TextTotalCoins, (GlobalVariables?.Coins ?? 0).ToString(CultureInfo.InvariantCulture));
        if (current == null)
        {
            return;
        }
        var level = GlobalVariables?.Level ?? 0;
        // A locked model above the player's level shows its condition instead of its description:
        // level 2 against 5 with a value of 300 gives "Available at level 5    $300". An owned one
        // shows its description at any level.
        SetText(ItemData, level < current.AvailableAtLvl && current.Locked
            ? AvailablePrefix + current.AvailableAtLvl.ToString(CultureInfo.InvariantCulture) + "    $" + current.value.ToString(CultureInfo.InvariantCulture)
            : current.ItemData);
    }

    public void CheckLockItem()
    {
        if (current != null)
        {
            var locked = current.Locked;
            unlockImage?.SetActive(locked);
            ButtonPurchase?.SetActive(locked);
            ButtonSelect?.SetActive(!locked);
            SetText(Price, locked ? PricePrefix + current.value.ToString(CultureInfo.InvariantCulture) : string.Empty);
        }
        MarkAlwaysOwned();
        if (current != null)
        {
            current.Locked = !current.OwnedInPreferences;
        }
    }

    private void MarkAlwaysOwned()
    {
        // A carousel of four models or fewer has no item at this index, so nothing is marked.
        if (Items.Count <= AlwaysOwnedIndex)
        {
            return;
        }
        var owned = Items[AlwaysOwnedIndex].GetComponent<ItemsManager>();
        if (owned != null)
        {
            LocalPrefs.SetInt(owned.OwnershipKey, 1);
            LocalPrefs.Save();
        }
    }

    protected override void OnFrame()
    {
        if (Items.Count == 0)
        {
            return;
        }
        HandleKeys();
        HandlePointer();
        if (_editor != null)
        {
            // During a drag the pointer sets the angle; easing at the same time would pull the
            // carousel back towards the old target.
            if (!_pressing || !_dragged)
            {
                // Covers a share of the remaining way: at speed 6 and a frame of 1/60 second that
                // is a tenth. The clamp stops a long frame from overshooting, as half a second
                // would otherwise give a factor of 3.
                _editor.angle += (_targetAngle - _editor.angle) * Math.Clamp(GameTime.DeltaTime * SelectionSpeed, 0f, 1f);
            }
            _editor.Place();
        }
        TurnSelected();
    }

    private void HandleKeys()
    {
        // One press moves one model, and the forward inputs win if both directions arrive in the
        // same frame.
        if (UserInput.WasKeyPressed(Key.Right) || UserInput.WasKeyPressed(Key.Up) || UserInput.WasGamepadPressed(GamepadButton.DPadRight) || UserInput.WasGamepadPressed(GamepadButton.RightShoulder))
        {
            Pressed(true);
        }
        else if (UserInput.WasKeyPressed(Key.Left) || UserInput.WasKeyPressed(Key.Down) || UserInput.WasGamepadPressed(GamepadButton.DPadLeft) || UserInput.WasGamepadPressed(GamepadButton.LeftShoulder))
        {
            Pressed(false);
        }
    }

    /// <summary>
    /// Follows one press over several frames: the press records its start, holding may turn it into
    /// a drag, and the release either snaps to the nearest model or counts as a tap.
    /// </summary>
    private void HandlePointer()
    {
        var pointer = UserInput.PointerPosition;
        if (UserInput.WasPointerPressed(PointerButton.Left))
        {
            // A press on a widget never sets _pressing, so using a button does not also tap or
            // drag the model behind it.
            if (Runtime.Require().UI.IsPointerOverWidget())
            {
                return;
            }
            _pressing = true;
            _dragged = false;
            _pressedAt = pointer;
            _lastPointer = pointer;
            return;
        }
        if (!_pressing)
        {
            return;
        }
        if (UserInput.IsPointerHeld(PointerButton.Left))
        {
            // Once past the threshold the press stays a drag until the next press, even if the
            // pointer returns to where it started.
            if (Vector2.Distance(pointer, _pressedAt) > DragThreshold)
            {
                _dragged = true;
            }
            if (_dragged && _editor != null)
            {
                var delta = pointer.X - _lastPointer.X;
                // On the circle, with the default DragSpeed, 100 units of travel turn the carousel
                // by 20 degrees.
                _editor.angle += _editor.Type == SelectorType.Circular ? delta * DragSpeed : delta * DragSpeed * 0.1f;
            }
            // Updated before the threshold is passed as well, so the carousel does not jump by the
            // travel already made when the drag begins.
            _lastPointer = pointer;
            return;
        }
        _pressing = false;
        if (_dragged)
        {
            Choose(Nearest());
            return;
        }
        var tapped = TappedItem(pointer);
        if (tapped < 0)
        {
            return;
        }
        if (tapped == IndexSelected)
        {
            TapSelected();
        }
        else
        {
            Choose(tapped);
        }
    }

    /// <summary>
    /// Runs the configured action for an owned model; ChangeMaterial and locked models fall through
    /// to the default and only refresh the texts.
    /// </summary>
    private void TapSelected()
    {
        var model = Items[IndexSelected];
        var owned = current != null && !current.Locked;
        switch (Onclick)
        {
            case ActionOnCLick.SelectSelected when owned:
                Select();
                break;
            case ActionOnCLick.PlayAnimation when owned:
                var animator = model.GetComponentInChildren<Animator>();
                // Being owned implies that current is not null. The model's own animation name
                // takes precedence over the shared AnimToPlay.
                var state = current!.CustomAnimation.Length != 0 ? current.CustomAnimation : AnimToPlay;
                if (animator != null && animator.HasParameter(state, AnimatorParameterType.Trigger))
                {
                    animator.SetTrigger(state);
                }
                break;
            default:
                break;
        }
        // The refresh writes ItemData itself, so the unlock hint has to be set after it.
        UpdateValues();
        if (current != null && current.Locked)
        {
            SetText(ItemData, UnlockFirstTapText);
        }
    }

    /// <summary>The front-most model under a pointer position (canvas units), or −1.</summary>
    private int TappedItem(Vector2 pointer)
    {
        var camera = Camera.Main;
        if (camera == null)
        {
            return -1;
        }
        var at = camera.ScreenToWorld(pointer, Canvas.DefaultReferenceWidth, Canvas.DefaultReferenceHeight);
        var best = -1;
        // Starts below the lowest nearness, 0, so a model at the very back can still be hit.
        var bestNear = -1f;
        for (var i = 0; i < Items.Count; i++)
        {
            var picture = ModelOf(i)?.GetComponent<SpriteDrawer>();
            if (picture == null)
            {
                continue;
            }
            var bounds = picture.Bounds;
            var near = _editor?.Nearness(i) ?? 1f;
            // Where pictures overlap the nearer model wins; at equal nearness the strict
            // comparison keeps the lower index.
            if (at.X >= bounds.Min.X && at.X <= bounds.Max.X && at.Y >= bounds.Min.Y && at.Y <= bounds.Max.Y && near > bestNear)
            {
                best = i;
                bestNear = near;
            }
        }
        return best;
    }

    private SceneObject? ModelOf(int index) => Items[index].GetComponent<ItemsManager>()?.Model;

    private int Nearest()
    {
        // Without an editor or a step there is no angle to divide, so the selection stays.
        if (_editor == null || _editor.Step == 0f)
        {
            return IndexSelected;
        }
        var count = Items.Count;
        // Inverts AngleFor: with 8 models the step is 45, so an angle of -100 gives 2.22 and model
        // 2. An angle of 50 gives -1.11, rounded to -1; the remainder keeps that sign, and adding
        // the count makes it 7.
        var nearest = (int)MathF.Round(-_editor.angle / _editor.Step) % count;
        return nearest < 0 ? nearest + count : nearest;
    }

    private void Choose(int index)
    {
        var from = _editor?.angle ?? 0f;
        IndexSelected = Wrap(index);
        // Turn the short way round from wherever the carousel stands now.
        _targetAngle = AngleFor(IndexSelected);
        var full = 360f;
        // Shifting by whole turns shows the same model by a shorter way: with 8 models, going from
        // angle 0 to model 7 has target -315, which the second loop turns into 45.
        while (_targetAngle - from > full / 2f)
        {
            _targetAngle -= full;
        }
        while (_targetAngle - from < -full / 2f)
        {
            _targetAngle += full;
        }
        // Cleared before the new model is drawn, since the turn so far belongs to the previous
        // one.
        _turn = 0f;
        UpdateValues();
        CheckLockItem();
    }

    /// <summary>
    /// Negative because the editor places a model at angle plus index times step, and the front is
    /// where that sum is 0: model 2 at a step of 45 needs -90.
    /// </summary>
    private float AngleFor(int index) => _editor != null ? -index * _editor.Step : 0f;

    private void TurnSelected()
    {
        for (var i = 0; i < Items.Count; i++)
        {
            var model = ModelOf(i);
            if (model == null)
            {
                continue;
            }
            // The other models are set back to full size every frame, which also restores one that
            // was deselected in mid-turn.
            if (i != IndexSelected || !RotateItem)
            {
                model.Transform.LocalScale = Vector3.One;
                continue;
            }
            // The default of 6 turns the picture by 60 degrees a second, a full turn in six
            // seconds.
            _turn += RotationItem * 10f * GameTime.DeltaTime;
            var width = MathF.Cos(_turn * (MathF.PI / 180f));
            // The cosine passes through zero at 90 degrees, where the picture would vanish; the
            // width is held at 0.08 with its sign kept, and a negative width shows the mirror
            // side.
            model.Transform.LocalScale = new Vector3(MathF.Abs(width) < 0.08f ? MathF.CopySign(0.08f, width) : width, 1f, 1f);
        }
    }

    /// <summary>Next (true) or previous model, wrapping round at both ends.</summary>
    public void Pressed(bool next) => Choose(IndexSelected + (next ? 1 : -1));

    public void Purchase()
    {
        var model = current;
        if (model == null)
        {
            return;
        }
        var coins = GlobalVariables?.Coins ?? 0;
        // Without a GameManager the balance counts as 0, so only a model costing nothing can pass.
        if (coins >= model.value && model.Locked)
        {
            model.Locked = false;
            // Stored before the payment and the refresh: UpdateValues reads Locked back from this
            // key, and the coin text must show the reduced balance, for example 200 after paying
            // 300 out of 500.
            LocalPrefs.SetInt(model.OwnershipKey, 1);
            GlobalVariables?.Purchase(model.value);
            UpdateValues();
            CheckLockItem();
            if (PurchaseSoundFx != null)
            {
                SoundManager.Existing?.PlaySound(PurchaseSoundFx, Transform.Position);
            }
            return;
        }
        SetText(ItemData, model.Locked ? NotEnoughCoinsText : AlreadyOwnedText);
    }

    /// <summary>
    /// Puts the owned model on GameManager's turntable and hides the carousel with its canvas. The
    /// vehicle number is not stored here but in SelectVehicle.
    /// </summary>
    public void Select()
    {
        if (current == null || current.Locked)
        {
            SetText(ItemData, UnlockFirstSelectText);
            return;
        }
        var model = Items[IndexSelected];
        if (GlobalVariables != null)
        {
            GlobalVariables.ItemSelected = model;
            GlobalVariables.SelectedCharacter(model);
        }
        SceneObject.SetActive(false);
        Runtime.Require().Scenes.FindObject("CanvasSelector")?.SetActive(false);
    }

    public void SelectVehicle()
    {
        if (current == null)
        {
            return;
        }
        // Stores the model's own itemIndex, which need not equal its position in the carousel.
        LocalPrefs.SetInt(LevelManager.OwnedVehicleKey, current.itemIndex);
        EngineConsole.Info("OwnedVehicle " + current.itemIndex.ToString(CultureInfo.InvariantCulture));
        LocalPrefs.Save();
    }

    public void ResetPurchase()
    {
        GlobalVariables?.ResetPurshase();
        var level = GlobalVariables?.Level ?? 0;
        foreach (var item in Items)
        {
            var manager = item.GetComponent<ItemsManager>();
            // A model available at the current level is left alone: at level 3 one available from
            // 3 is skipped and one from 4 is locked.
            if (manager == null || manager.AvailableAtLvl <= level)
            {
                continue;
            }
            manager.Locked = true;
            var picture = manager.Model != null ? manager.Model.GetComponent<SpriteDrawer>() : null;
            if (picture != null)
            {
                picture.Color = LockMaterial;
            }
        }
        UpdateValues();
    }

    public void ChangeScene() => Runtime.Require().Scenes.Load(VolarixEditScene.Name);

    public void ClearPlayerPref()
    {
        // Removes every stored preference, the coin total and the menu settings included, not just
        // the ownership keys.
        LocalPrefs.DeleteAll();
        LocalPrefs.Save();
    }

    /// <summary>
    /// No current model counts as locked.
    /// </summary>
    public bool isLocked() => current == null || current.Locked;

    /// <summary>
    /// Does not take a remainder: an index past the end becomes 0 and a negative one becomes the
    /// last, so with 5 models 5 and 7 both give 0 and -1 gives 4. That suits the single steps made
    /// by Pressed.
    /// </summary>
    private int Wrap(int index)
    {
        var count = Items.Count;
        if (count == 0)
        {
            return 0;
        }
        if (index >= count)
        {
            return 0;
        }
        return index < 0 ? count - 1 : index;
    }

    private static void SetText(Text? text, string content)
    {
        if (text != null)
        {
            text.Content = content;
        }
    }
}
