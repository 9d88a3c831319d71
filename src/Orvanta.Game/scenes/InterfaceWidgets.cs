using System.Numerics;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Rendering;
using Orvanta.Engine.UI;
using Orvanta.Game.Art;
using Orvanta.Game.World.Effects;
using Orvanta.Game.World.Widgets;

namespace Orvanta.Game.Scenes;

/// <summary>The interface's building blocks and palette: rounded cards, labels and buttons in canvas units (1920×1080).</summary>
public static class InterfaceWidgets
{
    /// <summary>Cards are opaque, so what lies behind never ghosts through and text contrast does not depend on the world.</summary>
    public static readonly Color Ink = Color.FromHex(0x14102E);
    public static readonly Color Dim = Color.FromHex(0x05040F, 0.6f);
    /// <summary>Deep enough that white captions read on it at 4.5:1 or better.</summary>
    public static readonly Color Teal = Color.FromHex(0x167A71);
    public static readonly Color Slate = Color.FromHex(0x3A3470);
    public static readonly Color Amber = Color.FromHex(0xFFB627);
    public static readonly Color Danger = Color.FromHex(0xE0441F);
    public static readonly Color Paper = Color.FromHex(0xF4F1FF);
    public static readonly Color Muted = Color.FromHex(0xB9B3E6);

    public const float CardRadius = 36f;
    public const float ButtonRadius = 32f;

    /// <summary>A full-screen holder with no picture of its own, so the pointer passes through it.</summary>
    public static SceneObject Layer(SceneObject parent, string name)
    {
        var layer = parent.CreateChild(name);
        layer.AddComponent<UIRect>().Stretch();
        return layer;
    }

    /// <summary>A full-screen shade that also keeps the pointer off what lies behind.</summary>
    public static Image Shade(SceneObject parent, string name)
    {
        var shade = parent.CreateChild(name).AddComponent<Image>();
        shade.Rect.Stretch();
        shade.Color = Dim;
        return shade;
    }

    public static UIRect Place(SceneObject target, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rect = target.GetComponent<UIRect>() ?? target.AddComponent<UIRect>();
        rect.Anchor = anchor;
        rect.Pivot = pivot;
        rect.AnchorOffset = position;
        rect.SizeAdjust = size;
        return rect;
    }

    public static Image Card(SceneObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, Color? color = null)
    {
        var holder = parent.CreateChild(name);
        Place(holder, anchor, pivot, position, size);
        var card = holder.AddComponent<Image>();
        card.Color = color ?? Ink;
        card.CornerRadius = CardRadius;
        return card;
    }

    public static Text Label(SceneObject parent, string name, string content, float fontSize, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, bool bold = false, Color? color = null, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var holder = parent.CreateChild(name);
        Place(holder, anchor, pivot, position, size);
        var text = holder.AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Bold = bold;
        text.Color = color ?? Paper;
        text.Alignment = alignment;
        return text;
    }

    /// <summary>A label that fills its parent.</summary>
    public static Text Caption(SceneObject parent, string name, string content, float fontSize, bool bold = true, Color? color = null)
    {
        var text = Label(parent, name, content, fontSize, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, bold, color);
        text.Rect.Stretch();
        return text;
    }

    /// <summary>A rounded push button with a centred caption; <paramref name="focusOnShow"/> gives it the keyboard focus whenever it appears.</summary>
    public static Button Button(SceneObject parent, string name, string caption, float fontSize, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, Color color, Action onClick, bool focusOnShow = false)
    {
        var holder = parent.CreateChild(name);
        Place(holder, anchor, pivot, position, size);
        var button = holder.AddComponent<Button>();
        button.Color = color;
        button.CornerRadius = ButtonRadius;
        // Focus shows as a ring (drawn by the renderer), not as a darker button that reads as disabled.
        button.SelectedColor = Color.White;
        button.Clicked.AddListener(onClick);
        if (caption.Length != 0)
        {
            Caption(holder, "Label", caption, fontSize);
        }
        if (focusOnShow)
        {
            holder.AddComponent<GetFocusOnEnable>();
        }
        return button;
    }

    /// <summary>A picture by art name, with a flat stand-in until the art library draws it.</summary>
    public static Image Picture(SceneObject parent, string name, string art, Color standIn, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var holder = parent.CreateChild(name);
        Place(holder, anchor, pivot, position, size);
        var image = holder.AddComponent<Image>();
        if (ArtLibrary.Shared.TryGet(art, out _))
        {
            image.SpriteName = art;
        }
        else
        {
            // No such picture: a rounded block in the stand-in colour.
            image.Color = standIn;
            image.CornerRadius = MathF.Min(size.X, size.Y) * 0.25f;
        }
        image.TakesPointer = false;
        return image;
    }

    /// <summary>A coin icon in the stored palette, blue in the colour-blind-safe one like the coins in flight.</summary>
    public static Image CoinPicture(SceneObject parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var image = Picture(parent, "CoinIcon", ArtNames.IconCoin, Amber, anchor, pivot, position, size);
        image.SceneObject.AddComponent<PaletteIcon>().Standard = ArtNames.IconCoin;
        return image;
    }
}
