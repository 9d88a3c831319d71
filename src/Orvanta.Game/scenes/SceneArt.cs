using Orvanta.Engine.Audio;
using Orvanta.Engine.Rendering;

namespace Orvanta.Game.Scenes;

/// <summary>
/// Where the scene builders get their sprites and clips. Until a named picture exists it is a
/// flat tile in a stand-in colour, so every scene still builds and runs headless.
/// </summary>
public static class SceneArt
{
    private static readonly Dictionary<string, Sprite> s_sprites = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, AudioClip> s_clips = new(StringComparer.Ordinal);

    public static Sprite Sprite(string name, Color standIn, int width = 64, int height = 64, float pixelsPerUnit = 64f)
    {
        if (s_sprites.TryGetValue(name, out var sprite))
        {
            return sprite;
        }
        var texture = new Texture(name, width, height);
        var pixel = Color32.FromColor(standIn);
        Array.Fill(texture.Pixels, pixel);
        texture.MarkChanged();
        sprite = Engine.Rendering.Sprite.FromTexture(texture, pixelsPerUnit, name);
        s_sprites[name] = sprite;
        return sprite;
    }

    public static AudioClip Clip(string name, float seconds = 0.2f)
    {
        if (s_clips.TryGetValue(name, out var clip))
        {
            return clip;
        }
        clip = new AudioClip(name, new float[(int)(44100 * seconds)], 1, 44100);
        s_clips[name] = clip;
        return clip;
    }
}
