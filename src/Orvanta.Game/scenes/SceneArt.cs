using Orvanta.Engine.Audio;
using Orvanta.Engine.Rendering;
using Orvanta.Game.Art;

namespace Orvanta.Game.Scenes;

/// <summary>
/// Where the scene builders get their sprites and clips: the generated art and sound bank, and
/// for a name they lack a flat tile in a stand-in colour (or silence), so a scene always builds.
/// </summary>
public static class SceneArt
{
    private static readonly Dictionary<string, Sprite> s_sprites = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Waveform> s_clips = new(StringComparer.Ordinal);

    public static Sprite Sprite(string name, Color standIn, int width = 64, int height = 64, float pixelsPerUnit = 64f)
    {
        if (s_sprites.TryGetValue(name, out var sprite) || ArtLibrary.Shared.TryGet(name, out sprite))
        {
            return sprite;
        }
        var texture = new Texture(name, width, height);
        var pixel = ByteColor.FromColor(standIn);
        Array.Fill(texture.Pixels, pixel);
        texture.MarkChanged();
        sprite = Engine.Rendering.Sprite.FromTexture(texture, pixelsPerUnit, name);
        s_sprites[name] = sprite;
        return sprite;
    }

    public static Waveform Clip(string name, float seconds = 0.2f)
    {
        if (s_clips.TryGetValue(name, out var clip) || SoundBank.Shared.TryGet(name, out clip))
        {
            return clip;
        }
        clip = new Waveform(name, new float[(int)(44100 * seconds)], 1, 44100);
        s_clips[name] = clip;
        return clip;
    }
}
