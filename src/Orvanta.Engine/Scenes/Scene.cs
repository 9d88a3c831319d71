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
        _objects.Add(sceneObject);
    }

    internal void Remove(SceneObject sceneObject)
    {
        if (ReferenceEquals(sceneObject.Scene, this))
        {
            _objects.Remove(sceneObject);
            sceneObject.Scene = null;
        }
    }

    public override string ToString() => Name;
}
