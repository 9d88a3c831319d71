using System.Runtime.CompilerServices;
using Orvanta.Engine.Objects;

namespace Orvanta.Engine.Scenes;

/// <summary>A loaded scene: the objects it holds, in creation order.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _objects = [];

    // While objects move to the end in a batch, the places they leave stay empty (null) until the
    // batch ends, so no move shifts the list and each is found at once where it joined.
    private int _moveBatch;
    private int _holes;

    internal Scene(string name) => Name = name;

    public string Name { get; }

    /// <summary>Every object of the scene, children included, in the order they joined it.</summary>
    public IReadOnlyList<SceneObject> Objects => _objects;

    public void GetRootObjects(List<SceneObject> results)
    {
        foreach (var sceneObject in _objects)
        {
            if (sceneObject.Transform.Parent is null)
            {
                results.Add(sceneObject);
            }
        }
    }

    internal void Add(SceneObject sceneObject)
    {
        sceneObject.Scene = this;
        sceneObject.SceneIndex = _objects.Count;
        _objects.Add(sceneObject);
    }

    internal void Remove(SceneObject sceneObject)
    {
        if (!ReferenceEquals(sceneObject.Scene, this))
        {
            return;
        }
        // Objects only move down the list (as those before them leave), so the search starts where
        // this one joined and goes down: a renewal moving many copies to the end stays cheap.
        for (var i = Math.Min(sceneObject.SceneIndex, _objects.Count - 1); i >= 0; i--)
        {
            if (ReferenceEquals(_objects[i], sceneObject))
            {
                if (_moveBatch > 0)
                {
                    _objects[i] = null!;
                    _holes++;
                }
                else
                {
                    _objects.RemoveAt(i);
                }
                break;
            }
        }
        sceneObject.Scene = null;
    }

    /// <summary>
    /// From here to the matching <see cref="EndMoves"/> objects leaving the scene leave a hole instead
    /// of shifting the list, for many objects moved to its end at once; nothing may read the list meanwhile.
    /// </summary>
    internal void BeginMoves() => _moveBatch++;

    /// <summary>Closes the holes left since <see cref="BeginMoves"/>, keeping the order of what stays.</summary>
    // Once a run, over the whole scene: optimised at once, or its loop would be compiled again mid-frame once it got hot.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void EndMoves()
    {
        if (--_moveBatch > 0 || _holes == 0)
        {
            return;
        }
        var kept = 0;
        for (var i = 0; i < _objects.Count; i++)
        {
            var sceneObject = _objects[i];
            if (sceneObject is not null)
            {
                sceneObject.SceneIndex = kept;
                _objects[kept++] = sceneObject;
            }
        }
        _objects.RemoveRange(kept, _objects.Count - kept);
        _holes = 0;
    }

    public override string ToString() => Name;
}
