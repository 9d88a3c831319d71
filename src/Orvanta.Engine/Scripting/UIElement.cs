using Orvanta.Engine.Geometry;

namespace Orvanta.Engine.Scripting;

/// <summary>
/// One widget on screen: its object's name, what it is, the text it shows (labels, inputs and
/// labelled buttons; null otherwise), its rectangle in pixels of the 1920×1080 canvas, and
/// whether a pointer at its centre would reach it now.
/// </summary>
public readonly record struct UIElement(string Name, UIElementKind Kind, string? Text, Rect Rect, bool Interactive);
