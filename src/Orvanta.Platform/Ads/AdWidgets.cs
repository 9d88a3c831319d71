/*
 * Builds the rectangles, images, labels and buttons that the banner strip is assembled from.
 * Block, Label and Button each create a named child, hand its layout to Place and then set the
 * look; Button also calls Label for its caption. Fit stands apart as plain arithmetic that sizes a
 * picture. The class keeps no state, so callers hold on to whatever they want to change later.
 */
using System.Numerics;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Rendering;
using Orvanta.Engine.UI;

namespace Orvanta.Platform.Ads;

/// <summary>The few widget shapes the network's cards are made of, in canvas units of 1920×1080.</summary>
internal static class AdWidgets
{
    public static UIRect Place(SceneObject target, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        // Reuses a rectangle the object already has, so calling this again moves the object
        // instead of adding a second one.
        var rect = target.GetComponent<UIRect>() ?? target.AddComponent<UIRect>();
        rect.Anchor = anchor;
        rect.Pivot = pivot;
        rect.AnchorOffset = position;
        rect.SizeAdjust = size;
        return rect;
    }

    public static Image Block(SceneObject parent, string name, Color color, float radius, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var holder = parent.CreateChild(name);
        Place(holder, anchor, pivot, position, size);
        var image = holder.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        return image;
    }

    public static Text Label(SceneObject parent, string name, float fontSize, Color color, bool bold, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size,
        Engine.UI.TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var holder = parent.CreateChild(name);
        Place(holder, anchor, pivot, position, size);
        var text = holder.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Color = color;
        text.Bold = bold;
        text.Alignment = alignment;
        return text;
    }

    /// <summary>A rounded button with a centred caption; the caption is returned for later changes.</summary>
    public static (Button Button, Text Caption) Button(SceneObject parent, string name, float fontSize, Color color, Color textColor, float radius,
        Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, Action onClick)
    {
        var holder = parent.CreateChild(name);
        Place(holder, anchor, pivot, position, size);
        var button = holder.AddComponent<Button>();
        button.Color = color;
        button.CornerRadius = radius;
        button.SelectedColor = Color.White;
        button.Clicked.AddListener(onClick);
        // The zero vectors are only placeholders: Stretch on the next line lays the caption out
        // over the button.
        var caption = Label(holder, "Label", fontSize, textColor, bold: true, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        caption.Rect.Stretch();
        return (button, caption);
    }

    /// <summary>A picture by art name, as wide as its aspect allows inside <paramref name="box"/>.</summary>
    public static Vector2 Fit(float aspect, Vector2 box)
    {
        // Written as a negated comparison so that NaN is caught along with zero and negative
        // aspects; the picture then takes the whole box.
        if (!(aspect > 0f) || !float.IsFinite(aspect))
        {
            return box;
        }
        // Tries full height first. In a 120×64 box, aspect 1.5 gives 96×64; aspect 2.5 would need
        // 160, so width is capped and the result is 120×48.
        var width = box.Y * aspect;
        return width <= box.X ? new Vector2(width, box.Y) : new Vector2(box.X, box.X / aspect);
    }
}
