using Orvanta.Engine.Objects;

namespace Orvanta.Engine.Scenes;

/// <summary>A loaded scene: the objects it holds, in creation order.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _objects = [];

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
                _objects.RemoveAt(i);
                break;
            }
        }
        sceneObject.Scene = null;
    }

    public override string ToString() => Name;
}
