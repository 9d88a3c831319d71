using System.Numerics;
using Orvanta.Engine.Geometry;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;
using Orvanta.Engine.UI;

namespace Orvanta.Engine.Scripting;

/// <summary>
/// Finds the widgets a player sees, in drawing order (canvases by sort order, then hierarchy
/// order, parents under children), the way the renderer walks them. A widget counts as on screen
/// when it is enabled in an active object, not under a fully transparent group, not cut away by a
/// clipping parent, overlaps the canvas, either draws something or takes input, and no opaque
/// picture drawn after it (a fader at full black, say) hides all of it. It takes input when a
/// pointer at its centre reaches it: the hit lands on it or inside it, and it is the nearest
/// object from the hit upward that listens to presses or clicks.
/// </summary>
public static class UIElementScan
{
    /// <summary>A picture at least this opaque hides what lies under it.</summary>
    public const float OpaqueAlpha = 0.99f;

    /// <summary>The size every rectangle is reported in, whatever the canvas's reference resolution.</summary>
    public static readonly Vector2 ReportSize = new(Canvas.DefaultReferenceWidth, Canvas.DefaultReferenceHeight);

    /// <summary>Adds every on-screen element to <paramref name="into"/>, in drawing order.</summary>
    public static void Collect(Runtime world, List<UIElement> into)
    {
        var canvases = world.UI.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.IsRunning && !canvas.IsNested)
            {
                Visit(world, canvas, canvas.SceneObject, canvas.CanvasRect, null, into, out _);
            }
        }
    }

    /// <summary>
    /// The first interactive element named <paramref name="name"/> in drawing order, and its centre in
    /// canvas units, where a pointer must go to reach it. Walks the UI without allocating, so a script
    /// can look every frame.
    /// </summary>
    public static bool TryFindInteractive(Runtime world, string name, out Vector2 centre)
    {
        var canvases = world.UI.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.IsRunning && !canvas.IsNested
                && Visit(world, canvas, canvas.SceneObject, canvas.CanvasRect, name, null, out var found))
            {
                centre = found!.Rect.WorldRect.Center;
                return true;
            }
        }
        centre = default;
        return false;
    }

    /// <summary>The names of the interactive elements on screen, in drawing order, for messages.</summary>
    public static string InteractiveNames(Runtime world)
    {
        var elements = new List<UIElement>();
        Collect(world, elements);
        var names = elements.Where(static e => e.Interactive).Select(static e => e.Name).Distinct(StringComparer.Ordinal).ToList();
        return names.Count == 0 ? "none" : string.Join(", ", names);
    }

    /// <summary>
    /// Walks one object and its children. With a <paramref name="wanted"/> name it stops at the first
    /// interactive widget of that name; otherwise it lists every element into <paramref name="into"/>.
    /// </summary>
    private static bool Visit(Runtime world, Canvas canvas, SceneObject sceneObject, Rect clip, string? wanted, List<UIElement>? into, out Widget? found)
    {
        found = null;
        if (!sceneObject.ActiveInTree)
        {
            return false;
        }
        var components = sceneObject.Components;
        var childClip = clip;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case PanelGroup { Alpha: <= 0f }:
                    return false;
                case Widget widget when widget.IsRunning:
                    var rect = widget.Rect.WorldRect;
                    if (wanted is null)
                    {
                        if (IsShown(widget, rect, clip))
                        {
                            AddElement(world, canvas, widget, rect, into!);
                        }
                    }
                    else if (string.Equals(sceneObject.Name, wanted, StringComparison.Ordinal) && IsShown(widget, rect, clip)
                        && TakesInput(world, widget, rect) && !IsCovered(world, widget, rect))
                    {
                        found = widget;
                        return true;
                    }
                    if (widget.ClipsChildren)
                    {
                        childClip = Intersect(childClip, rect);
                    }
                    break;
            }
        }
        var children = sceneObject.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (Visit(world, canvas, children[i].Owner, childClip, wanted, into, out found))
            {
                return true;
            }
        }
        return false;
    }

    private static void AddElement(Runtime world, Canvas canvas, Widget widget, Rect rect, List<UIElement> into)
    {
        var interactive = TakesInput(world, widget, rect);
        var text = ShownText(widget);
        var draws = widget is Text ? !string.IsNullOrEmpty(text) && widget.DrawColor.A > 0f : widget.DrawColor.A > 0f;
        if ((!draws && !interactive) || IsCovered(world, widget, rect))
        {
            return;
        }
        var scale = ReportSize / canvas.ReferenceResolution;
        var reported = new Rect(rect.X * scale.X, rect.Y * scale.Y, rect.Width * scale.X, rect.Height * scale.Y);
        into.Add(new UIElement(widget.SceneObject.Name, KindOf(widget), text, reported, interactive));
    }

    private static UIElementKind KindOf(Widget widget) => widget switch
    {
        Button => UIElementKind.Button,
        Toggle => UIElementKind.Toggle,
        TextEntry => UIElementKind.UserInput,
        Text => UIElementKind.Text,
        Image or TextureImage => UIElementKind.Image,
        _ => UIElementKind.Other,
    };

    private static string? ShownText(Widget widget) => widget switch
    {
        Text text => text.Content,
        TextEntry field => field.DisplayText,
        Button button => Label(button.SceneObject),
        _ => null,
    };

    /// <summary>The first label shown under a button: its caption.</summary>
    private static string? Label(SceneObject sceneObject)
    {
        var children = sceneObject.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].Owner;
            if (!child.ActiveFlag)
            {
                continue;
            }
            var text = child.GetComponent<Text>();
            if (text is not null && text.IsRunning && text.Content.Length != 0)
            {
                return text.Content;
            }
            var deeper = Label(child);
            if (deeper is not null)
            {
                return deeper;
            }
        }
        return null;
    }

    /// <summary>True when an opaque picture drawn after <paramref name="widget"/> hides all of <paramref name="rect"/>.</summary>
    private static bool IsCovered(Runtime world, Widget widget, Rect rect)
    {
        var passed = false;
        var canvases = world.UI.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.IsRunning && !canvas.IsNested && CoveredIn(canvas.SceneObject, widget, rect, ref passed))
            {
                return true;
            }
        }
        return false;
    }

    private static bool CoveredIn(SceneObject sceneObject, Widget widget, Rect rect, ref bool passed)
    {
        if (!sceneObject.ActiveInTree)
        {
            return false;
        }
        var components = sceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case PanelGroup { Alpha: <= 0f }:
                    return false;
                case Widget other when ReferenceEquals(other, widget):
                    passed = true;
                    break;
                case Widget other when passed && other is not Text && other.IsRunning
                    && other.DrawColor.A >= OpaqueAlpha && Holds(other.Rect.WorldRect, rect):
                    return true;
            }
        }
        var children = sceneObject.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (CoveredIn(children[i].Owner, widget, rect, ref passed))
            {
                return true;
            }
        }
        return false;
    }

    private static bool TakesInput(Runtime world, Widget widget, Rect rect)
    {
        if (!widget.TakesPointer || (widget is Control selectable && !selectable.IsInteractable()) || !PanelGroup.AllowsInteraction(widget.SceneObject))
        {
            return false;
        }
        for (var t = world.UI.HitTest(rect.Center)?.Transform; t is not null; t = t.Parent)
        {
            if (Listens(t.Owner))
            {
                return ReferenceEquals(t.Owner, widget.SceneObject);
            }
        }
        return false;
    }

    private static bool Listens(SceneObject sceneObject)
    {
        var components = sceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if ((component is IPressTarget or IClickTarget) && !component.IsDestroyed
                && (component is not Behaviour behaviour || behaviour.IsRunning))
            {
                return true;
            }
        }
        return false;
    }

    private static bool Holds(Rect outer, Rect inner) =>
        outer.X <= inner.X && outer.Y <= inner.Y && outer.XMax >= inner.XMax && outer.YMax >= inner.YMax;

    /// <summary>On the canvas, inside its clip, and not faded out by a transparency group.</summary>
    private static bool IsShown(Widget widget, Rect rect, Rect clip) => Overlaps(rect, clip) && widget.EffectiveAlpha > 0f;

    private static bool Overlaps(Rect a, Rect b) =>
        a.Width > 0f && a.Height > 0f && a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    private static Rect Intersect(Rect a, Rect b)
    {
        var x = MathF.Max(a.X, b.X);
        var y = MathF.Max(a.Y, b.Y);
        return new Rect(x, y, MathF.Max(0f, MathF.Min(a.XMax, b.XMax) - x), MathF.Max(0f, MathF.Min(a.YMax, b.YMax) - y));
    }
}
