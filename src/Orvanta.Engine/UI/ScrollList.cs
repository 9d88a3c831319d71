using System.Numerics;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;

namespace Orvanta.Engine.UI;

/// <summary>
/// A vertical list of <see cref="ItemCount"/> rows in its own rectangle (the viewport), which clips
/// them. Only as many copies of <see cref="ItemTemplate"/> exist as fit in the viewport plus one;
/// as the list scrolls, copies that leave the view are moved to the rows coming into view and
/// handed to <see cref="BindItem"/> again. Row i sits i × (<see cref="ItemHeight"/> +
/// <see cref="Spacing"/>) − <see cref="ScrollPosition"/> below the viewport's top, stretched to its
/// width. Drag and the mouse wheel scroll it.
/// </summary>
public sealed class ScrollList : Widget, IDragTarget, IWheelTarget
{
    private readonly List<SceneObject> _items = [];
    private readonly List<int> _boundIndex = [];
    private int _itemCount;
    private float _itemHeight = 100f;
    private float _spacing;
    private float _scrollPosition;
    private float _laidOutViewport = -1f;

    /// <summary>The row object copied for each shown row (a template or an inactive object).</summary>
    public SceneObject? ItemTemplate { get; set; }

    /// <summary>Fills a row object with the data of a row index; called whenever a copy shows a new row.</summary>
    public Action<int, SceneObject>? BindItem { get; set; }

    /// <summary>A row copy started (true) or stopped (false) showing a row index.</summary>
    public event Action<int, SceneObject, bool>? ItemVisibilityChanged;

    public float ItemHeight
    {
        get => _itemHeight;
        set
        {
            _itemHeight = float.IsFinite(value) && value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "An item height must be above zero.");
            Layout();
        }
    }

    public float Spacing
    {
        get => _spacing;
        set
        {
            _spacing = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Spacing must be zero or above.");
            Layout();
        }
    }

    /// <summary>Canvas units one wheel notch scrolls.</summary>
    public float WheelStep { get; set; } = 100f;

    public int ItemCount
    {
        get => _itemCount;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _itemCount = value;
            Layout();
        }
    }

    /// <summary>How far the content is scrolled, in canvas units from the top; kept within 0..<see cref="MaxScrollPosition"/>.</summary>
    public float ScrollPosition
    {
        get => _scrollPosition;
        set
        {
            if (!float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A scroll position must be a finite number.");
            }
            _scrollPosition = value;
            Layout();
        }
    }

    public float ViewportHeight => MathF.Max(0f, Rect.LayoutRect.Height);

    public float ContentHeight => _itemCount == 0 ? 0f : (_itemCount * _itemHeight) + ((_itemCount - 1) * _spacing);

    public float MaxScrollPosition => MathF.Max(0f, ContentHeight - ViewportHeight);

    /// <summary>The first row index at least partly in view, or -1 for an empty list.</summary>
    public int FirstVisibleIndex => _itemCount == 0 ? -1 : Math.Clamp((int)MathF.Floor(_scrollPosition / Stride), 0, _itemCount - 1);

    /// <summary>The last row index at least partly in view, or -1 for an empty list.</summary>
    public int LastVisibleIndex
    {
        get
        {
            if (_itemCount == 0)
            {
                return -1;
            }
            var bottom = _scrollPosition + ViewportHeight;
            var last = (int)MathF.Ceiling(bottom / Stride) - 1;
            return Math.Clamp(last, FirstVisibleIndex, _itemCount - 1);
        }
    }

    /// <summary>Every row copy made so far, shown or waiting.</summary>
    public IReadOnlyList<SceneObject> Items => _items;

    public override bool ClipsChildren => true;

    private float Stride => _itemHeight + _spacing;

    /// <summary>The row index a copy shows, or -1 when it shows none.</summary>
    public int IndexOfItem(SceneObject item)
    {
        for (var i = 0; i < _items.Count; i++)
        {
            if (ReferenceEquals(_items[i], item))
            {
                return _boundIndex[i];
            }
        }
        return -1;
    }

    /// <summary>True when the copy currently shows a row.</summary>
    public bool IsItemInUse(SceneObject item) => IndexOfItem(item) >= 0;

    /// <summary>The copy showing a row index, or null when that row is out of view.</summary>
    public SceneObject? GetItem(int index)
    {
        for (var i = 0; i < _items.Count; i++)
        {
            if (_boundIndex[i] == index && index >= 0)
            {
                return _items[i];
            }
        }
        return null;
    }

    public void Scroll(float delta)
    {
        if (!float.IsFinite(delta))
        {
            throw new ArgumentOutOfRangeException(nameof(delta), delta, "A scroll amount must be a finite number.");
        }
        ScrollPosition = _scrollPosition + delta;
    }

    /// <summary>Scrolls so the row is at the top (or as far as the list goes).</summary>
    public void ScrollToIndex(int index)
    {
        if (index < 0 || (index >= _itemCount && _itemCount > 0))
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The list has {_itemCount} rows.");
        }
        ScrollPosition = index * Stride;
    }

    /// <summary>Hands every shown row to <see cref="BindItem"/> again (the data changed).</summary>
    public void RefreshItems()
    {
        Layout();
        for (var i = 0; i < _items.Count; i++)
        {
            if (_boundIndex[i] >= 0)
            {
                BindItem?.Invoke(_boundIndex[i], _items[i]);
            }
        }
    }

    /// <summary>Destroys every row copy; the rows are made again from the template at the next layout.</summary>
    public void ClearItems()
    {
        for (var i = 0; i < _items.Count; i++)
        {
            if (_boundIndex[i] >= 0)
            {
                ItemVisibilityChanged?.Invoke(_boundIndex[i], _items[i], false);
            }
            EngineObject.Destroy(_items[i]);
        }
        _items.Clear();
        _boundIndex.Clear();
        _laidOutViewport = -1f;
    }

    public void OnDrag(PointerEvent pointer) => Scroll(-pointer.Delta.Y);

    public void OnWheel(PointerEvent pointer) => Scroll(-pointer.WheelDelta * WheelStep);

    protected internal override void OnEnabled() => Layout();

    protected internal override void OnLateFrame()
    {
        if (ViewportHeight != _laidOutViewport)
        {
            Layout();
        }
    }

    private void Layout()
    {
        if (Runtime.Current is null || IsDestroyed || SceneObject.IsTemplate)
        {
            return;
        }
        var viewport = ViewportHeight;
        _laidOutViewport = viewport;
        _scrollPosition = Math.Clamp(_scrollPosition, 0f, MaxScrollPosition);
        var needed = _itemCount == 0 ? 0 : Math.Min(_itemCount, (int)MathF.Ceiling(viewport / Stride) + 1);
        while (_items.Count < needed)
        {
            _items.Add(CreateItem());
            _boundIndex.Add(-1);
        }
        var first = Math.Max(0, FirstVisibleIndex);
        var pool = _items.Count;
        for (var slot = 0; slot < pool; slot++)
        {
            var offset = ((slot - first) % pool + pool) % pool;
            var index = offset < needed && first + offset < _itemCount ? first + offset : -1;
            var item = _items[slot];
            if (item.IsDestroyed)
            {
                continue;
            }
            if (index >= 0)
            {
                Place(item, index);
            }
            var previous = _boundIndex[slot];
            if (previous == index)
            {
                continue;
            }
            _boundIndex[slot] = index;
            if (previous >= 0)
            {
                ItemVisibilityChanged?.Invoke(previous, item, false);
            }
            if (index >= 0)
            {
                item.SetActive(true);
                BindItem?.Invoke(index, item);
                ItemVisibilityChanged?.Invoke(index, item, true);
            }
            else
            {
                item.SetActive(false);
            }
        }
    }

    private SceneObject CreateItem()
    {
        var template = ItemTemplate ?? throw new InvalidOperationException($"The list '{Name}' has rows to show but no item template.");
        var item = SceneObject.Copy(template, null, SceneObject);
        item.SetActive(false);
        return item;
    }

    private void Place(SceneObject item, int index)
    {
        var rect = item.GetComponent<UIRect>() ?? item.AddComponent<UIRect>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(1f, 0f);
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.SizeAdjust = new Vector2(0f, _itemHeight);
        rect.AnchorOffset = new Vector2(0f, (index * Stride) - _scrollPosition);
    }
}
