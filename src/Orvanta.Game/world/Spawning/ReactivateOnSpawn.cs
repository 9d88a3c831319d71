using Orvanta.Engine.Objects;

namespace Orvanta.Game.World.Spawning;

/// <summary>On a child of a pooled piece: switched back on when the piece is spawned again (a collected coin, say).</summary>
public class ReactivateOnSpawn : Behaviour
{
    public bool ShouldReactivate = true;

    public void Reactivate()
    {
        if (ShouldReactivate)
        {
            SceneObject.SetActive(true);
        }
    }
}
