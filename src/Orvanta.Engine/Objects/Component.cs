/*
 * Ties an engine object to the scene object that owns it and forwards common lookups to that
 * owner.
 */
namespace Orvanta.Engine.Objects;

/// <summary>A part attached to a scene object. Added only through <see cref="SceneObject.AddComponent{T}"/>.</summary>
public abstract class Component : EngineObject
{
    private SceneObject? _sceneObject;

    protected Component()
        : base(string.Empty)
    {
    }

    public SceneObject SceneObject =>
        _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Transform Transform => SceneObject.Transform;

    public string Tag => SceneObject.Tag;

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    /// <summary>
    /// Called by SceneObject.AttachComponent before the component joins the owner's list. The name
    /// is copied once, so renaming the owner later leaves it unchanged.
    /// </summary>
    internal void Attach(SceneObject owner)
    {
        _sceneObject = owner;
        Name = owner.Name;
    }
}
