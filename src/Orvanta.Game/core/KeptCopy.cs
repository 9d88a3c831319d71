using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;

namespace Orvanta.Game.Core;

/// <summary>
/// For managers that live for the whole session on their own object: a scene loaded again brings
/// a fresh copy, which must give way to the one kept from before (it holds the session's state).
/// </summary>
internal static class KeptCopy
{
    /// <summary>True when another <typeparamref name="T"/> already lives among the objects kept across scene loads.</summary>
    public static bool Exists<T>(T self)
        where T : Behaviour
    {
        var scenes = Runtime.Require().Scenes;
        var found = new List<T>();
        scenes.FindAll(found, includeInactive: true);
        foreach (var other in found)
        {
            if (!ReferenceEquals(other, self) && ReferenceEquals(other.SceneObject.Scene, scenes.Kept))
            {
                return true;
            }
        }
        return false;
    }
}
