using Orvanta.Engine.Objects;
using Orvanta.Engine.Timing;

namespace Orvanta.Game.World.Effects;

/// <summary>Ends a short-lived effect a fixed time after it appears: back to its spawner when it has one, else destroyed.</summary>
public class AutoDestroy : Behaviour
{
    public float Delay = 1f;

    private double _endsAt;

    /// <summary>Where a reusable instance goes when it finishes; set by <see cref="EffectSpawner"/>.</summary>
    internal Stack<SceneObject>? ReturnTo { get; set; }

    protected override void OnEnabled() => _endsAt = GameTime.ElapsedPrecise + Delay;

    protected override void OnFrame()
    {
        if (GameTime.ElapsedPrecise < _endsAt)
        {
            return;
        }
        if (ReturnTo is { } idle)
        {
            SceneObject.SetActive(false);
            idle.Push(SceneObject);
        }
        else
        {
            Destroy(SceneObject);
        }
    }
}
