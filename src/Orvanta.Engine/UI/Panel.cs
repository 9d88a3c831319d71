using Orvanta.Engine.Rendering;

namespace Orvanta.Engine.UI;

/// <summary>A plain background rectangle; an image that starts translucent white.</summary>
public sealed class Panel : Image
{
    public Panel() => Color = new Color(1f, 1f, 1f, 0.4f);
}
