using System.Globalization;
using System.Numerics;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Rendering;
using Orvanta.Engine.Storage;
using Orvanta.Engine.Timing;
using Orvanta.Engine.UI;
using Orvanta.Game.Core;

namespace Orvanta.Game.World.Showroom;

/// <summary>
/// The showroom's own manager (not the run's): the coin balance spent on models, and the chosen
/// model shown on a turntable in the main screen.
/// </summary>
public class GameManager : Behaviour
{
    public int Level;
    public SceneObject? PosInMainScreen;
    public int Coins;
    public int CoinsSpent;
    public SceneObject? ItemSelected;
    public bool TurnTable;

    /// <summary>Turntable rate: ten degrees a second per unit.</summary>
    public float Speed = 10f;
    public Text? totalCoinsCountText;

    private float _turn;
    private SceneObject? _shown;
    private SceneObject? _turned;

    /// <summary>The model on the turntable, or null.</summary>
    public SceneObject? Shown => _shown;

    protected override void OnFirstFrame()
    {
        if (Transform.ChildCount > 0)
        {
            SelectedCharacter(Transform.GetChild(0).Owner);
        }
        Coins = LocalPrefs.GetInt(SingleHighScoreManager.TotalCoinsKey, 0);
        ShowCoins();
    }

    /// <summary>Shows a copy of <paramref name="model"/> in the main screen, its picture centred on the set point.</summary>
    public void SelectedCharacter(SceneObject model)
    {
        // The copy is made before the old one goes: destruction takes effect at the end of the frame.
        if (Transform.ChildCount > 0)
        {
            Destroy(Transform.GetChild(0).Owner);
        }
        var copy = SceneObject.Copy(model, null, SceneObject);
        copy.Name = model.Name;
        copy.SetActive(true);
        var at = PosInMainScreen != null ? PosInMainScreen.Transform.Position : Transform.Position;
        copy.Transform.Position = at;
        copy.Transform.Rotation = PosInMainScreen != null ? PosInMainScreen.Transform.Rotation : Quaternion.Identity;
        copy.Transform.LocalScale = Vector3.One;
        // A carousel item turns its model, not its table; the copy may carry the carousel's turn caught mid-way.
        _turned = copy.GetComponent<ItemsManager>()?.Model ?? copy;
        _turned.Transform.LocalScale = Vector3.One;
        var picture = copy.GetComponentInChildren<SpriteDrawer>();
        if (picture != null)
        {
            var centre = picture.Bounds.Center;
            if (centre != copy.Transform.Position)
            {
                copy.Transform.Position = at + (copy.Transform.Position - centre) with { Z = 0f };
            }
        }
        _shown = copy;
        _turn = 0f;
    }

    protected override void OnFrame()
    {
        if (_turned == null || !TurnTable)
        {
            return;
        }
        // Seen from the side, a turn about the upright axis narrows the picture and shows its mirror side.
        _turn += Speed * GameTime.DeltaTime * 10f;
        var width = MathF.Cos(_turn * (MathF.PI / 180f));
        _turned.Transform.LocalScale = new Vector3(MathF.Abs(width) < 0.08f ? MathF.CopySign(0.08f, width) : width, 1f, 1f);
    }

    public void Purchase(int amount)
    {
        if (Coins - amount < 0)
        {
            return;
        }
        Coins -= amount;
        LocalPrefs.SetInt(SingleHighScoreManager.TotalCoinsKey, LocalPrefs.GetInt(SingleHighScoreManager.TotalCoinsKey, 0) - amount);
        LocalPrefs.Save();
        Coins = LocalPrefs.GetInt(SingleHighScoreManager.TotalCoinsKey, 0);
        ShowCoins();
        CoinsSpent += amount;
    }

    /// <summary>Gives the spent coins back to the balance shown; the stored total stays as it is.</summary>
    public void ResetPurshase()
    {
        Coins += CoinsSpent;
        CoinsSpent = 0;
        ShowCoins();
    }

    public void Children(bool state)
    {
        if (Transform.ChildCount > 0)
        {
            Transform.GetChild(0).Owner.SetActive(state);
        }
    }

    public void ChangeToScene(string sceneName) => Runtime.Require().Scenes.Load(sceneName);

    private void ShowCoins()
    {
        if (totalCoinsCountText != null)
        {
            totalCoinsCountText.Content = Coins.ToString(CultureInfo.InvariantCulture);
        }
    }
}
