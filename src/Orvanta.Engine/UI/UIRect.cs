using System.Numerics;
using Orvanta.Engine.Geometry;
using Orvanta.Engine.Objects;

namespace Orvanta.Engine.UI;

/// <summary>
/// The rectangle of a UI object, laid out against its parent's rectangle. Canvas units have
/// their origin at the TOP-LEFT of the canvas with y growing DOWN (the renderer's convention), so
/// anchor (0, 0) is the parent's top-left corner and (1, 1) its bottom-right, and a positive
/// <see cref="AnchorOffset"/>.Y moves the rectangle down.
/// Per axis: the anchors mark two points of the parent; the size is their distance plus
/// <see cref="SizeAdjust"/>; the pivot (0..1 inside the rectangle) sits at the point between the
/// anchors given by the pivot itself, moved by <see cref="AnchorOffset"/>.
/// The object's transform scale (x, y) scales the rectangle and its children about the pivot;
/// transform position and rotation are not used by the UI.
/// </summary>
public sealed class UIRect : Component
{
    /// <summary>The rectangle a UI object is laid out in when it has no canvas or rectangle above it.</summary>
    public static readonly Rect DefaultParentRect = new(0f, 0f, Canvas.DefaultReferenceWidth, Canvas.DefaultReferenceHeight);

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorOffset { get; set; }

    public Vector2 SizeAdjust { get; set; } = new(100f, 100f);

    /// <summary>Both anchors at once.</summary>
    public Vector2 Anchor
    {
        set
        {
            AnchorMin = value;
            AnchorMax = value;
        }
    }

    /// <summary>The rectangle in canvas units (top-left origin, y down), scale applied.</summary>
    public Rect WorldRect
    {
        get
        {
            Resolve(out var layout, out var scale, out var offset);
            var x0 = offset.X + (layout.X * scale.X);
            var x1 = offset.X + (layout.XMax * scale.X);
            var y0 = offset.Y + (layout.Y * scale.Y);
            var y1 = offset.Y + (layout.YMax * scale.Y);
            return new Rect(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Abs(x1 - x0), MathF.Abs(y1 - y0));
        }
    }

    /// <summary>The rectangle before any scale, in the parent's layout space.</summary>
    public Rect LayoutRect
    {
        get
        {
            Resolve(out var layout, out _, out _);
            return layout;
        }
    }

    /// <summary>Fills the parent: anchors at its corners, no size change, no offset.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeAdjust = Vector2.Zero;
        AnchorOffset = Vector2.Zero;
    }

    /// <summary>Lays a rectangle out inside a parent rectangle (no scale).</summary>
    public static Rect Layout(Rect parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        var minX = parent.X + (anchorMin.X * parent.Width);
        var maxX = parent.X + (anchorMax.X * parent.Width);
        var minY = parent.Y + (anchorMin.Y * parent.Height);
        var maxY = parent.Y + (anchorMax.Y * parent.Height);
        var width = maxX - minX + sizeDelta.X;
        var height = maxY - minY + sizeDelta.Y;
        var pivotX = minX + ((maxX - minX) * pivot.X) + anchoredPosition.X;
        var pivotY = minY + ((maxY - minY) * pivot.Y) + anchoredPosition.Y;
        return new Rect(pivotX - (pivot.X * width), pivotY - (pivot.Y * height), width, height);
    }

    /// <summary>
    /// The layout rectangle and the accumulated scale mapping (world = offset + scale * layout).
    /// A canvas object is the root: its rectangle is the reference resolution and its own scale is ignored.
    /// </summary>
    internal void Resolve(out Rect layout, out Vector2 scale, out Vector2 offset)
    {
        var canvas = SceneObject.GetComponent<Canvas>();
        if (canvas is not null)
        {
            layout = canvas.CanvasRect;
            scale = Vector2.One;
            offset = Vector2.Zero;
            return;
        }
        Rect parentLayout;
        var parentScale = Vector2.One;
        var parentOffset = Vector2.Zero;
        var parent = Transform.Parent?.Owner;
        var parentRect = parent?.GetComponent<UIRect>();
        if (parentRect is not null)
        {
            parentRect.Resolve(out parentLayout, out parentScale, out parentOffset);
        }
        else
        {
            parentLayout = parent?.GetComponent<Canvas>()?.CanvasRect ?? DefaultParentRect;
        }
        layout = Layout(parentLayout, AnchorMin, AnchorMax, Pivot, AnchorOffset, SizeAdjust);
        var own = Transform.LocalScale;
        var ownScale = new Vector2(own.X, own.Y);
        var pivotPoint = new Vector2(layout.X + (Pivot.X * layout.Width), layout.Y + (Pivot.Y * layout.Height));
        scale = parentScale * ownScale;
        offset = (parentScale * pivotPoint * (Vector2.One - ownScale)) + parentOffset;
    }
}
