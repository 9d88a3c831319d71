using System.Numerics;
using System.Runtime.CompilerServices;
using Orvanta.Engine.Objects;

namespace Orvanta.Game.World.Effects;

/// <summary>
/// Copies of a one-off effect (a crash's explosion) kept when they end and renewed the next time
/// the effect plays, so a crash does not make its effect, and its particles' buffers, again. A
/// renewed copy starts as a new one does, so the effect plays exactly as before. The copies of a
/// template go with the template (with its scene).
/// </summary>
public static class EffectCopies
{
    private static readonly ConditionalWeakTable<SceneObject, List<SceneObject>> s_copies = [];

    /// <summary>A copy of <paramref name="template"/> at <paramref name="position"/>: an ended one renewed when there is one.</summary>
    public static SceneObject Play(SceneObject template, Vector3 position)
    {
        var copies = s_copies.GetOrCreateValue(template);
        for (var i = copies.Count - 1; i >= 0; i--)
        {
            var copy = copies[i];
            if (copy.IsDestroyed)
            {
                copies.RemoveAt(i);
            }
            else if (!copy.ActiveFlag)
            {
                var renewed = SceneObject.Renew(copy, template, position);
                copies[i] = renewed;
                return renewed;
            }
        }
        var made = SceneObject.Copy(template, position);
        copies.Add(made);
        return made;
    }

    /// <summary>Ends the copy after <paramref name="delay"/> seconds where destroying it then would, and keeps it for the next time.</summary>
    public static void EndAfter(SceneObject copy, float delay) => copy.SetInactiveAtEndOfFrame(delay);
}
