using System.Numerics;
using Orvanta.Engine.Geometry;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;
using Orvanta.Engine.UI;
using Orvanta.Platform.Ads;

namespace Orvanta.Game.Telemetry;

/// <summary>
/// Where a toast goes so it covers no control: one of a few spots along the bottom and top edges
/// clear of every control in play (with room for its focus ring), of the ad banner's strip and of
/// the other toast and of every panel's title, and among those the one hiding the fewest texts.
/// Bottom centre comes first; a screen whose controls or banner reach that edge gets it above the
/// banner or at the top, or to one side when the middle holds a button too. Where no spot is clear
/// it takes the one it covers least of, controls before titles. Works in the 1920×1080 units of
/// the interface and allocates nothing once its scratch lists have grown.
/// </summary>
public static class ToastPlacement
{
    public const float EdgeMargin = 12f;
    public const float SideMargin = 24f;

    /// <summary>Room kept around a control for its focus ring and a little air.</summary>
    public const float ControlMargin = 16f;

    /// <summary>A standard banner's strip and the gap above it.</summary>
    public const float BannerRow = 92f;

    /// <summary>The spot of a toast not placed yet.</summary>
    public const int NoSpot = -1;

    /// <summary>The name of a panel's title, which says where the player is and so is never hidden where it can be helped.</summary>
    public const string TitleName = "Title";

    /// <summary>How much worse a unit of covered control area is than one hidden text.</summary>
    private const float ControlWeight = 1000f;

    /// <summary>How much worse a hidden title is than another hidden text; less than any covered control.</summary>
    private const float TitleWeight = 100f;

    private const int RowCount = 4;
    private const int SpotCount = RowCount * 3;

    private static readonly Vector2 s_units = new(Canvas.DefaultReferenceWidth, Canvas.DefaultReferenceHeight);

    [ThreadStatic]
    private static List<Rect>? t_blocked;

    [ThreadStatic]
    private static List<Rect>? t_texts;

    [ThreadStatic]
    private static List<Rect>? t_titles;

    /// <summary>The pill of a platform toast around text of <paramref name="textSize"/>, in interface units.</summary>
    public static Vector2 PillSize(Vector2 textSize) => new(textSize.X + 72f, textSize.Y + 40f);

    /// <summary>
    /// The toast's rectangle for a toast of <paramref name="size"/>; the canvas <paramref name="own"/>
    /// (the toast's own, if it has one) is left out of what it must keep clear of.
    /// </summary>
    public static Rect Find(Runtime world, Vector2 size, Canvas? own = null)
    {
        var spot = NoSpot;
        return Find(world, size, own, ref spot, out _);
    }

    /// <summary>As <see cref="Find(Runtime, Vector2, Canvas?, ref int, out bool)"/>, for a toast that shows wherever it goes.</summary>
    public static Rect Find(Runtime world, Vector2 size, Canvas? own, ref int spot) => Find(world, size, own, ref spot, out _);

    /// <summary>
    /// As <see cref="Find(Runtime, Vector2, Canvas?)"/> for a toast already on screen at
    /// <paramref name="spot"/> (<see cref="NoSpot"/> for a new one): it stays there unless another
    /// spot is strictly better, so it does not hop about. Among spots clear of controls the one
    /// hiding the fewest texts wins. <paramref name="clear"/> tells whether the spot hides nothing:
    /// no control, banner, other toast, title or other text.
    /// </summary>
    public static Rect Find(Runtime world, Vector2 size, Canvas? own, ref int spot, out bool clear)
    {
        ArgumentNullException.ThrowIfNull(world);
        var blocked = t_blocked ??= [];
        var texts = t_texts ??= [];
        var titles = t_titles ??= [];
        blocked.Clear();
        texts.Clear();
        titles.Clear();
        var canvases = world.UI.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas != own && canvas.IsRunning && !canvas.IsNested)
            {
                Collect(world, canvas.SceneObject, s_units / canvas.ReferenceResolution, blocked, texts, titles);
            }
        }

        // A toast on screen keeps its spot unless another one is strictly better.
        var bestCost = spot is >= 0 and < SpotCount ? Cost(Candidate(spot, size), blocked, texts, titles) : float.MaxValue;
        for (var i = 0; i < SpotCount; i++)
        {
            var cost = Cost(Candidate(i, size), blocked, texts, titles);
            if (cost < bestCost)
            {
                (spot, bestCost) = (i, cost);
            }
        }
        var placed = Candidate(spot, size);
        clear = Covered(placed, blocked) <= 0f && Hidden(placed, titles) == 0 && Hidden(placed, texts) == 0;
        return placed;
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

    /// <summary>Covered control area first; then the titles it hides any of; then the other texts.</summary>
    private static float Cost(Rect toast, List<Rect> blocked, List<Rect> texts, List<Rect> titles) =>
        (Covered(toast, blocked) * ControlWeight) + (Hidden(toast, titles) * TitleWeight) + Hidden(toast, texts);

    /// <summary>How many of <paramref name="texts"/> the toast hides any of.</summary>
    private static int Hidden(Rect toast, List<Rect> texts)
    {
        var hidden = 0;
        for (var i = 0; i < texts.Count; i++)
        {
            if (Overlap(toast, texts[i]) > 0f)
            {
                hidden++;
            }
        }
        return hidden;
    }

    private static float Overlap(Rect a, Rect b)
    {
        var w = MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X);
        var h = MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y);
        return w > 0f && h > 0f ? w * h : 0f;
    }

    private static float Covered(Rect toast, List<Rect> blocked)
    {
        var total = 0f;
        for (var i = 0; i < blocked.Count; i++)
        {
            total += Overlap(toast, blocked[i]);
        }
        return total;
    }

    private static void Collect(Runtime world, SceneObject node, Vector2 scale, List<Rect> into, List<Rect> texts, List<Rect> titles)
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
                // The home screen's label says what the toast says, so the toast may sit on it.
                case Text text when text.IsRunning && text.Content.Length > 0 && text.DrawColor.A > 0f
                    && !string.Equals(node.Name, NotificationManager.NotificationTextName, StringComparison.Ordinal):
                    (string.Equals(node.Name, TitleName, StringComparison.Ordinal) ? titles : texts).Add(Scaled(text.Rect.WorldRect, scale, 0f));
                    break;
            }
        }
        var children = node.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Collect(world, children[i].Owner, scale, into, texts, titles);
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
