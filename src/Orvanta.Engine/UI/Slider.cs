using System.Numerics;

namespace Orvanta.Engine.UI;

/// <summary>
/// A horizontal value between <see cref="MinValue"/> and <see cref="MaxValue"/>, dragged with the
/// pointer (left to right) or moved with Left/Right while selected. It lays out its fill
/// (anchors from the left edge to the value) and handle (anchored at the value).
/// </summary>
public sealed class Slider : Control, IDragTarget
{
    private UIEvent<float> _valueChanged = new();
    private float _minValue;
    private float _maxValue = 1f;
    private float _value;
    private bool _wholeNumbers;

    public UIEvent<float> ValueChanged
    {
        get => _valueChanged;
        set => _valueChanged = value ?? throw new ArgumentNullException(nameof(value));
    }

    public UIRect? FillRect { get; set; }

    public UIRect? HandleRect { get; set; }

    /// <summary>How far Left/Right move the value: a tenth of the range, or 1 for whole numbers.</summary>
    public float KeyStep => _wholeNumbers ? 1f : (_maxValue - _minValue) / 10f;

    public float MinValue
    {
        get => _minValue;
        set
        {
            _minValue = RequireFinite(value);
            Value = _value;
        }
    }

    public float MaxValue
    {
        get => _maxValue;
        set
        {
            _maxValue = RequireFinite(value);
            Value = _value;
        }
    }

    public bool WholeStepsOnly
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Value = _value;
        }
    }

    /// <summary>The value, clamped into the range (rounded when whole numbers); a change is announced.</summary>
    public float Value
    {
        get => _value;
        set
        {
            var clamped = Constrain(value);
            if (clamped == _value)
            {
                UpdateVisuals();
                return;
            }
            _value = clamped;
            UpdateVisuals();
            _valueChanged.Invoke(clamped);
        }
    }

    /// <summary>The value as 0..1 of the range (0 when the range is empty).</summary>
    public float Fraction
    {
        get => _maxValue == _minValue ? 0f : (_value - _minValue) / (_maxValue - _minValue);
        set => Value = _minValue + ((_maxValue - _minValue) * Math.Clamp(RequireFinite(value), 0f, 1f));
    }

    public void SetValueQuietly(float value)
    {
        _value = Constrain(value);
        UpdateVisuals();
    }

    public override void OnPress(PointerEvent pointer)
    {
        base.OnPress(pointer);
        SetFromPointer(pointer.Position);
    }

    public void OnDrag(PointerEvent pointer) => SetFromPointer(pointer.Position);

    /// <summary>Left/Right while selected: the UI calls this with -1 or +1.</summary>
    internal void Step(int direction)
    {
        if (IsInteractable())
        {
            Value = _value + (direction * KeyStep);
        }
    }

    protected internal override void OnEnabled() => UpdateVisuals();

    private void SetFromPointer(Vector2 position)
    {
        if (!IsInteractable())
        {
            return;
        }
        var rect = Rect.WorldRect;
        if (rect.Width > 0f)
        {
            Fraction = Math.Clamp((position.X - rect.X) / rect.Width, 0f, 1f);
        }
    }

    private float Constrain(float value)
    {
        RequireFinite(value);
        var low = MathF.Min(_minValue, _maxValue);
        var high = MathF.Max(_minValue, _maxValue);
        var clamped = Math.Clamp(value, low, high);
        return _wholeNumbers ? Math.Clamp(MathF.Round(clamped), MathF.Ceiling(low), MathF.Floor(high)) : clamped;
    }

    private void UpdateVisuals()
    {
        var t = Fraction;
        if (FillRect is { IsDestroyed: false } fill)
        {
            fill.AnchorMin = new Vector2(0f, fill.AnchorMin.Y);
            fill.AnchorMax = new Vector2(t, fill.AnchorMax.Y);
        }
        if (HandleRect is { IsDestroyed: false } handle)
        {
            handle.AnchorMin = new Vector2(t, handle.AnchorMin.Y);
            handle.AnchorMax = new Vector2(t, handle.AnchorMax.Y);
        }
    }

    private static float RequireFinite(float value) =>
        float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A slider value must be a finite number.");
}
