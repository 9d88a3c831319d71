using Orvanta.Engine.Objects;
using Orvanta.Engine.Storage;

namespace Orvanta.Game.World.Showroom;

/// <summary>One model of the showroom: what it costs, from which level, and which vehicle number it stands for.</summary>
public class ItemsManager : Behaviour
{
    public bool Locked = true;
    public string ItemData = string.Empty;
    public int AvailableAtLvl;
    public int value;
    public int itemIndex;
    public string CustomAnimation = string.Empty;

    /// <summary>The picture that turns on the table and takes taps.</summary>
    public SceneObject? Model;

    /// <summary>The preference that marks the model owned (1).</summary>
    public string OwnershipKey => OwnershipKeyOf(SceneObject.Name);

    public static string OwnershipKeyOf(string modelName) => modelName + "_Owned";

    public bool OwnedInPreferences => LocalPrefs.GetInt(OwnershipKey, 0) == 1;
}
