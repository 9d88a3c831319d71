namespace Orvanta.Engine.Rendering;

/// <summary>
/// Sprites and their textures by name, so a renderer can upload every texture once and the
/// game can look pictures up by name.
/// </summary>
public sealed class TextureLibrary
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture> _textures = new(StringComparer.Ordinal);
    private readonly List<Texture> _textureList = [];

    /// <summary>Every texture, in the order first added.</summary>
    public IReadOnlyList<Texture> Textures => _textureList;

    public IReadOnlyCollection<string> SpriteNames => _sprites.Keys;

    public int SpriteCount => _sprites.Count;

    /// <summary>Adds a sprite (and its texture, if new) under the sprite's name.</summary>
    /// <exception cref="InvalidOperationException">Another sprite already has the name.</exception>
    public Sprite Add(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        if (_sprites.TryGetValue(sprite.Name, out var existing) && !ReferenceEquals(existing, sprite))
        {
            throw new InvalidOperationException($"A sprite named '{sprite.Name}' is already in the library.");
        }
        _sprites[sprite.Name] = sprite;
        AddTexture(sprite.Texture);
        return sprite;
    }

    /// <summary>Adds a texture under its name; the same texture twice is fine, two with one name are not.</summary>
    public Texture AddTexture(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (_textures.TryGetValue(texture.Name, out var existing))
        {
            if (!ReferenceEquals(existing, texture))
            {
                throw new InvalidOperationException($"A different texture named '{texture.Name}' is already in the library.");
            }
            return texture;
        }
        _textures[texture.Name] = texture;
        _textureList.Add(texture);
        return texture;
    }

    public bool TryGetSprite(string name, out Sprite sprite) => _sprites.TryGetValue(name, out sprite!);

    public Sprite GetSprite(string name) =>
        _sprites.TryGetValue(name, out var sprite) ? sprite : throw new KeyNotFoundException($"No sprite named '{name}' in the library.");

    public bool TryGetTexture(string name, out Texture texture) => _textures.TryGetValue(name, out texture!);

    public bool Contains(string spriteName) => _sprites.ContainsKey(spriteName);
}
