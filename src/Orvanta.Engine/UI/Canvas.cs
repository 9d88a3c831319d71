using System.Numerics;
using Orvanta.Engine.Geometry;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;

namespace Orvanta.Engine.UI;

/// <summary>
/// The root of a UI: its children are laid out in <see cref="ReferenceResolution"/> canvas units
/// (top-left origin, y down; the desktop letterboxes the canvas to the window). Widgets draw in
/// hierarchy order (later siblings and children on top); canvases with a higher
/// <see cref="SortOrder"/> draw, and take the pointer, above lower ones.
/// </summary>
public sealed class Canvas : Behaviour
{
    public const float DefaultReferenceWidth = 1920f;
    public const float DefaultReferenceHeight = 1080f;

    private Vector2 _referenceResolution = new(DefaultReferenceWidth, DefaultReferenceHeight);

    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (!(value.X > 0f) || !(value.Y > 0f) || !float.IsFinite(value.X) || !float.IsFinite(value.Y))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A reference resolution needs a positive, finite width and height.");
            }
            _referenceResolution = value;
        }
    }

    public int SortOrder { get; set; }

    public Rect CanvasRect => new(0f, 0f, _referenceResolution.X, _referenceResolution.Y);

    /// <summary>Inside another canvas: drawn and hit as part of that one.</summary>
    public bool IsNested => Transform.Parent?.Owner.GetComponentInParent<Canvas>() is not null;

    protected internal override void OnEnabled() => Runtime.Current?.UI.Register(this);

    protected internal override void OnDisabled() => Runtime.Current?.UI.Unregister(this);
}
