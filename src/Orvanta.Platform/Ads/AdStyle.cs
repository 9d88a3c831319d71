using Orvanta.Engine.Rendering;

namespace Orvanta.Platform.Ads;

/// <summary>The colours and shapes the network draws its cards in, so they look like the app that shows them.</summary>
public sealed record AdStyle
{
    public Color Card { get; init; } = Color.FromHex(0x14102E);
    public Color Shade { get; init; } = Color.FromHex(0x05040F, 0.75f);
    public Color Button { get; init; } = Color.FromHex(0x167A71);
    public Color SecondaryButton { get; init; } = Color.FromHex(0x3A3470);
    public Color Text { get; init; } = Color.FromHex(0xF4F1FF);
    public Color MutedText { get; init; } = Color.FromHex(0xB9B3E6);
    public Color Highlight { get; init; } = Color.FromHex(0xFFB627);
    public Color PictureBackdrop { get; init; } = Color.FromHex(0x2A2260);
    public float CornerRadius { get; init; } = 36f;
    public float ButtonRadius { get; init; } = 32f;
}
