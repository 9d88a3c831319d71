using Orvanta.Engine.Hosting;
using Orvanta.Engine.Rendering;

namespace Orvanta.Desktop.Rendering;

/// <summary>
/// Finds interface pictures by name: in a library set on the renderer, else in the library the
/// game registers among its resources under <see cref="LibraryPath"/>.
/// </summary>
public sealed class SpriteLookup
{
    /// <summary>Resource path of the game's <see cref="TextureLibrary"/>.</summary>
    public const string LibraryPath = Game.Art.ArtLibrary.ResourcePath;

    public TextureLibrary? Library { get; set; }

    public bool TryGetSprite(Runtime world, string? name, out Sprite sprite)
    {
        sprite = null!;
        if (string.IsNullOrEmpty(name))
        {
            return false;
        }
        if (Library is { } own && own.TryGetSprite(name, out sprite))
        {
            return true;
        }
        return world.Assets.Load<TextureLibrary>(LibraryPath) is { } shared && shared.TryGetSprite(name, out sprite);
    }

    public bool TryGetTexture(Runtime world, string? name, out Texture texture)
    {
        texture = null!;
        if (string.IsNullOrEmpty(name))
        {
            return false;
        }
        if (Library is { } own && own.TryGetTexture(name, out texture))
        {
            return true;
        }
        return world.Assets.Load<TextureLibrary>(LibraryPath) is { } shared && shared.TryGetTexture(name, out texture);
    }
}
