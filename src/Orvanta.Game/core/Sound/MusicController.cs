/*
 * The first copy created claims the static slot and is kept across scene loads; a later one
 * destroys its own object while the slot is taken.
 */
using Orvanta.Engine.Objects;

namespace Orvanta.Game.Core.Sound;

/// <summary>Keeps one music object alive across scenes.</summary>
public class MusicController : Behaviour
{
    public static MusicController? Instance { get; private set; }

    protected override void OnCreated()
    {
        if (Instance == null)
        {
            Instance = this;
            SceneObject.KeepAcrossSceneLoads();
        }
        else if (!ReferenceEquals(this, Instance))
        {
            Destroy(SceneObject);
        }
    }
}
