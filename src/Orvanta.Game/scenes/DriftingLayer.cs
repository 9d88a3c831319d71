/*
 * Builds one scenery layer as a child of the given parent: a sprite drawer for the picture, and a
 * Parallax component beside it that does the moving once the scene runs.
 */
using System.Numerics;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Rendering;
using Orvanta.Game.World.Pools;
using Orvanta.Game.World.Scenery;

namespace Orvanta.Game.Scenes;

/// <summary>A tinted picture of the scenery that drifts steadily one way and wraps round at its own edges.</summary>
internal static class DriftingLayer
{
    public static SceneObject Create(SceneObject parent, string name, Vector3 localPosition, Sprite sprite, Vector2 size, float alpha, int drawOrder,
        float speed, PossibleDirections direction)
    {
        var layer = parent.CreateChild(name);
        layer.Transform.LocalPosition = localPosition;
        var picture = layer.AddComponent<SpriteDrawer>();
        picture.Sprite = sprite;
        picture.Size = size;
        // White leaves the sprite's own colours alone, so only the alpha changes how it looks.
        picture.Color = new Color(1f, 1f, 1f, alpha);
        picture.DrawOrder = drawOrder;
        var drift = layer.AddComponent<Parallax>();
        drift.ParallaxSpeed = speed;
        drift.ParallaxDirection = direction;
        // The wrapping distance comes from the drawn picture, so the size set above also decides
        // when the layer wraps.
        drift.BoundsBasedOn = WaysToDetermineBounds.Renderer;
        return layer;
    }
}
