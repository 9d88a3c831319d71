using Orvanta.Engine.Objects;
using Orvanta.Engine.Rendering;
using Orvanta.Engine.Storage;
using Orvanta.Game.World.Widgets;

namespace Orvanta.Game.World.Effects;

/// <summary>
/// A hazard's or coin's pictures in both palettes: it shows the ones of the stored palette each
/// time it appears, and again when the settings switch the palette. With a flipbook on the same
/// object it swaps the flipbook's frames, otherwise the renderer's picture.
/// </summary>
public class PaletteSprite : Behaviour
{
    public Sprite[] Standard = [];
    public Sprite[] Safe = [];

    protected override void OnEnabled() => Apply(SettingsManager.IsSafePalette(LocalPrefs.GetString(SettingsManager.PaletteKey)));

    public void Apply(bool safe)
    {
        var frames = safe ? Safe : Standard;
        if (frames.Length == 0)
        {
            return;
        }
        var flipbook = GetComponent<SpriteFlipbook>();
        if (flipbook != null)
        {
            flipbook.Frames = frames;
        }
        var renderer = GetComponent<SpriteDrawer>();
        if (renderer != null)
        {
            renderer.Sprite = frames[0];
        }
    }
}
