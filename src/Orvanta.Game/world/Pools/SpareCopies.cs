using System.Numerics;
using System.Runtime.CompilerServices;
using Orvanta.Engine.Objects;

namespace Orvanta.Game.World.Pools;

/// <summary>
/// Copies kept after a run, each with the template it was made from, for the next run to renew
/// instead of copying the template again: a renewed copy starts as a new one does.
/// </summary>
public sealed class SpareCopies : ITemplateCopyable
{
    private readonly List<(SceneObject Copy, SceneObject Template)> _spares = [];

    /// <summary>The copies kept, for their owner to destroy with it.</summary>
    public IEnumerable<SceneObject> Copies => _spares.Select(spare => spare.Copy);

    public void Keep(SceneObject copy, SceneObject template) => _spares.Add((copy, template));

    public void Clear() => _spares.Clear();

    /// <summary>A copy of the component that keeps them starts with none: they belong to the runs of this one.</summary>
    public object CopyForTemplate(Func<object?, object?> remap) => new SpareCopies();

    /// <summary>
    /// A copy of <paramref name="template"/> at <paramref name="position"/> under <paramref name="parent"/>:
    /// the first spare made from it renewed, or a new copy when there is none or it was destroyed.
    /// </summary>
    // Once a run: optimised at once rather than after dozens of runs.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public SceneObject Take(SceneObject template, Vector3 position, SceneObject? parent = null)
    {
        for (var i = 0; i < _spares.Count; i++)
        {
            if (ReferenceEquals(_spares[i].Template, template))
            {
                var spare = _spares[i].Copy;
                _spares.RemoveAt(i);
                if (!spare.IsDestroyed)
                {
                    return SceneObject.Renew(spare, template, position, parent);
                }
                break;
            }
        }
        return SceneObject.Copy(template, position, parent);
    }
}
