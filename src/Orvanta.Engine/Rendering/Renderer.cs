using System.Numerics;
using Orvanta.Engine.Geometry;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;

namespace Orvanta.Engine.Rendering;

/// <summary>
/// Something the desktop draws. While enabled in an active object it is listed in its world's
/// <see cref="RenderRegistry"/>; lower <see cref="DrawOrder"/> values are drawn first.
/// Subclasses that override <see cref="OnEnabled"/> or <see cref="OnDisabled"/> call the base.
/// </summary>
public abstract class Renderer : Behaviour
{
    [RuntimeOnly]
    private RenderRegistry? _registry;

    public int DrawOrder { get; set; }

    /// <summary>Hidden renderers stay registered but are not drawn.</summary>
    public bool Visible { get; set; } = true;

    public Material? Material { get; set; }

    /// <summary>World axis-aligned box around what is drawn.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>Whether the desktop draws it this frame.</summary>
    public bool IsDrawn => Visible && _registry is not null;

    /// <summary>Slot in the registry's list, for removal without a search.</summary>
    [RuntimeOnly]
    internal int RegistryIndex = -1;

    protected internal override void OnEnabled()
    {
        _registry = Runtime.Require().Rendering;
        _registry.Add(this);
    }

    protected internal override void OnDisabled()
    {
        _registry?.Remove(this);
        _registry = null;
    }

    /// <summary>The world box around a local rectangle (corners transformed by the object's matrix).</summary>
    protected Bounds WorldBoundsOf(Vector2 localMin, Vector2 localMax)
    {
        var matrix = Transform.LocalToWorld;
        var a = Vector3.Transform(new Vector3(localMin.X, localMin.Y, 0f), matrix);
        var b = Vector3.Transform(new Vector3(localMax.X, localMin.Y, 0f), matrix);
        var c = Vector3.Transform(new Vector3(localMax.X, localMax.Y, 0f), matrix);
        var d = Vector3.Transform(new Vector3(localMin.X, localMax.Y, 0f), matrix);
        var min = Vector3.Min(Vector3.Min(a, b), Vector3.Min(c, d));
        var max = Vector3.Max(Vector3.Max(a, b), Vector3.Max(c, d));
        return Bounds.FromMinMax(min, max);
    }

    /// <summary>
    /// Writes the four world corners of a local rectangle, counter-clockwise from its
    /// bottom-left: the quad to draw.
    /// </summary>
    protected void WorldCornersOf(Vector2 localMin, Vector2 localMax, Span<Vector2> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are written.", nameof(corners));
        }
        var matrix = Transform.LocalToWorld;
        corners[0] = Flat(Vector3.Transform(new Vector3(localMin.X, localMin.Y, 0f), matrix));
        corners[1] = Flat(Vector3.Transform(new Vector3(localMax.X, localMin.Y, 0f), matrix));
        corners[2] = Flat(Vector3.Transform(new Vector3(localMax.X, localMax.Y, 0f), matrix));
        corners[3] = Flat(Vector3.Transform(new Vector3(localMin.X, localMax.Y, 0f), matrix));
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
