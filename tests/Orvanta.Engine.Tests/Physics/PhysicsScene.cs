/*
 * Builds the objects that the physics tests place in their scenes. Box and Circle create an object
 * with a collider, and the two extension methods add a body or a contact log to it afterwards, so
 * a test can chain only what it needs.
 */
using System.Numerics;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Physics;

namespace Orvanta.Engine.Tests.Physics;

/// <summary>Small builders for physics test scenes.</summary>
internal static class PhysicsScene
{
    public const float Step = 0.02f;

    /// <summary>
    /// The position is the centre and the size is the full extent: a box at y = -0.5 with height 1
    /// has its top at 0. The layer name must be registered, as the lookup returns -1 for an unknown
    /// one instead of throwing.
    /// </summary>
    public static SceneObject Box(string name, Vector2 position, Vector2 size, string layer = "Default", bool trigger = false)
    {
        var sceneObject = new SceneObject(name) { Layer = Layers.LayerNamed(layer) };
        sceneObject.Transform.Position = new Vector3(position, 0f);
        var collider = sceneObject.AddComponent<BoxShape2D>();
        collider.Size = size;
        collider.IsTrigger = trigger;
        return sceneObject;
    }

    public static SceneObject Circle(string name, Vector2 position, float radius, string layer = "Default", bool trigger = false)
    {
        var sceneObject = new SceneObject(name) { Layer = Layers.LayerNamed(layer) };
        sceneObject.Transform.Position = new Vector3(position, 0f);
        var collider = sceneObject.AddComponent<CircleShape2D>();
        collider.Radius = radius;
        collider.IsTrigger = trigger;
        return sceneObject;
    }

    public static Body2D WithBody(this SceneObject sceneObject, BodyKind2D type = BodyKind2D.Dynamic, float gravityScale = 1f)
    {
        var body = sceneObject.AddComponent<Body2D>();
        // The default is a dynamic body under normal gravity; probes that must stay where they are
        // placed ask for Kinematic.
        body.Kind = type;
        body.GravityScale = gravityScale;
        return body;
    }

    public static ContactLog Log(this SceneObject sceneObject, List<string> journal, string label)
    {
        var log = sceneObject.AddComponent<ContactLog>();
        // The list is the caller's own and may be shared by several logs; the label tells their
        // entries apart.
        log.Journal = journal;
        log.Label = label;
        return log;
    }
}
