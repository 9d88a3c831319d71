using Orvanta.Engine.Objects;
using Orvanta.Engine.Storage;
using Orvanta.Engine.UI;
using Orvanta.Game.Art;
using Orvanta.Game.World.Widgets;

namespace Orvanta.Game.World.Effects;

/// <summary>
/// An interface picture in both palettes, so a coin on the panels looks like the coins in flight:
/// it shows the stored palette's picture each time it appears, and again when the settings switch it.
/// </summary>
public class PaletteIcon : Behaviour
{
    public string Standard = string.Empty;

    protected override void OnEnabled() => Apply(SettingsManager.IsSafePalette(LocalPrefs.GetString(SettingsManager.PaletteKey)));

    public void Apply(bool safe)
    {
        var image = GetComponent<Image>();
        var name = safe ? ArtNames.SafeVariant(Standard) : Standard;
        if (image != null && ArtLibrary.Shared.TryGet(name, out _))
        {
            image.SpriteName = name;
        }
    }
}
