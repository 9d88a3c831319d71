/*
 * Paints the game's UI by walking the scene tree under each outermost running canvas and issuing
 * Raylib calls as it goes, so later calls cover earlier ones. Draw stores the world and the
 * canvas's scale, then DrawObject recurses depth first and hands each running widget to
 * DrawWidget, which picks a routine by type. Those routines convert canvas rectangles with
 * ToScreen, find pictures through the sprite lookup and take GPU copies from the texture cache.
 * The world, scale and clip stack are fields shared by all of them, so they hold good only during
 * a Draw call.
 */
using System.Numerics;
using Orvanta.Engine.Geometry;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;
using Orvanta.Engine.UI;
using Raylib_cs;
using Image = Orvanta.Engine.UI.Image;
using UIText = Orvanta.Engine.UI.Text;

namespace Orvanta.Desktop.Rendering;

/// <summary>
/// Draws every canvas in the UI's draw order, its widgets in hierarchy order (parents under
/// children, earlier siblings under later ones), faded by their transparency groups and cut
/// to the lists that clip them. Canvas units are scaled onto the virtual screen.
/// </summary>
public sealed class UIRenderer
{
    private const int CornerSegments = 8;

    private readonly TextureCache _textures;
    private readonly TextDrawer _text;
    private readonly SpriteLookup _sprites;
    /// <summary>
    /// Screen-space clips of the ancestors being walked. Each is already cut to the one beneath it,
    /// so the last alone is the area in force; an empty list means no scissor.
    /// </summary>
    private readonly List<Rect> _clips = [];
    private Runtime _world = null!;
    private Vector2 _scale = Vector2.One;

    public UIRenderer(TextureCache textures, TextDrawer text, SpriteLookup sprites)
    {
        _textures = textures;
        _text = text;
        _sprites = sprites;
    }

    public void Draw(Runtime world, int screenWidth, int screenHeight)
    {
        _world = world;
        var canvases = world.UI.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            // DrawObject does not stop at canvases, so one lying under another is painted by the
            // outer walk at the outer scale; starting from it here as well would paint it twice.
            if (!canvas.IsRunning || canvas.IsNested)
            {
                continue;
            }
            var reference = canvas.ReferenceResolution;
            // The axes scale separately: a 1920×1080 reference on a 1280×960 screen gives 0.667
            // across and 0.889 down. Font sizes, corner radii and ring widths use only the Y
            // factor.
            _scale = new Vector2(screenWidth / reference.X, screenHeight / reference.Y);
            DrawObject(canvas.SceneObject);
        }
        _clips.Clear();
        _text.Clipped = false;
        Raylib.EndScissorMode();
    }

    private void DrawObject(SceneObject sceneObject)
    {
        if (!sceneObject.ActiveInTree)
        {
            return;
        }
        var components = sceneObject.Components;
        var clips = false;
        var clipRect = default(Rect);
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                // Returning here skips the children too, and no clip has been pushed yet, so the
                // stack stays balanced. Only a fully transparent group is handled here; partial
                // fades must come through the widgets' own colours.
                case PanelGroup { Alpha: <= 0f }:
                    return;
                case Widget widget when widget.IsRunning:
                    DrawWidget(widget);
                    if (widget.ClipsChildren)
                    {
                        clips = true;
                        clipRect = ToScreen(widget.Rect.WorldRect);
                    }
                    break;
            }
        }
        if (clips)
        {
            // Pushed only after the object's own widgets are drawn, so a clip cuts the children
            // and not the widget that sets it. The matching pop restores the outer clip before the
            // next sibling.
            PushClip(clipRect);
        }
        var children = sceneObject.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            DrawObject(children[i].Owner);
        }
        if (clips)
        {
            PopClip();
        }
    }

    private void DrawWidget(Widget widget)
    {
        switch (widget)
        {
            // A TextEntry is also a Control, so its case has to come first to get its caret. A
            // widget matching no case paints nothing, but can still clip its children.
            case UIText text:
                DrawText(text);
                break;
            case Image image:
                DrawImage(image);
                break;
            case TextureImage raw:
                DrawRaw(raw);
                break;
            case TextEntry field:
                DrawBackground(field, field.SpriteName, field.CornerRadius);
                DrawFocusRing(field);
                DrawCaret(field);
                break;
            case Control selectable:
                DrawBackground(selectable, selectable.SpriteName, selectable.CornerRadius);
                DrawFocusRing(selectable);
                break;
        }
    }

    /// <summary>The keyboard focus: a bright ring with a dark edge just outside the control, clear on dark cards and bright sky alike.</summary>
    private void DrawFocusRing(Control selectable)
    {
        if (!selectable.IsSelected || !selectable.IsInteractable() || selectable.EffectiveAlpha <= 0f)
        {
            return;
        }
        var rect = ToScreen(selectable.Rect.WorldRect);
        // One factor for both axes keeps the ring equally thick on all sides even when the canvas
        // is stretched.
        var unit = _scale.Y;
        var ring = 7f * unit;
        var edge = 3f * unit;
        var gap = 5f * unit;
        var alpha = (byte)(255 * Math.Clamp(selectable.EffectiveAlpha, 0f, 1f));
        // The radius grows by the same amount as the rectangle, which keeps the curves concentric
        // with the control's corners. At unit 1 and a corner radius of 10, the edge is grown by 15
        // with radius 25 and the ring by 12 with radius 22.
        StrokeRect(Grow(rect, gap + ring + edge), (selectable.CornerRadius * unit) + gap + ring + edge, edge, new Raylib_cs.Color((byte)10, (byte)8, (byte)24, alpha));
        StrokeRect(Grow(rect, gap + ring), (selectable.CornerRadius * unit) + gap + ring, ring, new Raylib_cs.Color((byte)255, (byte)209, (byte)102, alpha));
    }

    private static Rect Grow(Rect rect, float by) => new(rect.X - by, rect.Y - by, rect.Width + (2f * by), rect.Height + (2f * by));

    private static void StrokeRect(Rect rect, float radius, float thickness, Raylib_cs.Color color)
    {
        var shortest = MathF.Min(rect.Width, rect.Height);
        if (shortest <= 1f)
        {
            return;
        }
        // Raylib wants roundness as a share of half the shorter side, not a radius: 10 pixels on a
        // 100×40 box is 2 × 10 / 40 = 0.5. The cap at 1 gives fully round ends.
        Raylib.DrawRectangleRoundedLinesEx(Ray(rect), MathF.Min(1f, 2f * radius / shortest), CornerSegments, thickness, color);
    }

    private Rect ToScreen(Rect canvas) => new(canvas.X * _scale.X, canvas.Y * _scale.Y, canvas.Width * _scale.X, canvas.Height * _scale.Y);

    private static Rectangle Ray(Rect rect) => new(rect.X, rect.Y, rect.Width, rect.Height);

    private void DrawText(UIText text)
    {
        if (text.Characters.IsEmpty)
        {
            return;
        }
        var color = Colors.ToRay(text.DrawColor);
        if (color.A == 0)
        {
            return;
        }
        var block = _text.For(text, text.Characters);
        var (horizontal, vertical) = Split(text.Alignment);
        _text.Draw(block, ToScreen(text.Rect.WorldRect), text.FontSize * _scale.Y, text.Bold, horizontal, vertical, color, text.Outline);
    }

    /// <summary>
    /// Turns an alignment into 0, 1 or 2 for start, middle or end on each axis; unlisted values are
    /// centred both ways. DrawCaret reads the horizontal code too, so the two must agree.
    /// </summary>
    private static (int Horizontal, int Vertical) Split(TextAlignment alignment) => alignment switch
    {
        TextAlignment.UpperLeft => (0, 0),
        TextAlignment.UpperCenter => (1, 0),
        TextAlignment.UpperRight => (2, 0),
        TextAlignment.MiddleLeft => (0, 1),
        TextAlignment.MiddleRight => (2, 1),
        TextAlignment.LowerLeft => (0, 2),
        TextAlignment.LowerCenter => (1, 2),
        TextAlignment.LowerRight => (2, 2),
        _ => (1, 1),
    };

    private void DrawImage(Image image)
    {
        var color = Colors.ToRay(image.DrawColor);
        if (color.A == 0 || image.FillFraction <= 0f)
        {
            return;
        }
        var rect = ToScreen(image.Rect.WorldRect);
        var fill = image.FillFraction;
        // A partial radial fill is a plain pie in the draw colour, without the sprite. It starts
        // at the top and runs clockwise: 0.25 sweeps from -90 to 0 degrees in 12 segments. A full
        // one falls through and is drawn as an ordinary image.
        if (fill < 1f && image.FillStyle == FillStyle.Radial)
        {
            var center = new Vector2(rect.X + (rect.Width * 0.5f), rect.Y + (rect.Height * 0.5f));
            var radius = MathF.Min(rect.Width, rect.Height) * 0.5f;
            Raylib.DrawCircleSector(center, radius, -90f, -90f + (360f * fill), Math.Max(8, (int)(48 * fill)), color);
            return;
        }
        var hasSprite = _sprites.TryGetSprite(_world, image.SpriteName, out var sprite);
        var source = hasSprite ? sprite.Region : default;
        if (fill < 1f)
        {
            if (image.FillStyle == FillStyle.Vertical)
            {
                // Fills from the bottom up: at 0.3, a 100-pixel-high box loses its top 70. The
                // source loses the same share, so the picture is uncovered rather than squashed.
                // The other branch does this from left to right.
                var cut = rect.Height * (1f - fill);
                rect = new Rect(rect.X, rect.Y + cut, rect.Width, rect.Height - cut);
                var sourceCut = source.Height * (1f - fill);
                source = new Rect(source.X, source.Y + sourceCut, source.Width, source.Height - sourceCut);
            }
            else
            {
                rect = rect with { Width = rect.Width * fill };
                source = source with { Width = source.Width * fill };
            }
        }
        if (hasSprite)
        {
            Raylib.DrawTexturePro(_textures.Get(sprite.Texture), Ray(source), Ray(rect), Vector2.Zero, 0f, color);
            return;
        }
        FillRect(rect, image.CornerRadius * _scale.Y, color);
    }

    private void DrawRaw(TextureImage raw)
    {
        var color = Colors.ToRay(raw.DrawColor);
        if (color.A == 0)
        {
            return;
        }
        var rect = ToScreen(raw.Rect.WorldRect);
        if (!_sprites.TryGetTexture(_world, raw.TextureName, out var texture))
        {
            FillRect(rect, 0f, color);
            return;
        }
        var uv = raw.UvRect;
        var source = new Rectangle(uv.X * texture.Width, uv.Y * texture.Height, uv.Width * texture.Width, uv.Height * texture.Height);
        // UVs beyond 0..1 tile the picture: a UV width of 2 on a 64-texel texture reads 128
        // texels. The cache never turns wrapping off again, so later draws of this texture through
        // the same cache wrap as well.
        Raylib.DrawTexturePro(_textures.Get(texture, repeat: true), source, Ray(rect), Vector2.Zero, 0f, color);
    }

    private void DrawBackground(Control selectable, string? spriteName, float cornerRadius)
    {
        var color = Colors.ToRay(selectable.DrawColor);
        // This skips only the background; DrawWidget still calls for the focus ring and caret,
        // which make their own visibility checks.
        if (color.A == 0)
        {
            return;
        }
        var rect = ToScreen(selectable.Rect.WorldRect);
        if (_sprites.TryGetSprite(_world, spriteName, out var sprite))
        {
            Raylib.DrawTexturePro(_textures.Get(sprite.Texture), Ray(sprite.Region), Ray(rect), Vector2.Zero, 0f, color);
            return;
        }
        FillRect(rect, cornerRadius * _scale.Y, color);
    }

    private void DrawCaret(TextEntry field)
    {
        if (!field.CaretVisible || field.DisplayLabel is not { IsDestroyed: false } label)
        {
            return;
        }
        var area = ToScreen(label.Rect.WorldRect);
        var size = label.FontSize * _scale.Y;
        var before = field.DisplayTextBeforeCaret;
        // The full width is needed because centred and right-aligned text starts at a place that
        // depends on it.
        var full = label.Characters.IsEmpty ? 0f : _text.Measure(_text.For(label, label.Characters), size, label.Bold).X;
        var width = before.Length == 0 ? 0f : _text.Measure(_text.For(field, before), size, label.Bold).X;
        var (horizontal, _) = Split(label.Alignment);
        // Finds where the text starts, then adds the width before the caret. In an area from 100
        // to 300, with 80 pixels of text and 30 before the caret, this gives 130 left-aligned, 190
        // centred and 250 right-aligned.
        var left = horizontal switch
        {
            0 => area.X + width,
            2 => area.XMax - full + width,
            _ => area.X + ((area.Width - full) * 0.5f) + width,
        };
        var top = area.Y + ((area.Height - size) * 0.5f);
        Raylib.DrawRectangleRec(new Rectangle(left + 2f, top, MathF.Max(2f, size / 14f), size), Colors.ToRay(label.DrawColor));
    }

    private static void FillRect(Rect rect, float radius, Raylib_cs.Color color)
    {
        if (rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }
        var shortest = MathF.Min(rect.Width, rect.Height);
        // Square corners for radii of half a pixel or less; the size test also keeps the division
        // below away from tiny sides.
        if (radius <= 0.5f || shortest <= 1f)
        {
            Raylib.DrawRectangleRec(Ray(rect), color);
            return;
        }
        Raylib.DrawRectangleRounded(Ray(rect), MathF.Min(1f, 2f * radius / shortest), CornerSegments, color);
    }

    private void PushClip(Rect rect)
    {
        // Raylib's scissor replaces the previous one instead of nesting, so the overlap is worked
        // out here. An outer span of 100 to 300 and an inner one of 250 to 400 leave 250 to 300;
        // spans that do not meet give a width of 0, not a negative one.
        if (_clips.Count > 0)
        {
            var outer = _clips[^1];
            var x0 = MathF.Max(rect.X, outer.X);
            var y0 = MathF.Max(rect.Y, outer.Y);
            var x1 = MathF.Min(rect.XMax, outer.XMax);
            var y1 = MathF.Min(rect.YMax, outer.YMax);
            rect = new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
        }
        _clips.Add(rect);
        // Must be true exactly while the stack holds a clip; PopClip clears it with the last one.
        _text.Clipped = true;
        Scissor(rect);
    }

    private void PopClip()
    {
        _clips.RemoveAt(_clips.Count - 1);
        if (_clips.Count > 0)
        {
            Scissor(_clips[^1]);
        }
        else
        {
            _text.Clipped = false;
            Raylib.EndScissorMode();
        }
    }

    /// <summary>
    /// The scissor takes whole pixels, so the position is rounded down and the size up: 10.4 and
    /// 20.2 become 10 and 21.
    /// </summary>
    private static void Scissor(Rect rect) =>
        Raylib.BeginScissorMode((int)MathF.Floor(rect.X), (int)MathF.Floor(rect.Y), (int)MathF.Ceiling(rect.Width), (int)MathF.Ceiling(rect.Height));
}
