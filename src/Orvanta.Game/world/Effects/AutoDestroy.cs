using Orvanta.Engine.Objects;

namespace Orvanta.Game.World.Effects;

/// <summary>Removes a short-lived effect copy a fixed time after it appears.</summary>
public class AutoDestroy : Behaviour
{
    public float Delay = 1f;

    protected override void OnFirstFrame() => Destroy(SceneObject, Delay);
}
