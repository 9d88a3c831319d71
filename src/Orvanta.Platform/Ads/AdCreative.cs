using Orvanta.Engine.Rendering;

namespace Orvanta.Platform.Ads;

/// <summary>
/// One card the network can fill a placement with: a headline, a line of body text, the button's
/// words and a picture (by art name, with its width over its height). <see cref="Open"/> is where
/// the button takes the player; without one the card shows no button. <see cref="Backdrop"/>
/// colours the picture's plate instead of the style's.
/// </summary>
public sealed record AdCreative(string Id, string Headline, string Body, string CallToAction, string ArtName, float ArtAspect)
{
    public Action? Open { get; init; }

    public Color? Backdrop { get; init; }
}
