using Orvanta.Engine.Objects;
using Orvanta.Engine.Storage;
using Orvanta.Game.Core;

namespace Orvanta.Game.World.Scenery;

/// <summary>Shows the background that belongs to the chosen vehicle, once, when the scene starts.</summary>
public class BackGroudChanger : Behaviour
{
    /// <summary>One per vehicle number.</summary>
    public List<SceneObject> Backgrounds = [];

    protected override void OnFirstFrame()
    {
        var vehicle = LocalPrefs.GetInt(LevelManager.OwnedVehicleKey, 0);
        if (Backgrounds.Count == 0)
        {
            return;
        }
        foreach (var background in Backgrounds)
        {
            background.SetActive(false);
        }
        // A number without a background shows none rather than a wrong one.
        if (vehicle >= 0 && vehicle < Backgrounds.Count)
        {
            Backgrounds[vehicle].SetActive(true);
        }
    }
}
