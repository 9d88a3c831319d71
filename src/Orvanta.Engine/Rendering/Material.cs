using System.Numerics;

namespace Orvanta.Engine.Rendering;

/// <summary>
/// Named values a drawing reads (e.g. "_FlowSpeedY") and the main texture's offset and scale.
/// A material is shared by every renderer that holds it; give a renderer its own copy
/// (<see cref="Clone"/>) to change it alone.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    public Material(string name = "Material")
    {
        Name = name;
    }

    public string Name { get; set; }

    /// <summary>Offset of the main texture in texture widths/heights.</summary>
    public Vector2 TextureOffset { get; set; }

    public Vector2 TextureScale { get; set; } = Vector2.One;

    public Color Tint { get; set; } = Color.White;

    public IReadOnlyDictionary<string, float> Floats => _floats;

    public void SetFloat(string name, float value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _floats[name] = value;
    }

    /// <summary>The named value, or <paramref name="fallback"/> when it was never set.</summary>
    public float GetFloat(string name, float fallback = 0f) => _floats.TryGetValue(name, out var value) ? value : fallback;

    public bool HasFloat(string name) => _floats.ContainsKey(name);

    public Material Clone()
    {
        var copy = new Material(Name) { TextureOffset = TextureOffset, TextureScale = TextureScale, Tint = Tint };
        foreach (var (key, value) in _floats)
        {
            copy._floats[key] = value;
        }
        return copy;
    }
}
