using System.Numerics;
using System.Runtime.CompilerServices;
using Orvanta.Engine.Objects;

namespace Orvanta.Game.World.Effects;

/// <summary>
/// Makes instances of short effects (a coin's glint) and takes them back when they finish, so an
/// effect that plays many times a minute is copied from its template only a few times.
/// </summary>
public static class EffectSpawner
{
    private static readonly ConditionalWeakTable<SceneObject, Stack<SceneObject>> s_idle = [];

    public static SceneObject Spawn(SceneObject template, Vector3 position, Quaternion rotation)
    {
        var idle = s_idle.GetOrCreateValue(template);
        while (idle.Count > 0)
        {
            var reused = idle.Pop();
            if (reused != null)
            {
                reused.Transform.Position = position;
                reused.Transform.Rotation = rotation;
                reused.SetActive(true);
                return reused;
            }
        }
        var copy = SceneObject.Copy(template, position);
        copy.Transform.Rotation = rotation;
        var finish = copy.GetComponent<AutoDestroy>();
        if (finish != null)
        {
            finish.ReturnTo = idle;
        }
        return copy;
    }
}
