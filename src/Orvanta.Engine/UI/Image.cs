namespace Orvanta.Engine.UI;

/// <summary>A sprite (by name; none draws a flat rectangle) tinted by the colour, optionally partly filled.</summary>
public class Image : Widget
{
    private float _fillAmount = 1f;
    private float _cornerRadius;

    public string? SpriteName { get; set; }

    /// <summary>The drawn share, 0..1; values outside are clamped.</summary>
    public float FillFraction
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? throw new ArgumentOutOfRangeException(nameof(value), value, "A fill amount must be a number.") : Math.Clamp(value, 0f, 1f);
    }

    public FillStyle FillStyle { get; set; }

    public float CornerRadius
    {
        get => _cornerRadius;
        set => _cornerRadius = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A corner radius must be zero or above.");
    }
}
