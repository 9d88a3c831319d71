/*
 * Checks a scrolling list that shows many rows through a few reused copies of a template. The
 * constructor builds a 400 by 300 viewport with rows 100 high and hooks binding and visibility
 * callbacks into two lists. Tests set the item count, clear those lists when only later changes
 * matter, then scroll and compare row positions, bound indices and visibility changes.
 */
using System.Numerics;
using Orvanta.Engine.Objects;
using Orvanta.Engine.UI;

namespace Orvanta.Engine.Tests.UI;

public sealed class ScrollListTests : IDisposable
{
    private readonly UiScene _scene = new();
    private readonly ScrollList _list;
    /// <summary>
    /// Keeps the copy along with the index, so a test can check that GetItem returns the very
    /// object that was bound.
    /// </summary>
    private readonly List<(int Index, SceneObject Item)> _binds = [];
    private readonly List<string> _visibility = [];

    public ScrollListTests()
    {
        var canvas = _scene.MakeCanvas();
        _list = _scene.Add<ScrollList>(canvas, "list", 0f, 0f, 400f, 300f);
        var template = SceneObject.CreateTemplate("row");
        template.AddComponent<UIRect>();
        template.AddComponent<Text>();
        // The image makes a row hittable, since text alone lets the pointer through. The drag and
        // wheel test expects a hit on the row itself.
        template.AddComponent<Image>();
        _list.ItemTemplate = template;
        _list.ItemHeight = 100f;
        _list.BindItem = (index, item) =>
        {
            _binds.Add((index, item));
            item.GetComponent<Text>()!.Content = $"row {index}";
        };
        _list.ItemVisibilityChanged += (index, _, visible) => _visibility.Add($"{index}{(visible ? "+" : "-")}");
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Skips inactive spare copies and sorts by position, because reused copies need not sit in row
    /// order. A row 1 scrolled half out at the top reads "row 1@-50".
    /// </summary>
    private List<string> ShownRows()
    {
        var rows = new List<(float Y, string Text)>();
        foreach (var item in _list.Items)
        {
            if (item.ActiveFlag)
            {
                rows.Add((item.GetComponent<UIRect>()!.WorldRect.Y, item.GetComponent<Text>()!.Content));
            }
        }
        return [.. rows.OrderBy(r => r.Y).Select(r => $"{r.Text}@{r.Y}")];
    }

    [Fact]
    public void MakesOnlyTheRowsThatFitPlusOne()
    {
        _list.ItemCount = 50;

        // 300 / 100 gives 3 rows that fit, plus one spare. Row 3 starts exactly at the lower edge,
        // so it has a copy but the last visible index is 2.
        Assert.Equal(4, _list.Items.Count);
        Assert.Equal(["row 0@0", "row 1@100", "row 2@200", "row 3@300"], ShownRows());
        Assert.Equal((0, 2), (_list.FirstVisibleIndex, _list.LastVisibleIndex));
        Assert.Equal(new Vector2(400f, 100f), new Vector2(_list.Items[0].GetComponent<UIRect>()!.WorldRect.Width, _list.Items[0].GetComponent<UIRect>()!.WorldRect.Height));
    }

    [Fact]
    public void ScrollingMovesRowsAndRebindsOnlyTheCopiesThatChangeRows()
    {
        _list.ItemCount = 50;
        _binds.Clear();
        _visibility.Clear();

        _list.Scroll(150f);

        // Row n now sits at n * 100 - 150. Row 0 ends at -50 and gives its copy to row 4, the only
        // rebind. Row 3 raises no visibility change because it already held a copy.
        Assert.Equal(["row 1@-50", "row 2@50", "row 3@150", "row 4@250"], ShownRows());
        Assert.Equal([4], _binds.Select(b => b.Index));
        Assert.Equal(["0-", "4+"], _visibility);
        Assert.Equal((1, 4), (_list.FirstVisibleIndex, _list.LastVisibleIndex));

        _list.ScrollToIndex(20);
        Assert.Equal(4, _list.Items.Count);
        Assert.Equal(["row 20@0", "row 21@100", "row 22@200", "row 23@300"], ShownRows());
        Assert.Same(_list.GetItem(21), _binds.Single(b => b.Index == 21).Item);
        Assert.True(_list.IsItemInUse(_list.GetItem(21)!));
    }

    [Fact]
    public void ScrollStopsAtBothEndsWithSpacingCounted()
    {
        _list.Spacing = 10f;
        _list.ItemCount = 10;

        _list.Scroll(-500f);
        Assert.Equal(0f, _list.ScrollPosition);
        // Row 9 starts at 9 * 110 = 990, but the content is 1090 high, so the position stops at
        // 1090 - 300 = 790 and the row lands at 200.
        _list.ScrollToIndex(9);

        Assert.Equal((10 * 100f) + (9 * 10f) - 300f, _list.ScrollPosition);
        Assert.Equal(9, _list.LastVisibleIndex);
        Assert.Equal("row 9@200", ShownRows()[^1]);
    }

    [Fact]
    public void ShrinkingTheListHidesSpareCopiesAndAnEmptyListShowsNothing()
    {
        _list.ItemCount = 50;
        _list.ScrollToIndex(40);
        // Two rows need only 200 of the 300 available, so the old position of 4000 is pulled back
        // to 0 and the unused copies are hidden.
        _list.ItemCount = 2;

        Assert.Equal(0f, _list.ScrollPosition);
        Assert.Equal(["row 0@0", "row 1@100"], ShownRows());

        _list.ItemCount = 0;
        Assert.Empty(ShownRows());
        Assert.Equal(-1, _list.FirstVisibleIndex);
        Assert.Throws<ArgumentOutOfRangeException>(() => _list.ScrollToIndex(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => _list.ItemCount = -1);
    }

    [Fact]
    public void RefreshRebindsTheShownRows()
    {
        _list.ItemCount = 3;
        _binds.Clear();

        _list.RefreshItems();

        // Sorted before comparing, so the order in which a refresh binds rows is left open.
        Assert.Equal([0, 1, 2], _binds.Select(b => b.Index).Order());
    }

    [Fact]
    public void DragAndWheelScrollAndRowsOutsideTheViewportAreNotHit()
    {
        _list.ItemCount = 50;
        _scene.Host.Step();

        // Dragging up by 100 advances the list by 100, and a wheel step of -1 then adds another
        // 100 while the pointer still rests over the list.
        _scene.Press(200f, 250f);
        _scene.MoveTo(200f, 150f);
        _scene.Release(200f, 150f);
        Assert.Equal(100f, _list.ScrollPosition);

        _scene.UserInput.AddScroll(-1f);
        _scene.Host.Step();
        Assert.Equal(200f, _list.ScrollPosition);

        _list.ScrollPosition = 0f;
        Assert.Same(_list.GetItem(0), _scene.UI.HitTest(new Vector2(200f, 50f)));
        // Row 3 has a copy spanning 300 to 400, just below the viewport, so the empty hit at y 350
        // shows that clipping applies to hits.
        Assert.Equal(new Vector2(300f, 400f), new Vector2(_list.GetItem(3)!.GetComponent<UIRect>()!.WorldRect.Y, _list.GetItem(3)!.GetComponent<UIRect>()!.WorldRect.YMax));
        Assert.Null(_scene.UI.HitTest(new Vector2(200f, 350f)));
    }

    [Fact]
    public void AListWithRowsButNoTemplateSaysSo()
    {
        _list.ItemTemplate = null;
        _list.ClearItems();

        // The error comes from setting the count itself, without waiting for a frame.
        var error = Assert.Throws<InvalidOperationException>(() => _list.ItemCount = 5);
        Assert.Contains("template", error.Message, StringComparison.Ordinal);
    }
}
