using System.Numerics;
using Orvanta.Engine.Geometry;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;
using Orvanta.Engine.UI;
using Orvanta.Platform.Ads;

namespace Orvanta.Game.Telemetry;

/// <summary>
/// Where a toast goes so it covers no control: the first of a few spots along the bottom and top
/// edges that is clear of every control in play (with room for its focus ring), of the ad
/// banner's strip and of the other toast. Bottom centre comes first; a screen whose controls or
/// banner reach that edge gets it above the banner or at the top, or to one side when the middle
/// holds a button too. Where no spot is clear it takes the one it covers least of. Works in the 1920×1080 units of the interface and allocates nothing once its
/// scratch list has grown.
/// </summary>
public static class ToastPlacement
{
    public const float EdgeMargin = 12f;
    public const float SideMargin = 24f;

    /// <summary>Room kept around a control for its focus ring and a little air.</summary>
    public const float ControlMargin = 16f;

    /// <summary>A standard banner's strip and the gap above it.</summary>
    public const float BannerRow = 92f;

    private const int RowCount = 4;
    private const int SpotCount = RowCount * 3;

    private static readonly Vector2 s_units = new(Canvas.DefaultReferenceWidth, Canvas.DefaultReferenceHeight);

    [ThreadStatic]
    private static List<Rect>? t_blocked;

    /// <summary>The pill of a platform toast around text of <paramref name="textSize"/>, in interface units.</summary>
    public static Vector2 PillSize(Vector2 textSize) => new(textSize.X + 72f, textSize.Y + 40f);

    /// <summary>
    /// The toast's rectangle for a toast of <paramref name="size"/>; the canvas <paramref name="own"/>
    /// (the toast's own, if it has one) is left out of what it must keep clear of.
    /// </summary>
    public static Rect Find(Runtime world, Vector2 size, Canvas? own = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        var blocked = t_blocked ??= [];
        blocked.Clear();
        var canvases = world.UI.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas != own && canvas.IsRunning && !canvas.IsNested)
            {
                Collect(world, canvas.SceneObject, s_units / canvas.ReferenceResolution, blocked);
            }
        }

        var best = Candidate(0, size);
        var bestCover = float.MaxValue;
        for (var spot = 0; spot < SpotCount; spot++)
        {
            var candidate = Candidate(spot, size);
            var cover = Covered(candidate, blocked);
            if (cover < bestCover)
            {
                (best, bestCover) = (candidate, cover);
                if (cover <= 0f)
                {
                    break;
                }
            }
        }
        return best;
    }

    /// <summary>
    /// By rows (the bottom edge, just above a bottom banner, the top edge, just below a top
    /// banner), each centred, then at the left and right sides.
    /// </summary>
    private static Rect Candidate(int spot, Vector2 size)
    {
        var width = MathF.Min(size.X, s_units.X - (2f * SideMargin));
        var bottom = s_units.Y - EdgeMargin - size.Y;
        var y = (spot % RowCount) switch
        {
            0 => bottom,
            1 => bottom - BannerRow,
            2 => EdgeMargin,
            _ => EdgeMargin + BannerRow,
        };
        var x = (spot / RowCount) switch
        {
            0 => (s_units.X - width) * 0.5f,
            1 => SideMargin,
            _ => s_units.X - SideMargin - width,
        };
        return new Rect(x, y, width, size.Y);
    }

    private static float Covered(Rect toast, List<Rect> blocked)
    {
        var total = 0f;
        for (var i = 0; i < blocked.Count; i++)
        {
            var b = blocked[i];
            var w = MathF.Min(toast.XMax, b.XMax) - MathF.Max(toast.X, b.X);
            var h = MathF.Min(toast.YMax, b.YMax) - MathF.Max(toast.Y, b.Y);
            if (w > 0f && h > 0f)
            {
                total += w * h;
            }
        }
        return total;
    }

    private static void Collect(Runtime world, SceneObject node, Vector2 scale, List<Rect> into)
    {
        if (!node.ActiveInTree)
        {
            return;
        }
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case PanelGroup { Alpha: <= 0f }:
                    return;
                case Control control when control.IsRunning && IsUncovered(world, control):
                    into.Add(Scaled(control.Rect.WorldRect, scale, ControlMargin));
                    break;
                // The banner's whole strip, not only its button: a toast over an ad would take its clicks' place.
                case Image image when image.IsRunning && IsOtherToastOrBanner(node.Name):
                    into.Add(Scaled(image.Rect.WorldRect, scale, 0f));
                    break;
            }
        }
        var children = node.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Collect(world, children[i].Owner, scale, into);
        }
    }

    /// <summary>
    /// True when a pointer at the control's centre reaches it, its caption or the card it sits on;
    /// a control behind another screen's shade is out of play, and a progress bar, which takes no
    /// pointer, still counts on its own card.
    /// </summary>
    private static bool IsUncovered(Runtime world, Control control)
    {
        var hit = world.UI.HitTest(control.Rect.WorldRect.Center);
        if (hit is null)
        {
            return true;
        }
        var target = control.SceneObject.Transform;
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t, target))
            {
                return true;
            }
        }
        for (var t = target.Parent; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t, hit.Transform))
            {
                return true;
            }
        }
        return false;
    }

    private static bool IsOtherToastOrBanner(string name) =>
        string.Equals(name, AdNames.Banner, StringComparison.Ordinal)
        || string.Equals(name, Scenes.NotificationInterface.ToastName, StringComparison.Ordinal);

    private static Rect Scaled(Rect rect, Vector2 scale, float margin) =>
        new((rect.X * scale.X) - margin, (rect.Y * scale.Y) - margin, (rect.Width * scale.X) + (2f * margin), (rect.Height * scale.Y) + (2f * margin));
}
